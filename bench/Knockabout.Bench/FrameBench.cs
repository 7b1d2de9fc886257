/*
 * Builds one level of objects with per-frame work and measures what a whole GameHost.RunFrame
 * costs once it is steady. Run registers the level, starts the host, warms it up, counts allocated
 * bytes in one pass, then times nine more passes on the same host. The three component classes
 * supply the load through their engine hooks. Bytes are read before the timing starts because the
 * stopwatches and the samples array would count as allocations too.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Knockabout.Engine;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Sequences;

namespace Knockabout.Bench;

/// <summary>
/// A steady frame of the engine core: 1,000 components with frame hooks and a few running sequences.
/// Prints managed bytes allocated per frame (target 0) and nanoseconds per frame.
/// </summary>
public static class FrameBench
{
    private const int Components = 1000;
    /// <summary>
    /// At 1/60 s a frame this is 5 simulated seconds, time for the tenth-of-a-second sequences to
    /// come round dozens of times.
    /// </summary>
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 1000;

#pragma warning disable CA2255 // The harness has no other hook for files to add their benchmarks.
    [ModuleInitializer]
    internal static void Register() => BenchRegistry.All.Add(new Bench("frame-alloc", Run));
#pragma warning restore CA2255

    private sealed class Spinner : Component
    {
        public float Angle;

        protected internal override void OnFrame() => Angle += Host.Time.Delta;
    }

    private sealed class Stepper : Component
    {
        public int Ticks;

        /// <summary>
        /// Paired with OnAfterFrame: a frame with exactly one physics step leaves Ticks where it
        /// was.
        /// </summary>
        protected internal override void OnPhysicsStep() => Ticks++;

        protected internal override void OnAfterFrame() => Ticks--;
    }

    private sealed class Pulse : Component
    {
        public int Beats;

        protected internal override void OnLevelStart()
        {
            StartSequence(EveryFrame());
            StartSequence(EveryTenthOfASecond());
        }

        private IEnumerator<Wait> EveryFrame()
        {
            while (true)
            {
                Beats++;
                yield return Wait.Frame;
            }
        }

        private IEnumerator<Wait> EveryTenthOfASecond()
        {
            while (true)
            {
                // About six frames at 1/60 s, so this sequence resumes far less often than the one
                // above.
                yield return Wait.ForSeconds(0.1f);
                Beats += 10;
            }
        }
    }

    public static void Run()
    {
        var host = new GameHost();
        host.Scenes.Register(0, "bench", h =>
        {
            for (int i = 0; i < Components; i++)
            {
                var o = h.Objects.Create($"spinner {i}");
                o.AddComponent<Spinner>();
                // Objects 0, 10, 20 and so on: 100 steppers on top of the 1,000 spinners.
                if (i % 10 == 0) o.AddComponent<Stepper>();
            }
            for (int i = 0; i < 2; i++) h.Objects.Create($"pulse {i}").AddComponent<Pulse>();
        });
        host.Start();
        for (int i = 0; i < WarmUpFrames; i++) host.RunFrame(1 / 60.0);

        // The counter covers the calling thread only; work the engine does on other threads would
        // not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++) host.RunFrame(1 / 60.0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var samples = new double[9];
        for (int r = 0; r < samples.Length; r++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < MeasuredFrames; i++) host.RunFrame(1 / 60.0);
            // Milliseconds for the pass turned into nanoseconds a frame: 2.5 ms over 1,000 frames
            // gives 2,500 ns.
            samples[r] = sw.Elapsed.TotalMilliseconds * 1e6 / MeasuredFrames;
        }
        Array.Sort(samples);

        Console.WriteLine($"components with frame hooks: {Components}, running sequences: {host.Sequences.Count}");
        Console.WriteLine($"bytes allocated per frame:   {allocated / (double)MeasuredFrames:F1} (over {MeasuredFrames} frames)");
        Console.WriteLine($"ns per frame (median of 9):  {samples[samples.Length / 2]:F0}");
    }
}
