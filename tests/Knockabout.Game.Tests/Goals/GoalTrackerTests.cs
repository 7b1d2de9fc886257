/*
 * Plays short scripted fights and checks what GoalTracker tallies, which goals that tally meets
 * and what GoalBook stores of it. Play wires a BossKit, a pelvis and a tracker together; a test
 * then reports hits, moves the pelvis, sets money or health and runs frames in between. End posts
 * OnBossStop, and the tracker judges the play within that call. The later tests need no scene:
 * they hand PlayTally values straight to GoalBook.Judge, which writes to the store and fills the
 * two lists passed to it.
 */
using Knockabout.Engine;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Storage;
using Knockabout.Game.Core;
using Knockabout.Game.Goals;
using Knockabout.Game.Tests.Boss;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.Goals;

[Collection("GameState")]
public sealed class GoalTrackerTests
{
    private const string Level = "TestLevel";

    // A boss who takes no harm from the script's hits (his death is the script's), his pelvis, and the tracker.
    private sealed class Play
    {
        public BossKit Kit = null!;
        public GoalTracker Tracker = null!;
        public RigidBody Pelvis = null!;

        public GameHost Host => Kit.Host;

        public static Play Start(params Goal[] goals) => Start(null, goals);

        public static Play Start(Action<GameHost>? extra, params Goal[] goals)
        {
            var play = new Play();
            // The callback runs while BossKit.Start is still at work, so play.Kit and play.Host
            // aren't set yet and the code inside must use the kit it is given. The huge health
            // keeps reported hits from killing him before the script does.
            play.Kit = BossKit.Start(health: 1e9f, extra: kit =>
            {
                extra?.Invoke(kit.Host);
                var pelvis = kit.Host.Objects.Create("Pelvis");
                pelvis.Transform.Position = new System.Numerics.Vector3(0, 5, 0);
                // Kinematic and without gravity, the pelvis moves just when a test sets its
                // position, so drops are measured from the starting height of 5 without physics
                // blurring them.
                play.Pelvis = pelvis.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
                play.Tracker = kit.Host.Objects.Create("GoalTracker").AddComponent(new GoalTracker { level = Level, boss = kit.Pawn, pelvis = play.Pelvis });
                play.Tracker.goals.AddRange(goals);
            });
            BossGame.bCanShoot = true;
            play.Frames(1);
            return play;
        }

        public void Frames(int n)
        {
            // The fixed frame time lets tests turn seconds into frames by multiplying by 60.
            for (int i = 0; i < n; i++) Host.RunFrame(1 / 60.0);
        }

        /// <summary>
        /// Reports the strength directly to a body part, with no collision involved. Strength is a
        /// squared figure, so a hit of 121 counts as 11.
        /// </summary>
        public void Hit(float strength) => Kit.Part.Report(strength);

        public void End() => NotificationsManager.Instance.PostNotification(Kit.Pawn, Notifications.OnBossStop);
    }

    /// <summary>
    /// HitHarder compares the root of the strength with its amount: 121 gives 11 and beats 10, 81
    /// gives 9 and doesn't. In the thrown column bit n stands for weapon n, so 0b10 is weapon 1
    /// alone and 0b11 adds weapon 0, which spoils a WinWith goal for weapon 1.
    /// </summary>
    public static TheoryData<string, Goal, float, int, float, int, float, int, bool> Kinds => new()
    {
        // what it shows, goal, seconds until he dies (-1: he lives), hits, their strength, money, drop, weapons thrown (bits), met
        { "won in time", new Goal(GoalKind.WinUnder, 5), 3f, 3, 50f, 0, 0f, 1, true },
        { "won too late", new Goal(GoalKind.WinUnder, 5), 7f, 3, 50f, 0, 0f, 1, false },
        { "not won", new Goal(GoalKind.WinUnder, 5), -1f, 3, 50f, 0, 0f, 1, false },
        { "earned enough", new Goal(GoalKind.Earn, 100), -1f, 1, 50f, 150, 0f, 1, true },
        { "earned too little", new Goal(GoalKind.Earn, 100), -1f, 1, 50f, 99, 0f, 1, false },
        { "hit hard enough", new Goal(GoalKind.HitHarder, 10), -1f, 2, 121f, 0, 0f, 1, true },
        { "hit too softly", new Goal(GoalKind.HitHarder, 10), -1f, 2, 81f, 0, 0f, 1, false },
        { "hit often enough", new Goal(GoalKind.Hits, 5), -1f, 5, 50f, 0, 0f, 1, true },
        { "hit too seldom", new Goal(GoalKind.Hits, 5), -1f, 4, 50f, 0, 0f, 1, false },
        { "dropped far enough", new Goal(GoalKind.Drop, 3), -1f, 0, 0f, 0, 3.5f, 0, true },
        { "dropped too little", new Goal(GoalKind.Drop, 3), -1f, 0, 0f, 0, 2.5f, 0, false },
        { "won with that weapon only", new Goal(GoalKind.WinWith, 0, 1, "Pistol"), 2f, 1, 50f, 0, 0f, 0b10, true },
        { "won with another too", new Goal(GoalKind.WinWith, 0, 1, "Pistol"), 2f, 1, 50f, 0, 0f, 0b11, false },
        { "that weapon, not won", new Goal(GoalKind.WinWith, 0, 1, "Pistol"), -1f, 1, 50f, 0, 0f, 0b10, false },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_scripted_play_meets_a_goal_or_not_and_only_a_met_one_gives_its_star(string _, Goal goal, float diesAfter, int hits,
        float strength, int money, float drop, int thrown, bool met)
    {
        var play = Play.Start(goal);
        for (int w = 0; w < 8; w++)
            if ((thrown & (1 << w)) != 0) play.Tracker.NoteThrown(w);
        for (int i = 0; i < hits; i++)
        {
            play.Hit(strength);
            play.Frames(1);
        }
        // Set after the hits, so that whatever they may have earned is replaced by the row's own
        // amount.
        BossGame.moneyEearn = money;
        // He falls in steps, and comes back up a little: the drop is the deepest he went.
        play.Pelvis.Transform.Position = new System.Numerics.Vector3(0, 5 - drop, 0);
        play.Frames(1);
        play.Pelvis.Transform.Position = new System.Numerics.Vector3(0, 5 - drop / 2, 0);
        play.Frames(1);
        if (diesAfter >= 0)
        {
            // Takes off the frames already run: one per hit, one in Start and two for the drop.
            // For 3 s and 3 hits that leaves 174, so 180 frames have passed when his health is set
            // to 0.
            play.Frames((int)(diesAfter * 60) - hits - 3);
            play.Kit.Pawn.health = 0;
            play.Frames(1);
            // The play ends a while after his death: the time is the death's.
            play.Frames(120);
        }
        play.End();

        Assert.True(play.Tracker.Ended);
        // The goal is asked again directly, beside the stored star and NewStars, so the three
        // answers are shown to agree.
        Assert.Equal(met, goal.IsMet(play.Tracker.Play));
        Assert.Equal(met, GoalBook.HasStar(play.Host.Store, Level, 0));
        Assert.Equal(met ? [0] : Array.Empty<int>(), play.Tracker.NewStars);
        Assert.Equal(diesAfter >= 0, play.Tracker.Play.won);
        // Three frames of slack either way. A clock that ran on to the end of the play would be
        // about two seconds over.
        if (diesAfter >= 0) Assert.InRange(play.Tracker.Play.winSeconds, diesAfter - 0.05f, diesAfter + 0.05f);
    }

    [Fact]
    public void The_result_lines_switched_on_after_the_play_was_judged_still_reveal_its_new_star()
    {
        GoalLines lines = null!;
        Engine.Scene.SceneObject panel = null!;
        var play = Play.Start(host =>
        {
            // As on the result window: the lines' object is off until the window first comes in.
            panel = host.Objects.Create("Result");
            // GoalLines holds parallel lists: star, text and progress at one index belong to the
            // goal at that index, so two of each are made for the two goals.
            lines = panel.AddComponent(new GoalLines { ofPlay = true, reveal = host.Objects.Create("Reveal", panel.Transform).AddComponent<Engine.UI.Text>() });
            for (int i = 0; i < 2; i++)
            {
                lines.stars.Add(host.Objects.Create("Star", panel.Transform).AddComponent<Engine.UI.Image>());
                lines.texts.Add(host.Objects.Create("Goal", panel.Transform).AddComponent<Engine.UI.Text>());
                lines.progress.Add(host.Objects.Create("Progress", panel.Transform).AddComponent<Engine.UI.Text>());
            }
            // Switched off while still being built, so the lines are inactive when the play is
            // judged and must get the result afterwards.
            panel.SetActive(false);
        }, new Goal(GoalKind.Hits, 1), new Goal(GoalKind.Hits, 50));
        // A single hit meets the goal of 1 and misses the goal of 50, giving one new star and one
        // that stays unearned.
        play.Hit(50);
        play.Frames(1);
        play.End();
        play.Frames(30);

        panel.SetActive(true);
        // Two frames bring the lines up to date yet leave the drop-in at its start, which the
        // scale check below relies on.
        play.Frames(2);
        Assert.Equal(GoalLines.NewStarText, lines.reveal!.Value);
        Assert.Equal(GoalLines.Earned, lines.stars[0].Color);
        Assert.Equal(GoalLines.NotEarned, lines.stars[1].Color);
        Assert.Equal(["Hit him 1 times", "Hit him 50 times"], lines.texts.Select(t => t.Value));
        Assert.Equal(["1", "1"], lines.progress.Select(t => t.Value));
        // The new star drops in from nothing and settles at its size; the other stays as it was.
        Assert.True(lines.stars[0].Transform.LocalScale.X < 0.5f);
        Assert.Equal(1f, lines.stars[1].Transform.LocalScale.X);
        play.Frames(120);
        Assert.Equal(1f, lines.stars[0].Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_star_is_given_once_and_kept_when_a_later_play_misses_its_goal()
    {
        var store = new MemoryStore();
        var goals = new[] { new Goal(GoalKind.Hits, 3), new Goal(GoalKind.Earn, 50) };
        var stars = new List<int>();
        var records = new List<RecordKind>();
        // The same two lists go into each call. Judge empties them first, so they hold the latest
        // play's news: the second call yields [1] and not [0, 1].
        GoalBook.Judge(store, Level, goals, new PlayTally { hits = 4, money = 10 }, stars, records);
        Assert.Equal([0], stars);
        GoalBook.Judge(store, Level, goals, new PlayTally { hits = 9, money = 60 }, stars, records);
        Assert.Equal([1], stars); // the first goal's star was given already
        GoalBook.Judge(store, Level, goals, new PlayTally { hits = 0, money = 0 }, stars, records);
        Assert.Empty(stars);
        Assert.Equal(2, GoalBook.Stars(store, Level));
        Assert.Equal(1, store.GetInt(GoalBook.StarKey(Level, 0)));
    }

    [Fact]
    public void Records_only_improve_count_every_play_and_ignore_what_is_not_a_number()
    {
        var store = new MemoryStore();
        var stars = new List<int>();
        var records = new List<RecordKind>();
        // A first play sets a record in each kind it has a value for. Records are kept as whole
        // numbers: seconds in thousandths, the drop in hundredths and the root of the hit strength
        // in hundredths, so 4.25 becomes 425 and 100 becomes 1000.
        GoalBook.Judge(store, Level, [], new PlayTally { money = 300, hardestHit = 100, drop = 4.25f, won = true, winSeconds = 12.5f }, stars, records);
        Assert.Equal([RecordKind.Money, RecordKind.FastestWin, RecordKind.HardestHit, RecordKind.LongestDrop], records);
        // Nothing here may replace a record: 200 is under 300, 20 s is slower than 12.5 s, and NaN
        // and infinity are dropped. The play and its win are still counted.
        GoalBook.Judge(store, Level, [], new PlayTally { money = 200, hardestHit = float.NaN, drop = float.PositiveInfinity, won = true, winSeconds = 20 }, stars, records);
        Assert.Empty(records);
        GoalBook.Judge(store, Level, [], new PlayTally { money = 301, hardestHit = 400, won = true, winSeconds = 9 }, stars, records);
        Assert.Equal([RecordKind.Money, RecordKind.FastestWin, RecordKind.HardestHit], records);
        // 301 money, 9 s as 9000, the root of 400 as 2000 and the first play's drop of 425; the
        // last two count plays and wins.
        Assert.Equal(new LevelRecords(301, 9000, 2000, 425, 3, 3), GoalBook.Records(store, Level));

        // The total takes the best of each record and adds the counts. The default entry's time of
        // 0 means no win yet and must not pass for the fastest, so 4000 stands.
        var total = LevelRecords.Total([GoalBook.Records(store, Level), new LevelRecords(50, 4000, 100, 900, 2, 1), default]);
        Assert.Equal(new LevelRecords(301, 4000, 2000, 900, 5, 4), total);
    }

    [Fact]
    public void Stars_and_records_are_in_the_progress_file_after_a_restart_of_the_game()
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-goals").FullName;
        string path = Path.Combine(dir, JsonFileStore.DefaultFileName);
        try
        {
            var first = new JsonFileStore(path, new Engine.Diagnostics.Log());
            first.SetInt("moneyCount", 77);
            GoalBook.Judge(first, Level, [new Goal(GoalKind.Earn, 100)], new PlayTally { money = 120, hits = 7, won = true, winSeconds = 3 }, [], []);
            // Commit puts the values in the file; the second store opened on the same path has
            // nothing else to read them from.
            first.Commit();

            var again = new JsonFileStore(path, new Engine.Diagnostics.Log());
            Assert.True(GoalBook.HasStar(again, Level, 0));
            Assert.Equal(new LevelRecords(120, 3000, 0, 0, 1, 1), GoalBook.Records(again, Level));
            Assert.Equal(77, again.GetInt("moneyCount"));
        }
        finally
        {
            // Runs even when an assert throws, so a failing test leaves no directory behind.
            Directory.Delete(dir, recursive: true);
        }
    }
}
