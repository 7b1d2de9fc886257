using System.Numerics;
using System.Runtime.CompilerServices;
using Knockabout.Content.Levels;
using Knockabout.Engine;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Replay;
using Knockabout.Engine.UI;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;
using Knockabout.Game.Replay;

namespace Knockabout.Bench;

/// <summary>
/// replay-record: what recording a play costs. Managed bytes per frame of the packed recorder alone
/// (taps, key presses and a window's frame times) and of a City frame with the recording on against the
/// same frame with it off; and the size of real City plays' recordings per minute, at the headless fixed
/// step and at the frame times of a window (on the 0.1 ms grid, a little jitter, now and then a long frame).
/// </summary>
public static class ReplayBench
{
#pragma warning disable CA2255 // Registration is the harness's convention.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => BenchRegistry.All.Add(new Bench("replay-record", Run));

    /// <summary>Taps the boss every 0.6 s while throwing is open and presses RESTART on the result, as a player would.</summary>
    private sealed class Player(GameHost host) : IInputSource
    {
        private double _last = double.NegativeInfinity;
        private bool _release;

        public void Poll(InputState state, long frame)
        {
            if (_release)
            {
                state.Release(Key.PrimaryPointer);
                _release = false;
                return;
            }
            if (host.Time.Time - _last < 0.6) return;
            Vector2? at = null;
            if (BossGame.bCanShoot && BossPawn.Instance?.puppet is { } ragdoll && Camera.Main(host) is { } camera)
            {
                var p = camera.WorldToScreenPoint(ragdoll.Chest.WorldCenterOfMass, state.ScreenSize);
                if (p.Z > 0) at = new Vector2(p.X, p.Y);
            }
            else at = host.GetSystem<UISystem>().FindButtonByLabel("PLAY")?.ScreenCenter ?? host.GetSystem<UISystem>().FindButtonByLabel("RESTART")?.ScreenCenter;
            if (at is not { } point) return;
            _last = host.Time.Time;
            state.PointerPosition = point;
            state.Press(Key.PrimaryPointer);
            _release = true;
        }
    }

    // A window's frame times: vsync at 60 Hz with up to ±0.4 ms of jitter, and a long frame now and then.
    private static double WindowStep(int frame)
    {
        uint h = (uint)frame * 2654435761u;
        h ^= h >> 15;
        double jitter = ((int)(h % 9) - 4) * 0.0001;
        return InputRecording.OnGrid(frame % 97 == 0 ? 0.045 : 1.0 / 60 + jitter);
    }

    private static void Run()
    {
        RecorderAlone();
        CityFrames();
        Sizes("headless 1/60 s", _ => 1.0 / 60);
        Sizes("window frame times", WindowStep);
    }

    private static void RecorderAlone()
    {
        var input = new InputState { ScreenSize = new Vector2(1280, 720) };
        var recording = new InputRecording();
        int frame = 0;
        void OneFrame()
        {
            input.BeginFrame();
            if (frame % 36 == 0) { input.PointerPosition = new Vector2(600 + frame % 50, 380); input.Press(Key.PrimaryPointer); }
            if (frame % 36 == 1) input.Release(Key.PrimaryPointer);
            if (frame % 500 == 7) input.Press(Key.Alpha2);
            if (frame % 500 == 8) input.Release(Key.Alpha2);
            recording.RecordFrame(WindowStep(frame), input);
            frame++;
        }
        // A first play grows the buffer; the plays after it reuse it.
        recording.Begin(input);
        for (int i = 0; i < 20_000; i++) OneFrame();
        recording.Begin(input);
        frame = 0;
        double bytes = Measure.BytesPerCall(OneFrame, 18_000);
        recording.Begin(input);
        double ns = Measure.NanosPerCall(() => { if (recording.FrameCount >= 19_000) recording.Begin(input); OneFrame(); }, 10_000);
        Console.WriteLine($"recorder alone   {bytes,8:F2} bytes/frame {ns,8:F0} ns/frame");
    }

    private static void CityFrames()
    {
        var host = new GameHost(new HostOptions { Log = new Log(), Seed = 1 });
        GameScenes.RegisterAll(host);
        var director = ReplayDirector.Of(host)!;
        host.Start(GameScenes.City);
        // In play, standing: no throws, so the frame is the level's own and the recorder's.
        host.Objects.FindFirst<Knockabout.Game.UI.GUIManager>()!.SelectGameGUI();
        host.RunFrames(3000);
        foreach (var on in new[] { false, true, false, true })
        {
            host.Recorder = on ? director : null;
            host.RunFrames(200);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(2000);
            double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 2000.0;
            Console.WriteLine($"City frame, recording {(on ? "on " : "off")} {bytes,8:F2} bytes/frame");
        }
    }

    private static void Sizes(string label, Func<int, double> step)
    {
        var host = new GameHost(new HostOptions { Seed = 7, ScreenSize = new Vector2(1280, 720) });
        host.InputSource = new Player(host);
        GameScenes.RegisterAll(host);
        var director = ReplayDirector.Of(host)!;
        host.Start(GameScenes.City);
        int plays = 0;
        long frameBytes = 0, fileBytes = 0;
        double seconds = 0;
        for (int f = 0; f < 60 * 60 * 10 && plays < 8; f++)
        {
            host.RunFrame(step(f));
            int recorded = host.MemoryLog!.Lines.Count(l => l.Text.StartsWith("Replay recorded:", StringComparison.Ordinal));
            if (recorded == plays) continue;
            plays = recorded;
            var last = director.Last!;
            frameBytes += last.frames.Length;
            fileBytes += ReplayFile.ToJson(last).Length;
            seconds += last.Seconds;
        }
        double minutes = seconds / 60;
        Console.WriteLine($"{label,-20} {plays} plays, {seconds,6:F0} s: frames {frameBytes / minutes / 1024,6:F1} KB/min, file {fileBytes / minutes / 1024,6:F1} KB/min, {fileBytes / plays / 1024.0:F1} KB a play");
    }
}
