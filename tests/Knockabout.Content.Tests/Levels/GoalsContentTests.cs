/*
 * Follows the goals and records from their definitions to the screens that show them. The first
 * test reads the scene table alone; the others preload a memory store with saved values, start a
 * scene through Run and read the resulting cards, menu lines and records page. Buttons are found
 * by label and pressed with scripted taps, so a test passes through the same screens as a player.
 * The last test also needs real folders on disk, because it plants a broken replay file.
 */
using Knockabout.Content.Levels;
using Knockabout.Engine;
using Knockabout.Engine.Input;
using Knockabout.Engine.Storage;
using Knockabout.Engine.UI;
using Knockabout.Game.Goals;
using Knockabout.Game.UI;

namespace Knockabout.Content.Tests.Levels;

/// <summary>The goals of every level, and where their stars and the records show: cards, the main menu, the records page.</summary>
[Collection("GameState")]
public sealed class GoalsContentTests
{
    [Fact]
    public void Every_boss_level_has_three_goals_whose_words_fit_their_line_and_no_other_scene_has_any()
    {
        foreach (var row in GameScenes.All)
        {
            // The range takes in every number from City to Moon, so a scene numbered between them
            // counts as a boss level and must have goals.
            bool boss = row.Number is >= GameScenes.City and <= GameScenes.Moon;
            Assert.True((boss ? GoalBook.GoalsPerLevel : 0) == row.Goals.Count, row.Name);
            foreach (var goal in row.Goals)
            {
                // The line's words get 274 units at size 22, some 20 bold glyphs.
                Assert.InRange(goal.Text.Length, 8, 20);
                // Only a WinWith goal may have a target of zero.
                Assert.True(goal.Target > 0 || goal.Kind == GoalKind.WinWith, goal.Text);
                // A goal met by a play that did nothing would be given away.
                Assert.False(goal.IsMet(new PlayTally()), $"{row.Name}: \"{goal.Text}\"");
            }
        }
    }

    /// <summary>
    /// One game with scripted input and preloaded saves. The constructor registers the scenes but
    /// starts none, so a test can still add services before it calls Start.
    /// </summary>
    private sealed class Run
    {
        public readonly ScriptedInput Input = new();
        public readonly MemoryStore Store;
        public readonly GameHost Host;

        public Run(Dictionary<string, int> saved)
        {
            Store = new MemoryStore(saved);
            Host = new GameHost(new HostOptions { Input = Input, Store = Store });
            GameScenes.RegisterAll(Host);
        }

        public UISystem UI => Host.GetSystem<UISystem>();

        /// <summary>
        /// Waits up to the given seconds, at 60 frames each, for the button to appear, then taps
        /// its centre on the next frame. The second of the two frames run afterwards lets the press
        /// take effect before the caller looks.
        /// </summary>
        public void Tap(string label, float seconds)
        {
            Assert.True(Host.RunUntil(() => UI.FindButtonByLabel(label) is not null, (int)(seconds * 60)), $"no \"{label}\"");
            Input.Tap(Host.Time.FrameCount + 1, UI.FindButtonByLabel(label)!.ScreenCenter);
            Host.RunFrames(2);
        }
    }

    [Fact]
    public void A_location_card_shows_its_levels_stars()
    {
        // The keys end in the goal's index: goals 0 and 2 of Island are met, which makes two gold
        // stars, and none of City's.
        var run = new Run(new() { ["goal.Island.0"] = 1, ["goal.Island.2"] = 1 });
        run.Host.Start(0);
        run.Tap("OK", 6);
        // Counts the images under the card's "Stars" child that have the earned colour; the card
        // must have that child.
        int Gold(string card) => run.UI.FindButtonByLabel(card)!.SceneObject.Transform.Find("Stars")!.SceneObject
            .GetComponentsInChildren<Image>().Count(i => i.Color == GoalLines.Earned);
        Assert.Equal(2, Gold("ISLAND"));
        Assert.Equal(0, Gold("CITY"));
        // A card for a level without goals has no "Stars" child at all, not an empty row.
        Assert.Null(run.UI.FindButtonByLabel("PHYSICS LAB")!.SceneObject.Transform.Find("Stars"));
    }

    [Fact]
    public void The_main_menu_measures_the_goals_by_the_best_play_and_the_records_page_lists_the_records()
    {
        // One saved City goal gives "1/3", 700 passes the 650$ target, and 95000 ms reads as "95.0
        // s". HardestHit is left unsaved on purpose, to show as "-" on the page.
        var run = new Run(new() { ["goal.City.2"] = 1, ["record.City.money"] = 700, ["record.City.plays"] = 4, ["record.City.wins"] = 1,
            ["record.City.winMs"] = 95000, ["record.Island.plays"] = 2, ["record.Island.money"] = 900 });
        run.Host.Start(GameScenes.City);
        Assert.True(run.Host.RunUntil(() => run.UI.FindButtonByLabel("RECORDS") is not null, 360));
        // The GoalLines marked ofPlay are left out; exactly one other must exist.
        var menu = run.Host.Objects.FindAll<GoalLines>().Single(l => !l.ofPlay);
        Assert.Equal("GOALS  1/3", menu.title!.Value);
        Assert.Equal("Earn 650$ in a play", menu.texts[2].Value);
        Assert.Equal("700$", menu.progress[2].Value);
        Assert.Equal(GoalLines.Met, menu.progress[2].Color);
        Assert.Equal(GoalLines.Earned, menu.stars[2].Color);
        Assert.Equal("95.0 s", menu.progress[0].Value); // won, but not under the goal's time
        Assert.NotEqual(GoalLines.Met, menu.progress[0].Color);

        run.Tap("RECORDS", 6);
        var page = RecordsPage.Instance!;
        Assert.True(page.IsOpen);
        var city = page.rows.Single(r => r.level == "City");
        Assert.Equal("700$", city.value[(int)RecordKind.Money]!.Value);
        Assert.Equal("95.0 s", city.value[(int)RecordKind.FastestWin]!.Value);
        Assert.Equal("-", city.value[(int)RecordKind.HardestHit]!.Value);
        Assert.Equal("4", city.plays!.Value);
        // No replays are kept in a run without a data folder: the records are plain labels, not buttons.
        Assert.False(city.watch[(int)RecordKind.Money]!.SceneObject.ActiveSelf);
        // Plays are added over the levels, 4 + 2 = 6, while money takes the best single level:
        // 900, not 1600.
        Assert.Equal("6", page.totals[4]!.Value);
        Assert.Equal("900$", page.totals[0]!.Value);

        run.Input.PressKey(run.Host.Time.FrameCount + 1, Key.Escape);
        run.Host.RunFrames(2);
        Assert.False(page.IsOpen);
    }

    [Fact]
    public void A_kept_record_replay_that_is_damaged_is_refused_on_the_page_with_its_reason_and_nothing_starts()
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-records-page").FullName;
        try
        {
            var run = new Run(new() { ["record.City.money"] = 40, ["record.City.plays"] = 1 });
            // The archive is set before Start, so the page finds it when the scene comes up. Its
            // "replays" folder and the "records" folder made below share one parent.
            run.Host.Services.Set(new Knockabout.Game.Replay.ReplayArchive(Path.Combine(dir, "replays")));
            Directory.CreateDirectory(Path.Combine(dir, "records"));
            // Only the money record gets a file, so only its watch button may show, although the
            // content is unreadable.
            File.WriteAllText(GoalBook.ReplayPath(Path.Combine(dir, "records"), "City", RecordKind.Money), "{ not a replay");
            run.Host.Start(GameScenes.City);
            run.Tap("RECORDS", 6);
            var page = RecordsPage.Instance!;
            var city = page.rows.Single(r => r.level == "City");
            Assert.True(city.watch[(int)RecordKind.Money]!.SceneObject.ActiveSelf);
            Assert.False(city.watch[(int)RecordKind.HardestHit]!.SceneObject.ActiveSelf);

            // With a replay file present the money value is itself a button, labelled with the
            // saved 40.
            run.Tap("40$", 1);
            Assert.StartsWith("This replay cannot be played: not a readable replay", page.status!.Value);
            Assert.True(page.IsOpen);
            Assert.False(Knockabout.Game.Replay.ReplayDirector.Of(run.Host)!.IsReplaying);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
