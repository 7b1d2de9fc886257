/*
 * Registers a benchmark that plays the City once per seed, each time in a new headless host, then
 * prints a line per play and the spread over all of them. PlayOnce steps its host a frame at a
 * time: between frames it reads the game's static objects and the host's memory log, and queues a
 * tap when a throw is due. Moments are kept as frame numbers and turned into seconds only when the
 * Play is made.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Knockabout.Content.Levels;
using Knockabout.Engine;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Bench;

/// <summary>
/// play-length: the City played headless by a thrower like the autoplay bot (a brick at his chest or
/// head every 0.6 s, a little off each time), over many seeds; how long a play lasts from the first
/// throw to his fall and to the result, how many throws and hits it took, and how it ended.
/// Seeds: KNOCKABOUT_PLAYS (default 40).
/// </summary>
public static class PlayLengthBench
{
#pragma warning disable CA2255 // Registration is the harness's convention.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => BenchRegistry.All.Add(new Bench("play-length", Run));

    public sealed record Play(int Seed, float FallSeconds, float EndSeconds, int Throws, int Hits, bool Complete);

    private static void Run()
    {
        int n = int.TryParse(Environment.GetEnvironmentVariable("KNOCKABOUT_PLAYS"), out var v) ? v : 40;
        var plays = new List<Play>();
        for (int seed = 1; seed <= n; seed++)
        {
            var p = PlayOnce(seed);
            plays.Add(p);
            Console.WriteLine($"seed {p.Seed,3}: thrown at {p.FallSeconds,6:0.0} s  result {p.EndSeconds,6:0.0} s  throws {p.Throws,3}  hits {p.Hits,4}  {(p.Complete ? "COMPLETE" : "FAILED")}");
        }
        var falls = plays.Select(p => p.FallSeconds).Order().ToArray();
        // Picks the nearest rank without interpolating: with 40 plays the first quartile is 0.25 *
        // 39 = 9.75, so index 10, and the median's 19.5 rounds to the even 20, the index n / 2
        // gives for the throws.
        float Q(float q) => falls[(int)Math.Clamp(MathF.Round(q * (falls.Length - 1)), 0, falls.Length - 1)];
        Console.WriteLine($"plays {n}: seconds of throwing (to his fall or death): min {falls[0]:0.0}  q1 {Q(0.25f):0.0}  median {Q(0.5f):0.0}  q3 {Q(0.75f):0.0}  max {falls[^1]:0.0}");
        Console.WriteLine($"throws per play median {plays.Select(p => p.Throws).Order().ElementAt(n / 2)}; MISSION COMPLETE {plays.Count(p => p.Complete)}, MISSION FAILED {plays.Count(p => !p.Complete)}");
    }

    public static Play PlayOnce(int seed, float limitSeconds = 180)
    {
        var input = new ScriptedInput();
        var host = new GameHost(new HostOptions { Input = input, Seed = (ulong)seed });
        GameScenes.RegisterAll(host);
        BossGame.bFirst = true; // straight into play, as after a restart
        host.Start(1);
        var random = new Random(seed * 7919);
        int hits = 0, throws = 0;
        // -1 marks a moment that has not come. Halving long.MinValue makes the first throw due at
        // once while keeping frame - last from overflowing.
        long start = -1, fall = -1, end = -1, last = long.MinValue / 2;
        int limit = (int)(limitSeconds * 60);
        for (int f = 0; f < limit && end < 0; f++)
        {
            long frame = host.Time.FrameCount;
            var pawn = BossPawn.Instance;
            if (BossGame.bCanShoot && pawn?.puppet is { } ragdoll && frame - last >= 36 && pawn.currentState != BOSS_STATE.DEATH)
            {
                if (start < 0) start = frame;
                // One throw in three goes for the head, and the next line shifts the aim by up to
                // 0.15 either way in x and y.
                var target = random.Next(3) == 0 ? ragdoll.GetBody(HumanBone.Head).WorldCenterOfMass : ragdoll.Chest.WorldCenterOfMass;
                target += new Vector3((float)(random.NextDouble() - 0.5) * 0.3f, (float)(random.NextDouble() - 0.5) * 0.3f, 0);
                var cam = Camera.Main(host)!;
                var s = cam.WorldToScreenPoint(target, host.Input.ScreenSize);
                input.Tap(frame + 1, new Vector2(s.X, s.Y));
                last = frame;
                throws++;
            }
            // Settled before the hits are counted, so what was logged in the frame that felled him
            // is cleared, not counted. Both branches below empty the log, so no hit is read twice.
            if (fall < 0 && pawn is { falled: true } || fall < 0 && pawn is { currentState: BOSS_STATE.DEATH }) fall = frame;
            if (start >= 0 && fall < 0) hits += CountHits(host);
            else host.MemoryLog!.Clear();
            if (GUIManager.Instance?.currentwindowMenu is ResultWindow) end = frame;
            host.RunFrames(1);
        }
        var boss = BossPawn.Instance;
        // A play that reaches the frame limit with him still alive therefore counts as failed.
        bool complete = boss is not null && boss.currentState == BOSS_STATE.DEATH && boss.health <= 0;
        if (start < 0) start = 0;
        // A moment that never came counts as the whole limit; a fall 90 frames after the first
        // throw gives 1.5 s.
        float Sec(long at) => at < 0 ? limitSeconds : (at - start) / 60f;
        return new Play(seed, Sec(fall), Sec(end), throws, hits, complete);
    }

    private static int CountHits(GameHost host)
    {
        int n = host.MemoryLog!.Count("Notification-OnHit");
        host.MemoryLog.Clear();
        return n;
    }
}
