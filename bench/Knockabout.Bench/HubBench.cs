/*
 * Compares sending a notification through NotificationsManager with calling the same handlers by
 * hand. Run measures twice, once for each kind of log, and each round builds its own host, three
 * registered listeners and a sender that is not registered. The timing and byte counts come from
 * the shared Measure helpers, and both routes end in HitCounter.OnHit, so the difference is the
 * cost of the hub.
 */
using System.Runtime.CompilerServices;
using Knockabout.Engine;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Core;

namespace Knockabout.Bench;

/// <summary>
/// hub-post: one "OnHit" post to three listeners against calling their three handlers directly, and
/// the bytes a post allocates, with a log that keeps a sink and with one that has none.
/// </summary>
public static class HubBench
{
    private const int Iterations = 2_000_000;

#pragma warning disable CA2255 // Registration is the harness's convention.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => BenchRegistry.All.Add(new Bench("hub-post", Run));

    private static void Run()
    {
        var counting = new CountingSink();
        var withSink = Measure(new Log(counting), "log with a sink");
        var noSinks = Measure(new Log(), "log without sinks");
        // Covers warm-up and timed posts alike: one round makes 200,001 + 18,000,000 posts for the
        // timing and 100 + 2,000,000 for the bytes.
        Console.WriteLine($"lines delivered to the sink: {counting.Lines:N0}");
        Console.WriteLine($"direct calls of the three handlers: {withSink.Direct:F1} ns");
        Console.WriteLine($"post, log with a sink:    {withSink.Post:F1} ns ({withSink.Post / withSink.Direct:F1}x direct), {withSink.Bytes:F2} bytes/post");
        // The ratio uses this round's own direct time, not the one printed above, so each post is
        // compared with calls timed beside it.
        Console.WriteLine($"post, log without sinks:  {noSinks.Post:F1} ns ({noSinks.Post / noSinks.Direct:F1}x direct), {noSinks.Bytes:F2} bytes/post");
    }

    private static (double Post, double Direct, double Bytes) Measure(Log log, string label)
    {
        var host = new GameHost(new HostOptions { Log = log });
        var listeners = new HitCounter[3];
        for (int i = 0; i < listeners.Length; i++)
        {
            listeners[i] = host.Objects.Create("listener" + i).AddComponent<HitCounter>();
            NotificationsManager.Instance.AddListener(listeners[i], "OnHit");
        }
        var sender = host.Objects.Create("part").AddComponent<HitCounter>();
        var hub = NotificationsManager.Instance;
        // Plain locals keep array indexing out of the direct calls being timed.
        var (a, b, c) = (listeners[0], listeners[1], listeners[2]);

        // The class name is written in full because this method, also called Measure, hides it
        // here.
        double post = Knockabout.Bench.Measure.NanosPerCall(() => hub.PostNotification(sender, "OnHit"), Iterations);
        double direct = Knockabout.Bench.Measure.NanosPerCall(() => { a.OnHit(sender); b.OnHit(sender); c.OnHit(sender); }, Iterations);
        double bytes = Knockabout.Bench.Measure.BytesPerCall(() => hub.PostNotification(sender, "OnHit"), Iterations);
        if (a.Hits == 0) throw new InvalidOperationException($"{label}: the handlers were never called");
        return (post, direct, bytes);
    }

    private sealed class HitCounter : Component
    {
        public long Hits;

        /// <summary>
        /// Without this the JIT could fold the tiny handler into the direct calls, and no real
        /// calls would be left to compare with.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public void OnHit(Component sender) => Hits += sender.CreationIndex & 1;
    }

    private sealed class CountingSink : ILogSink
    {
        public long Lines;

        /// <summary>
        /// Looks at the text of the line, so the sink does a little work with what it receives.
        /// </summary>
        public void Write(in LogLine line) => Lines += line.Text.Length > 0 ? 1 : 0;
    }
}
