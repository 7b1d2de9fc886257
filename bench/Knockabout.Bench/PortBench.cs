using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Knockabout.Content.Kit;
using Knockabout.Content.Levels;
using Knockabout.Content.Levels.Port;
using Knockabout.Content.Templates;
using Knockabout.Engine;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Water;
using Knockabout.Game.Boss;
using Knockabout.Game.Hazards;

namespace Knockabout.Bench;

/// <summary>
/// port: the Port level headless with the boss, the shark, 30 floating bodies (beside the level's own
/// flotsam) and 100 thrown objects lying on the quay and in the basin:
/// logic and physics per frame and managed bytes per frame, with the boss on his container and then alive in
/// the water with the shark at him. Also the cost of moving the drawn water surface once (a window does it
/// every frame).
/// </summary>
public static class PortBench
{
    private const int Frames = 600;

#pragma warning disable CA2255 // Registration is the harness's convention.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => BenchRegistry.All.Add(new Bench("port", Run));

    private static void Run()
    {
        var host = new GameHost(new HostOptions { Log = new Log(), Seed = 1 });
        GameScenes.RegisterAll(host);
        host.Start(PortLevel.SceneNumber);
        var water = host.Objects.FindFirst<WaterVolume>()!;
        var props = new PropKit(host, null, host.Objects.Create("BenchFlotsam").Transform);
        var random = new Random(4);
        for (int i = 0; i < 30; i++)
            props.Floater(water, new Vector3(random.Next(-20, 20), 0.3f, PortEnvironment.QuayEdgeZ + 4 + random.Next(0, 40)), i, random.Next(360));
        var templates = WeaponTemplates.All();
        for (int i = 0; i < 100; i++)
        {
            // Half on the quay either side of his container, half in the basin.
            var at = i % 2 == 0
                ? new Vector3((random.Next(0, 2) * 2 - 1) * random.Next(3, 9), PortEnvironment.QuayHeight + 0.6f, PortEnvironment.QuayEdgeZ - random.Next(2, 12))
                : new Vector3(random.Next(-12, 12), 0.6f, PortEnvironment.QuayEdgeZ + random.Next(3, 25));
            host.Objects.Spawn(templates[i % templates.Count], at, MathUtil.Euler(random.Next(360), random.Next(360), random.Next(360)));
        }
        host.RunFrames(1);
        int floating = host.Objects.FindAll<Buoyancy>().Count;
        var world = host.GetSystem<PhysicsWorld>();
        Console.WriteLine($"  {world.BodyCount} bodies, {floating} of them floating (the boss's parts included)");

        // Long enough for the tiered JIT to settle and the thrown things to come to rest or float.
        host.RunFrames(6000);
        Report("boss on the quay", host);
        if (Environment.GetEnvironmentVariable("KNOCKABOUT_ALLOC_TYPES") == "1")
        {
            using var types = new AllocationTypes();
            types.Print("the boss is on the quay", () => host.RunFrames(3000));
            PrintMade(host, 600);
        }

        // Into the water alive: throw every part of him off the container toward the basin until he is in it.
        var boss = BossPawn.Instance!;
        var shark = host.Objects.FindFirst<SharkController>()!;
        boss.OnFallingDown();
        int waited = 0;
        for (int tries = 0; tries < 5 && !shark.bPawnInWater(); tries++)
        {
            foreach (var part in boss.puppet!.Parts) part.SceneObject.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 3, 9);
            for (int f = 0; f < 240 && !shark.bPawnInWater(); f++, waited++) host.RunFrames(1);
        }
        host.RunFrames(30);
        Console.WriteLine($"  boss in the water: {shark.bPawnInWater()} after {waited} frames, health {boss.health:F0}");
        if (Environment.GetEnvironmentVariable("KNOCKABOUT_ALLOC_TYPES") == "1")
        {
            using var types = new AllocationTypes();
            types.Print("the shark attacks", () => host.RunFrames(200));
            PrintMade(host, 200);
        }
        Report("shark attacking", host, Frames / 3);

        var surface = host.Objects.FindFirst<WaterSurface>()!;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < 200; i++) surface.Update(i * 0.016f);
        Console.WriteLine($"{"water surface",-18} {sw.Elapsed.TotalMilliseconds * 1e6 / 200,10:N0} ns a frame to move ({surface.Mesh!.Vertices.Length} vertices)");
    }

    private static void Report(string label, GameHost host, int frames = Frames)
    {
        // Frame by frame, so the frames that allocate (a splash, an effect spawned) are counted apart.
        long total = 0;
        int allocating = 0, splashes = host.Objects.FindAll<WaterTrigger>().Count > 0 ? CountSplashes(host) : 0;
        for (int f = 0; f < frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(1);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            total += used;
            if (used > 0) allocating++;
        }
        splashes = CountSplashes(host) - splashes;
        double bytes = total / (double)frames;
        var samples = new double[5];
        for (int r = 0; r < samples.Length; r++)
        {
            var sw = Stopwatch.StartNew();
            host.RunFrames(frames / 5);
            samples[r] = sw.Elapsed.TotalMilliseconds * 1e6 / (frames / 5);
        }
        Array.Sort(samples);
        Console.WriteLine($"{label,-18} {bytes,8:F1} bytes/frame {samples[2],12:N0} ns/frame   ({allocating} of {frames} frames allocated; {splashes} splashes)");
    }

    /// <summary>The objects made over the next frames, by name.</summary>
    private static void PrintMade(GameHost host, int frames)
    {
        var seen = new HashSet<SceneObject>(host.Objects.All);
        var made = new Dictionary<string, int>();
        for (int f = 0; f < frames; f++)
        {
            host.RunFrames(1);
            foreach (var o in host.Objects.All)
                if (seen.Add(o)) made[o.Name] = made.GetValueOrDefault(o.Name) + 1;
        }
        Console.WriteLine($"  made in {frames} frames: " + string.Join(", ", made.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}")));
    }

    private static int CountSplashes(GameHost host) => host.GetSystem<Knockabout.Engine.Audio.AudioSystem>().NullDevice?.Played.Count(p => p.Clip.StartsWith("Splash", StringComparison.Ordinal)) ?? 0;
}
