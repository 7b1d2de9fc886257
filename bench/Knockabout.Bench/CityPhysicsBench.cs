using System.Diagnostics;
using System.Runtime.CompilerServices;
using Knockabout.Content.Levels;
using Knockabout.Desktop.Benchmarking;
using Knockabout.Engine;
using Knockabout.Engine.Diagnostics;

namespace Knockabout.Bench;

/// <summary>
/// The physics steps of a City frame with the standing boss and 200 thrown objects dropped about him at
/// once (headless, one 1/60 s step a frame): median, 95th percentile and worst of the frame's physics
/// time, for the first two seconds (the objects land) and for the steady frames after them.
/// </summary>
public static class CityPhysicsBench
{
    [ModuleInitializer]
    internal static void Register() => BenchRegistry.All.Add(new Bench("city-physics", Run));

    private static void Run()
    {
        Knockabout.Content.Procedural.ProceduralAssets.Warm();
        for (int run = 0; run < 3; run++)
        {
            var host = new GameHost(new HostOptions { Seed = 1, Log = new Log(), CatchComponentExceptions = true });
            GameScenes.RegisterAll(host);
            host.Start(1);
            host.RunFrames(60);
            var probe = host.GetSystem<StepClock>();
            var systems = (System.Collections.IList)typeof(GameHost).GetField("_systems", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(host)!;
            var start = new StepStart(probe);
            systems.Insert(0, start);
            Clutter.Scatter(host, 200, 1);
            var landing = new List<double>();
            var steady = new List<double>();
            for (int f = 0; f < 720; f++)
            {
                probe.Frame = 0;
                host.RunFrame(1 / 60.0);
                (f < 120 ? landing : steady).Add(probe.Frame);
            }
            Console.WriteLine($"run {run + 1}: landing (first 2 s) {Stats(landing)}; steady (next 10 s) {Stats(steady)}");
        }
    }

    private static string Stats(List<double> v)
    {
        var s = v.OrderBy(x => x).ToArray();
        return $"median {s[s.Length / 2]:0.00} ms, p95 {s[(int)(s.Length * 0.95)]:0.00} ms, worst {s[^1]:0.00} ms";
    }

    /// <summary>The last system: ends the timing of each physics step.</summary>
    internal sealed class StepClock : EngineSystem
    {
        public long Started;
        public double Frame;
        protected internal override void Simulate(float fixedDelta) => Frame += Stopwatch.GetElapsedTime(Started).TotalMilliseconds;
    }

    /// <summary>The first system: starts it (after the components' physics hooks: the boss's muscles).</summary>
    internal sealed class StepStart(StepClock clock) : EngineSystem
    {
        protected internal override void Simulate(float fixedDelta) => clock.Started = Stopwatch.GetTimestamp();
    }
}
