using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Knockabout.Content.Kit;
using Knockabout.Engine;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.UI;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;

namespace Knockabout.Bench;

/// <summary>
/// kit-frame: a level made of the shared kit (managers, seven windows, money display and health bar on
/// a boss that is only his health), steady in play and then on the result screen; managed bytes and
/// time per frame, with the UI laid out and hit-tested every frame as on the desktop.
/// </summary>
public static class KitFrameBench
{
    private const int Frames = 1000;

#pragma warning disable CA2255 // Registration is the harness's convention.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => BenchRegistry.All.Add(new Bench("kit-frame", Run));

    private static void Run()
    {
        var host = new GameHost(new HostOptions { Log = new Log() });
        LevelKitHandles? kit = null;
        host.Scenes.Register(1, "Kit level", h =>
        {
            kit = LevelKit.Build(h, new LevelKitOptions { SceneNumber = 1 });
            var boss = h.Objects.Create("Boss");
            var pawn = boss.AddComponent(new BossPawn { health = 100, maxHealth = 100 });
            boss.AddComponent(new CashUI { cashAmount = kit.MoneyText });
            boss.AddComponent(new HealthBarController { pawn = pawn, bar = kit.HealthBar, SlowEffect = kit.HealthBarSlow, fadeSpeed = 2 });
        });
        BossGame.bFirst = true;
        host.Start(1);
        // Long enough for the tiered JIT to settle before anything is timed.
        host.RunFrames(10_000);
        Report("in play", host);

        kit!.GUIManager.SelectResult();
        host.RunFrames(300);
        Report("result screen", host);
    }

    private static void Report(string label, GameHost host)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(Frames);
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        var samples = new double[9];
        for (int r = 0; r < samples.Length; r++)
        {
            var sw = Stopwatch.StartNew();
            host.RunFrames(Frames);
            samples[r] = sw.Elapsed.TotalMilliseconds * 1e6 / Frames;
        }
        Array.Sort(samples);
        Console.WriteLine($"{label,-14} {bytes,8:F1} bytes/frame {samples[4],10:N0} ns/frame");
    }
}
