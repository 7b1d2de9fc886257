using Knockabout.Content.Levels;
using Knockabout.Desktop.Bots;
using Knockabout.Engine;
using Knockabout.Engine.Diagnostics;
using System.Runtime.CompilerServices;

namespace Knockabout.Bench;

/// <summary>
/// Managed bytes of each frame of the City played headless by the autoplay bot (throws, hits, blood
/// sprays, the boss falling, the result window, restarts), the way the game's own loop runs it. A frame
/// that loads a scene (a restart) is counted on its own; every other frame should allocate nothing.
/// </summary>
public static class PlayAllocBench
{
    [ModuleInitializer]
    internal static void Register() => BenchRegistry.All.Add(new Bench("play-alloc", Run));

    /// <summary>Keeps the last line and counts the hits and scene loads, allocating nothing itself.</summary>
    private sealed class CountingSink : ILogSink
    {
        public int Lines, Hits;
        public string Last = "";
        public void Write(in LogLine line)
        {
            Lines++;
            Last = line.Text;
            if (line.Text == "Notification-OnHit") Hits++;
        }
    }

    private static void Run()
    {
        int frames = int.TryParse(Environment.GetEnvironmentVariable("PLAY_ALLOC_FRAMES"), out var f) ? f : 2500;
        int warm = 600;
        Knockabout.Content.Procedural.ProceduralAssets.Warm();
        var sink = new CountingSink();
        var host = new GameHost(new HostOptions { Seed = 1, Log = new Log(sink), CatchComponentExceptions = true });
        var bot = GameAutoplay.Configure(new AutoplayBot(() => host.Time.Time), host);
        var polled = new MeteredInput(bot);
        host.InputSource = polled;
        GameScenes.RegisterAll(host);
        int loads = 0;
        host.Scenes.SceneLoaded += (_, _) => loads++;
        host.Start(1);
        for (int i = 0; i < warm; i++) host.RunFrame(1 / 60.0);

        using var types = Environment.GetEnvironmentVariable("PLAY_ALLOC_TYPES") is null ? null : new PlayAllocationSamples();
        var probe = host.GetSystem<PhaseProbe>();
        // A second probe first in the order splits the physics step: the components' hooks, then the systems.
        var systems = (System.Collections.IList)typeof(GameHost).GetField("_systems", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(host)!;
        var first = new HookProbe(probe);
        systems.Insert(0, first);
        var bytes = new long[frames];
        var loaded = new bool[frames];
        int hitsBefore = sink.Hits, clicksBefore = bot.Clicks, loadsBefore = loads;
        int l0 = loads;
        long hooksBefore = 0;
        bool showBig = Environment.GetEnvironmentVariable("PLAY_ALLOC_BIG") is not null;
        for (int i = 0; i < frames; i++)
        {
            int l = loads;
            long b = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame(1 / 60.0);
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - b;
            // A restart is the frame that loads the scene and the next one, whose physics step takes in
            // the new scene's bodies.
            loaded[i] = loads != l || (i > 0 && loads != l0);
            l0 = l;
            types?.EndFrame(keep: !loaded[i]);
            if (showBig && !loaded[i] && bytes[i] > 8000)
                Console.WriteLine($"  frame {i}: {bytes[i]} B, boss {Knockabout.Game.Boss.BossPawn.Instance?.currentState}, clicks {bot.Clicks}, hits {sink.Hits}, lines {sink.Lines}, last {sink.Last}; by phase {string.Join(" ", probe.Current)}, of the steps the hooks {first.Bytes - hooksBefore}");
            hooksBefore = first.Bytes;
            probe.EndFrame(keep: !loaded[i]);
        }

        long playBytes = 0, restartBytes = 0;
        int playFrames = 0, allocating = 0, restarts = 0;
        var sizes = new SortedDictionary<long, int>();
        for (int i = 0; i < frames; i++)
        {
            if (loaded[i]) { restarts++; restartBytes += bytes[i]; continue; }
            playFrames++;
            playBytes += bytes[i];
            if (bytes[i] == 0) continue;
            allocating++;
            // Round to a few sizes, so the kinds of allocation show.
            long key = bytes[i] < 256 ? bytes[i] : bytes[i] / 256 * 256;
            sizes[key] = sizes.GetValueOrDefault(key) + 1;
        }
        Console.WriteLine($"{frames} frames after {warm} warm-up: {bot.Clicks - clicksBefore} clicks, {sink.Hits - hitsBefore} hits, {loads - loadsBefore} scene loads");
        Console.WriteLine($"play frames: {playFrames}, allocating: {allocating}, {playBytes / (double)Math.Max(1, playFrames):0.0} bytes/frame, {playBytes} bytes in all");
        Console.WriteLine($"restart frames (a load and the frame after it): {restarts}, {(restarts == 0 ? 0 : restartBytes / Math.Max(1, restarts / 2))} bytes per restart on average");
        foreach (var (size, count) in sizes) Console.WriteLine($"  {count,5} frames of {(size < 256 ? $"{size} B" : $"{size}-{size + 255} B")}");
        Console.WriteLine($"  of which the bot's input: {polled.Bytes} B in {polled.Frames} frames");
        Console.WriteLine("  by phase (play frames; each phase ends where this probe, the last system, is called): " +
                          string.Join(", ", probe.Names.Select((n, k) => $"{n} {probe.Bytes[k]} B in {probe.FramesWith[k]} frames")) + $"; of the physics steps, components' hooks {first.Bytes}");
        for (int k = 0; k < 7; k++) if (probe.Small[k].Count > 0) Console.WriteLine($"  small in {probe.Names[k]}: {string.Join(" ", probe.Small[k])}");
        if (types is not null)
            foreach (var (name, n) in types.Counts.OrderByDescending(kv => kv.Value).Take(25)) Console.WriteLine($"  sampled {n,4}x {name}");
    }
}

/// <summary>The runtime's allocation samples (one every 100 KB or so), by type: where the bytes go (PLAY_ALLOC_TYPES=1).</summary>
internal sealed class PlayAllocationSamples : System.Diagnostics.Tracing.EventListener
{
    public readonly Dictionary<string, int> Counts = new();
    private readonly List<string> _frame = new();

    /// <summary>Adds the frame's samples to the counts, or drops them (a restart's).</summary>
    public void EndFrame(bool keep)
    {
        lock (Counts)
        {
            if (keep) foreach (var n in _frame) Counts[n] = Counts.GetValueOrDefault(n) + 1;
            _frame.Clear();
        }
    }

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick") || e.Payload is null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload[i] as string ?? "?";
        lock (Counts) _frame.Add(name);
    }
}

/// <summary>The last system of the run: notes the thread's allocated bytes as each phase ends.</summary>
internal sealed class PhaseProbe : EngineSystem
{
    public readonly string[] Names = ["input and before-frame", "physics steps", "after physics", "frame hooks, sequences, tweens", "after-frame hooks, audio", "drawing, gui", "end of frame"];
    public readonly long[] Bytes = new long[7];
    public readonly int[] FramesWith = new int[7];
    public readonly List<long>[] Small = [new(), new(), new(), new(), new(), new(), new()];
    private readonly long[] _frame = new long[7];
    public long[] Current => _frame;
    internal long _mark = -1;

    internal void Mark(int phase)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (_mark >= 0) _frame[phase] += now - _mark;
        _mark = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndFrame(bool keep)
    {
        if (keep)
            for (int i = 0; i < 7; i++)
            {
                Bytes[i] += _frame[i];
                if (_frame[i] > 0) FramesWith[i]++;
                if (_frame[i] is > 0 and < 256) Small[i] = Small[i].Count < 12 ? [.. Small[i], _frame[i]] : Small[i];
            }
        Array.Clear(_frame);
    }

    protected internal override void BeforeFrame() => Mark(0);
    protected internal override void Simulate(float fixedDelta) => Mark(1);
    protected internal override void AfterPhysics() => Mark(2);
    protected internal override void LateFrame() => Mark(3);
    protected internal override void Mix() => Mark(4);
    protected internal override void Gui() => Mark(5);
    protected internal override void EndOfFrame() => Mark(6);
}

/// <summary>The first system: marks where the components' physics hooks end and the systems' step begins.</summary>
internal sealed class HookProbe(PhaseProbe probe) : EngineSystem
{
    public long Bytes;
    protected internal override void Simulate(float fixedDelta)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        Bytes += now - probe._mark;
        probe._mark = now;
    }
}

/// <summary>Counts what the bot itself allocates while it is polled (its own cost, not the game's).</summary>
internal sealed class MeteredInput(Knockabout.Engine.Input.IInputSource inner) : Knockabout.Engine.Input.IInputSource
{
    public long Bytes;
    public int Frames;
    public void Poll(Knockabout.Engine.Input.InputState state, long frame)
    {
        long b = GC.GetAllocatedBytesForCurrentThread();
        inner.Poll(state, frame);
        long d = GC.GetAllocatedBytesForCurrentThread() - b;
        Bytes += d;
        if (d > 0) Frames++;
    }
}
