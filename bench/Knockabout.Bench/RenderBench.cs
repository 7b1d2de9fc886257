using System.Diagnostics;
using System.Runtime.CompilerServices;
using Knockabout.Content.Levels.City;
using Knockabout.Content.Procedural;
using Knockabout.Engine;

namespace Knockabout.Bench;

/// <summary>
/// What the desktop pays before and around drawing: making the procedural assets, building the city,
/// and a headless frame of it (the renderer's own GPU time is in the game's log: frame time and draw calls).
/// </summary>
public static class RenderBench
{
    [ModuleInitializer]
    internal static void Register() => BenchRegistry.All.Add(new Bench("city", City));

    private static void City()
    {
        // Only the first warm-up generates; later ones find everything made.
        var cold = Stopwatch.StartNew();
        var assets = ProceduralAssets.Warm();
        Console.WriteLine($"procedural textures and sounds (cold, in parallel): {assets.TotalMilliseconds:0} ms");
        // The game's own sounds and what the levels' definitions have start-up make.
        var made = Sounds.All.Concat(Knockabout.Content.Levels.GameScenes.All.SelectMany(l => l.Sounds).Select(make => make()).Distinct()).ToList();
        Console.WriteLine($"  sounds: {made.Count} clips, {made.Sum(s => s.Duration):0.0} s of audio");

        double buildMs = Measure.NanosPerCall(() => CityEnvironment.Build(new GameHost()), 5, 5) / 1e6;
        Console.WriteLine($"city build (meshes merged per material): {buildMs:0.0} ms");

        var host = new GameHost();
        CityEnvironment.Build(host);
        host.RunFrames(10);
        int triangles = 0;
        foreach (var r in host.Render.Renderers) triangles += r.Mesh?.TriangleCount ?? 0;
        Console.WriteLine($"city: {host.Render.Renderers.Count} mesh renderers, {triangles} triangles");
        Console.WriteLine($"headless city frame: {Measure.NanosPerCall(() => host.RunFrame(1 / 60.0), 600) / 1000:0.0} µs");
        Console.WriteLine($"bytes allocated per frame: {Measure.BytesPerCall(() => host.RunFrame(1 / 60.0), 600):0.##}");
        Console.WriteLine($"(total {cold.Elapsed.TotalSeconds:0.0} s)");
    }
}
