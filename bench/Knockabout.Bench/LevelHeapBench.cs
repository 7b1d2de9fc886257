using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Knockabout.Content.Levels;
using Knockabout.Desktop;
using Knockabout.Desktop.Backend;
using Knockabout.Desktop.Bots;
using Knockabout.Engine;
using Knockabout.Engine.Diagnostics;
using Knockabout.Game.Replay;

namespace Knockabout.Bench;

/// <summary>
/// The managed heap over a long headless autoplay of one level, set up as the game's own headless run
/// sets it up (its services, a save file in a temporary folder, the replay archive, the bot): after every
/// scene load (a restart) the heap is measured after a full, compacting collection, so what stays is
/// what the game keeps. LEVEL_HEAP_SCENE picks the level (1 unless set), LEVEL_HEAP_FRAMES the frames
/// (432,000, two hours of play, unless set). `bench/level-heap.sh` runs every level side by side.
/// </summary>
public static class LevelHeapBench
{
    [ModuleInitializer]
    internal static void Register() => BenchRegistry.All.Add(new Bench("level-heap", Run));

    private sealed class Quiet : ILogSink
    {
        public void Write(in LogLine line)
        {
            if (line.Level == LogLevel.Error) Console.WriteLine($"  log error: {line.Text}");
        }
    }

    private static void Run()
    {
        int scene = int.TryParse(Environment.GetEnvironmentVariable("LEVEL_HEAP_SCENE"), out var s) ? s : 1;
        long frames = long.TryParse(Environment.GetEnvironmentVariable("LEVEL_HEAP_FRAMES"), out var f) ? f : 432_000;
        var dir = Directory.CreateTempSubdirectory("knockabout-level-heap").FullName;
        try
        {
            Knockabout.Content.Procedural.ProceduralAssets.Warm();
            var log = new Log(new Quiet());
            var host = new GameHost(new HostOptions
            {
                Log = log, Store = Knockabout.Desktop.Program.OpenStore(dir, log), Seed = 1, CatchComponentExceptions = true,
            });
            DesktopServices.Register(host, null, null);
            host.InputSource = GameAutoplay.Configure(new AutoplayBot(() => host.Time.Time), host);
            GameScenes.RegisterAll(host);
            host.Services.Set(new ReplayArchive(Path.Combine(dir, "replays")));
            int loads = 0;
            host.Scenes.SceneLoaded += (_, _) => loads++;
            host.Start(scene);

            var samples = new List<(long Frame, int Load, long Bytes)>();
            var clock = Stopwatch.StartNew();
            int measured = 0;
            for (long i = 0; i < frames; i++)
            {
                host.RunFrame(1 / 60.0);
                if (loads == measured) continue;
                measured = loads;
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                samples.Add((i, loads, GC.GetTotalMemory(false)));
            }
            host.Shutdown();

            string name = host.Scenes.TryGet(scene, out var info) ? info.Name : scene.ToString(CultureInfo.InvariantCulture);
            Report(name, frames, samples, clock.Elapsed);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static void Report(string level, long frames, List<(long Frame, int Load, long Bytes)> samples, TimeSpan took)
    {
        static string Mb(double bytes) => (bytes / (1024 * 1024)).ToString("0.00", CultureInfo.InvariantCulture);
        Console.WriteLine($"{level}: {frames} frames ({frames / 216_000.0:0.0} h of play) in {took.TotalSeconds:0} s, {samples.Count} loads");
        if (samples.Count < 2) return;
        // The first load is the level's own start; from the second on, every one is a restart after a play.
        var after = samples.Skip(1).ToList();
        int tenth = Math.Max(1, after.Count / 10);
        double early = after.Take(tenth).Average(x => x.Bytes), late = after.TakeLast(tenth).Average(x => x.Bytes);
        // Least-squares slope against game time, in bytes an hour of play.
        double mt = after.Average(x => x.Frame / 216_000.0), mb = after.Average(x => (double)x.Bytes);
        double sxy = after.Sum(x => (x.Frame / 216_000.0 - mt) * (x.Bytes - mb)), sxx = after.Sum(x => Math.Pow(x.Frame / 216_000.0 - mt, 2));
        double slope = sxx > 0 ? sxy / sxx : 0;
        Console.WriteLine($"  heap after a full collection at each load: first {Mb(samples[0].Bytes)} MB, second {Mb(after[0].Bytes)} MB, " +
                          $"min {Mb(after.Min(x => x.Bytes))}, max {Mb(after.Max(x => x.Bytes))}, last {Mb(after[^1].Bytes)} MB");
        Console.WriteLine($"  mean of the first tenth of the loads {Mb(early)} MB, of the last tenth {Mb(late)} MB; trend {Mb(slope)} MB an hour of play");
        int step = Math.Max(1, after.Count / 8);
        Console.WriteLine("  samples (frame: MB): " + string.Join(", ", after.Where((_, k) => k % step == 0 || k == after.Count - 1).Select(x => $"{x.Frame}: {Mb(x.Bytes)}")));
    }
}
