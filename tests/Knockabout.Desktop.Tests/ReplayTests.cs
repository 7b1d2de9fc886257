using Knockabout.Content.Levels;
using Knockabout.Desktop.Bots;
using Knockabout.Engine;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Storage;
using Knockabout.Game.Core;
using Knockabout.Game.Replay;
using Knockabout.Game.UI;

namespace Knockabout.Desktop.Tests;

/// <summary>
/// Real City plays by the autoplay bot, recorded and replayed headless in the same run: the replay must
/// be the play again, frame for frame (every body where it was, every hit at its frame with its money),
/// and must leave the player's progress exactly as the play left it.
/// </summary>
[Collection("GameState")]
public sealed class ReplayTests
{
    /// <summary>A run played by the bot (and a script over it), tracing every frame of each level load.</summary>
    internal sealed class TracedRun
    {
        public readonly GameHost Host;
        public readonly ReplayDirector Director;
        public readonly ScriptedInput Script = new();
        public readonly IKeyValueStore Store;
        // One trace per level build: a line per frame with every body's pose and velocity and the money.
        public readonly List<List<string>> Traces = new();
        private long _built = -1;
        public int HighestWeapon;

        public TracedRun(int seed, IKeyValueStore? store = null)
        {
            Store = store ?? new MemoryStore();
            GameHost host = null!;
            var bot = new AutoplayBot(() => host.Time.Time);
            Script.Next = bot;
            host = Host = new GameHost(new HostOptions { Input = Script, Store = Store, Seed = (ulong)seed });
            GameAutoplay.Configure(bot, host, seed);
            GameScenes.RegisterAll(host);
            Director = ReplayDirector.Of(host)!;
            host.Scenes.SceneBuilding += info =>
            {
                _built = host.Time.FrameCount;
                if (info.Number != 0) Traces.Add(new List<string>());
            };
        }

        public List<string> Trace => Traces[^1];

        public void Frame(double delta = 1.0 / 60)
        {
            Host.RunFrame(delta);
            // The frame whose end loaded the level is not the play's.
            if (_built < 0 || Host.Time.FrameCount <= _built || Host.Scenes.Current?.Number == 0) return;
            HighestWeapon = Math.Max(HighestWeapon, BossGame.currentWeaponID);
            double sum = 0;
            var bodies = Host.Objects.FindAll<RigidBody>();
            foreach (var rb in bodies)
            {
                var p = rb.Transform.Position;
                var v = rb.Velocity;
                sum += p.X * 1.1 + p.Y * 1.7 + p.Z * 2.3 + v.X * 0.3 + v.Y * 0.7 + v.Z * 0.9;
            }
            Trace.Add($"{Host.Time.FrameCount - _built - 1}: {bodies.Count} bodies {sum:R}, {BossGame.moneyEearn}$, {Host.Objects.All.Count(o => o.IsAlive)} objects");
        }

        public int PlaysRecorded => Host.MemoryLog!.Lines.Count(l => l.Text.StartsWith("Replay recorded:", StringComparison.Ordinal));

        /// <summary>Plays until <paramref name="plays"/> plays have been recorded; gives the trace of the last.</summary>
        public List<string> PlayUntilRecorded(int plays, Func<int, double>? delta = null)
        {
            for (int i = 0; PlaysRecorded < plays; i++)
            {
                Assert.True(i < 60 * 300, $"only {PlaysRecorded} plays ended in five minutes");
                Frame(delta?.Invoke(i) ?? 1.0 / 60);
            }
            // The play is the build before the one now running (the bot has pressed RESTART), or the current one.
            var recorded = Director.Last!;
            var trace = Traces.Last(t => t.Count >= recorded.frames.FrameCount);
            return trace.Take(recorded.frames.FrameCount).ToList();
        }

        /// <summary>Presses REPLAY's action and runs the replay to its end; gives its trace.</summary>
        public List<string> Replay(double delta = 1.0 / 60)
        {
            int builds = Traces.Count;
            Assert.Null(Director.Replay());
            bool tagged = false;
            for (int i = 0; Traces.Count == builds || Director.IsReplaying; i++)
            {
                Assert.True(i < 60 * 300, "the replay did not end in five minutes");
                Frame(delta);
                // The REPLAY tag while the replay runs, gone once its result window is up.
                tagged |= Director.ShowsTag;
                if (Director.IsReplaying && GUIManager.Instance?.currentwindowMenu is ResultWindow) Assert.False(Director.ShowsTag);
            }
            Assert.True(tagged, "the replay never showed its tag");
            return Traces[builds].Take(Director.Last!.frames.FrameCount).ToList();
        }
    }

    private static void AssertSamePlay(List<string> play, List<string> replay, PlayOutcome recorded, PlayOutcome replayed)
    {
        Assert.True(recorded.hits > 0, "the bot never hit the boss");
        Assert.True(recorded.stopFrame >= 0, "the play did not end");
        // Each hit carries the money earned with it: by the end, all that the play earned.
        Assert.Equal(recorded.moneyEarned, recorded.hitLog.Last(h => h.Frame <= recorded.stopFrame).Money);
        Assert.Equal(play.Count, replay.Count);
        for (int i = 0; i < play.Count; i++)
            Assert.True(play[i] == replay[i], $"frame {i} differs:\nplay:   {play[i]}\nreplay: {replay[i]}");
        Assert.True(replayed.SameAs(recorded), $"{replayed.FirstDifference(recorded)}\nplay:   {recorded.Summary}\nreplay: {replayed.Summary}");
    }

    [Fact]
    public void A_hit_is_marked_with_the_money_it_earned_even_when_the_cash_manager_registers_after_the_marks()
    {
        var run = new TracedRun(7);
        run.Host.Start(GameScenes.City);
        run.Frame();
        run.Frame(); // the play's first frame: the marks are listening
        var cash = run.Host.Objects.FindFirst<Knockabout.Game.Boss.CashManager>()!;
        var hub = NotificationsManager.Instance;
        hub.RemoveListener(cash, Notifications.OnHit);
        hub.AddListener(cash, Notifications.OnHit);
        run.PlayUntilRecorded(1);
        var recorded = run.Director.Last!.outcome;
        Assert.True(recorded.hits > 0, "the bot never hit the boss");
        Assert.Equal(recorded.moneyEarned, recorded.hitLog.Last(h => h.Frame <= recorded.stopFrame).Money);
    }

    [Theory]
    [InlineData(1, 1, 1)] // straight into the city (--scene 1), the first play
    [InlineData(4, 1, 1)]
    [InlineData(2, 0, 1)] // from the start-up scene, through its loading cover
    [InlineData(6, 0, 1)]
    [InlineData(3, 1, 2)] // the second play, after RESTART: the physics world has played a level already
    [InlineData(2, 0, 3)]
    [InlineData(3, GameScenes.Island, 1)] // the other levels: water, breaking props, the shark, machinery, cameras, gravity
    [InlineData(4, GameScenes.Island, 2)]
    [InlineData(5, GameScenes.Port, 1)]
    [InlineData(7, GameScenes.Port, 2)]
    [InlineData(5, GameScenes.Factory, 1)]
    [InlineData(6, GameScenes.Factory, 2)]
    [InlineData(7, GameScenes.Mountain, 1)]
    [InlineData(8, GameScenes.Moon, 1)]
    [InlineData(9, GameScenes.Moon, 2)]
    public void A_recorded_play_replays_with_the_same_hits_money_and_outcome_at_the_same_frames(int seed, int startScene, int play)
    {
        var run = new TracedRun(seed);
        run.Host.Start(startScene);
        var trace = run.PlayUntilRecorded(play);
        var recorded = run.Director.Last!;
        Assert.Equal(startScene == 0 ? GameScenes.City : startScene, recorded.scene);

        var replay = run.Replay();
        AssertSamePlay(trace, replay, recorded.outcome, run.Director.ReplayOutcome);
    }

    [Fact]
    public void A_play_with_weapon_switches_and_a_purchase_in_the_shop_replays_the_same()
    {
        // Rich, with the pistol owned: keys 1 and 2 switch weapons, Q opens the shop and Enter buys the next
        // one; back in play, Escape pauses and Escape again goes on.
        var store = new MemoryStore(new Dictionary<string, int>
        {
            ["moneyCount"] = 5000, ["Inventory_items_count"] = 2, ["Inventory_item_0"] = 0, ["Inventory_item_1"] = 1,
        });
        var run = new TracedRun(9, store);
        foreach (var (frame, key) in new[] { (90L, Key.Alpha2), (150L, Key.Alpha1), (200L, Key.Alpha2), (240L, Key.Q), (260L, Key.Right), (270L, Key.Right), (280L, Key.Enter), (450L, Key.Enter), (480L, Key.Escape), (540L, Key.Escape) })
            run.Script.PressKey(frame, key);
        run.Host.Start(1);
        var trace = run.PlayUntilRecorded(1);
        Assert.True(run.HighestWeapon >= 1, "no weapon switch happened");
        var recorded = run.Director.Last!;
        var itemsAfterPlay = Inventory.instance!.items.Select(i => i.itemID).ToList();
        int moneyAfterPlay = BossGame.moneyCount;

        var replay = run.Replay();
        AssertSamePlay(trace, replay, recorded.outcome, run.Director.ReplayOutcome);
        // What the replay bought and earned is gone with it.
        Assert.Equal(itemsAfterPlay, Inventory.instance!.items.Select(i => i.itemID).ToList());
        Assert.Equal(moneyAfterPlay, BossGame.moneyCount);
    }

    [Fact]
    public void A_play_with_pauses_and_the_controller_in_it_replays_the_same()
    {
        var run = new TracedRun(4);
        // Paused by Escape and resumed by Start, paused by Start and resumed by Enter on RESUME; between
        // them the stick moves the aim and the south button throws, the shoulders switch weapons.
        run.Script.PressKey(300, Key.Escape).PressPad(380, Key.PadStart)
            .Stick(390, new System.Numerics.Vector2(0.6f, -0.4f)).Stick(410, System.Numerics.Vector2.Zero)
            .PressPad(412, Key.PadSouth).PressPad(430, Key.PadRightShoulder).PressPad(440, Key.PadLeftShoulder)
            .PressPad(460, Key.PadStart).PressKey(520, Key.Enter);
        run.Host.Start(1);
        var trace = run.PlayUntilRecorded(1);
        Assert.Equal(2, run.Host.MemoryLog!.Count("PAUSED"));
        Assert.Equal(2, run.Host.MemoryLog.Count("RESUMED"));
        var recorded = run.Director.Last!;

        var replay = run.Replay();
        AssertSamePlay(trace, replay, recorded.outcome, run.Director.ReplayOutcome);
        Assert.Equal(4, run.Host.MemoryLog.Count("PAUSED"));
    }

    [Fact]
    public void A_play_recorded_at_uneven_frame_times_replays_identically_at_any_frame_rate()
    {
        // Long and short frames, one beyond the clamp, one of nothing: a machine that stutters.
        double[] steps = [1.0 / 60, 1.0 / 30, 1.0 / 144, 0.05, 0.011, 0.3, 1.0 / 90, 0, 0.021];
        var run = new TracedRun(5);
        run.Host.Start(1);
        var trace = run.PlayUntilRecorded(1, i => steps[i % steps.Length]);
        var recorded = run.Director.Last!;

        // Replayed on a steady 60 Hz machine: the recorded steps are taken, not the machine's.
        var replay = run.Replay(1.0 / 60);
        AssertSamePlay(trace, replay, recorded.outcome, run.Director.ReplayOutcome);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the player presses a key just after the end: the recording stops before the result is up
    public void A_replay_leaves_the_saved_progress_byte_for_byte_and_earns_nothing(bool pressAtTheEnd)
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-replay-store").FullName;
        var path = Path.Combine(dir, JsonFileStore.DefaultFileName);
        var run = new TracedRun(2, new JsonFileStore(path, new Log(new MemoryLogSink())));
        run.Host.Start(1);
        if (pressAtTheEnd)
        {
            for (int i = 0; !run.Host.MemoryLog!.Lines.Any(l => l.Text == "Notification-OnBossStop"); i++)
            {
                Assert.True(i < 60 * 120, "the play did not end");
                run.Frame();
            }
            run.Host.InputSource = run.Script.PressKey(run.Host.Time.FrameCount + 2, Key.Space);
            run.Script.Next = null;
        }
        run.PlayUntilRecorded(1);
        run.Host.InputSource = NullInputSource.Instance;
        Assert.True(run.Host.RunUntil(() => GUIManager.Instance is { currentwindowMenu: ResultWindow, bProcces: false }, 600));
        // At the result: the play's earnings are saved.
        var bytes = File.ReadAllBytes(path);
        var state = BossGame.Capture();
        var items = Inventory.instance!.items.Select(i => i.itemID).ToList();
        var writes = File.GetLastWriteTimeUtc(path);
        Assert.True(run.Director.Last!.outcome.moneyEarned > 0);

        // Nobody touches anything now: the replay ends on its result, which must count nothing.
        run.Replay();
        Assert.True(run.Director.ReplayOutcome.moneyEarned > 0, "the replay earned nothing to forget");
        Assert.IsType<ResultWindow>(GUIManager.Instance!.currentwindowMenu);
        run.Host.RunFrames(120);
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.Equal(writes, File.GetLastWriteTimeUtc(path));
        Assert.Equal(state with { bCanShoot = BossGame.bCanShoot }, BossGame.Capture());
        Assert.Equal(items, Inventory.instance!.items.Select(i => i.itemID).ToList());
        Assert.Same(run.Store, run.Host.Store);
    }

    [Fact]
    public void SAVE_REPLAY_keeps_the_last_play_once_and_REPLAY_without_a_play_says_so()
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-replay-save").FullName;
        var run = new TracedRun(3);
        run.Host.Services.Set(new ReplayArchive(dir));
        run.Host.Start(1);
        Assert.Equal("No play to replay yet", run.Director.Replay());
        Assert.Equal("No play to save yet", run.Director.SaveLast());

        run.PlayUntilRecorded(1);
        var first = run.Director.SaveLast();
        Assert.StartsWith("Saved: ", first);
        Assert.Equal(first, run.Director.SaveLast());
        var file = Assert.Single(Directory.GetFiles(dir));
        Assert.EndsWith("-City.json", file);
        Assert.True(ReplayFile.Load(file).outcome.SameAs(run.Director.Last!.outcome));
    }
}
