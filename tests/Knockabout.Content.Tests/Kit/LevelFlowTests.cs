/*
 * Drives runs through scripted taps and direct calls, and checks which window shows, whether
 * throwing is open and what reaches the store. The tests work through a KitRun, whose Kit is
 * replaced when a level is built, so handles are read again after a load. Money, falls and the
 * throwing gate are static BossGame members, while the store belongs to the run; comparing the two
 * tells a saved play from an unsaved one. A check with no frame run before it pins down what a
 * call does at once; the rest wait through Until, which fails past its time limit.
 */
using Knockabout.Engine.Audio;
using Knockabout.Engine.Mathematics;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;
using Knockabout.Game.Levels;
using Knockabout.Game.UI;

namespace Knockabout.Content.Tests.Kit;

/// <summary>
/// BossGame is static and shared by the test classes, and xUnit does not run classes of one
/// collection in parallel, so they cannot overwrite each other's money or falls.
/// </summary>
[Collection("GameState")]
public sealed class LevelFlowTests
{
    [Fact]
    public void A_play_from_the_start_up_scene_to_the_result_and_a_restart()
    {
        var run = new KitRun();
        run.Host.Start(0);
        var logo = run.Host.Objects.Find("Logo")!.GetComponent<Knockabout.Engine.UI.Image>()!;
        // At 60 frames to the second this is about 117 frames, which ends near full opacity; the
        // 2.1 s further down reaches about 4.05 s, by when the logo must be gone.
        run.Seconds(1.95f);
        Assert.True(logo.Alpha > 0.98f, "the logo has faded in");
        // Drawn beside the first frames, it is on its image by the time it shows.
        Assert.NotNull(logo.Sprite);
        // The warning must not overlap the logo: its button may only be found once the logo has
        // faded.
        Assert.Null(run.UI.FindButtonByLabel("OK"));
        run.Seconds(2.1f);
        Assert.True(logo.Alpha < 0.01f, "the logo has faded out");

        run.WaitAndTap("OK", 1);
        Assert.False(run.Host.Objects.Find("WarningWindow") is not null, "the warning has gone");
        run.WaitAndTap("CITY", 1);
        Assert.Null(run.UI.FindButtonByLabel("CITY"));
        // The tap has run two frames and the card is gone, yet nothing is built: the load comes
        // later, within the 2.2 s allowed next.
        Assert.Equal(0, run.LevelBuilds);
        run.Until(() => run.LevelBuilds == 1, 2.2f, "the city loading");
        Assert.Equal(1, run.Host.Scenes.Current!.Number);
        // Choosing a location and entering a level for the first time must write nothing to the
        // store.
        Assert.Empty(run.Store.Keys);

        var kit = run.Kit!;
        Assert.True(run.HasLine("MainMenu  SELECTED"));
        Assert.True(kit.Dialogue.bProcces, "a first entry greets with the boss's first line");
        Assert.Same(kit.Dialogue.dialogues[0], kit.DialogueSprite.Texture);
        run.Until(() => run.WindowsIdle && !kit.MainMenu.bProcess, 2, "the main menu showing");
        Assert.Same(kit.MainMenu, kit.GUIManager.currentwindowMenu);
        Assert.Equal(0.9f, kit.MainMenu.bg!.Alpha, 3);
        Assert.False(BossGame.bCanShoot);
        Assert.True(kit.Mixer.GetFloat("OutdoorV", out var outdoor) && outdoor < -79f, "outdoor sounds are silent in the menu");

        run.Tap("PLAY");
        Assert.True(BossGame.bCanShoot, "play opens the throwing gate");
        run.Until(() => run.WindowsIdle, 2, "the in-game interface showing");
        Assert.Same(kit.GameGui, kit.GUIManager.currentwindowMenu);
        Assert.Equal(0, kit.GameGui.tran!.AnchoredPosition.Y, 2);

        // The play: money earned, the boss beaten, and he comes to rest.
        BossGame.moneyCount += 77;
        // Both counters are raised because the result window prints two amounts, here "77$
        // +(77$)".
        BossGame.moneyEearn += 77;
        BossPawn.Instance!.health = 0;
        // One frame lets the level's money text and health bar catch up with the values set by
        // hand: 0 of 100 health gives a fill of 0.
        run.Host.RunFrames(1);
        Assert.Equal("77$", kit.MoneyText.Value);
        Assert.Equal(0f, kit.HealthBar.FillAmount);
        run.PostBossStop();
        // No frame has run since the notification was posted, so the gate must close inside the
        // post itself, not when the result window arrives.
        Assert.False(BossGame.bCanShoot);
        run.Until(() => run.WindowsIdle && kit.GUIManager.currentwindowMenu == kit.ResultWindow, 2, "the result window showing");
        var menu = kit.ResultMenu;
        Assert.Equal("MISSION COMPLETE", menu.missionResult!.Value);
        Assert.Equal(new Color(0, 1, 0, 1), menu.missionResult.Color);
        Assert.Equal("77$  +(77$)", menu.money!.Value);
        Assert.Equal("1", menu.lethalFalls!.Value);
        Assert.Equal("1", menu.falls!.Value);
        // The ended play is saved as its result shows: quitting here loses nothing.
        Assert.Equal(77, run.Store.GetInt("moneyCount"));
        Assert.Equal(1, run.Store.GetInt("falls"));
        Assert.Equal(1, run.Store.GetInt("lethalFalls"));

        run.Tap("RESTART");
        // Tap runs just two frames, so the second build shows that RESTART does without the delay
        // seen when entering from a location card.
        Assert.Equal(2, run.LevelBuilds);
        Assert.True(run.HasLine("GAME  GUI  SELECTED"));
        Assert.True(BossGame.bCanShoot, "a restart starts with throwing open");
        Assert.False(run.Kit!.Dialogue.bProcces, "no greeting after a restart");
        Assert.Same(run.Kit!.GameGui, run.Kit.GUIManager.currentwindowMenu);
        // The ended play was stored when its result showed; the restart must not count it again,
        // so falls stay at 1 and money at 77.
        Assert.Equal(1, run.Store.GetInt("falls"));
        Assert.Equal(1, run.Store.GetInt("lethalFalls"));
        Assert.Equal(77, run.Store.GetInt("moneyCount"));
        run.Until(() => run.WindowsIdle, 2, "the in-game interface after the restart");
        Assert.NotNull(run.UI.FindButtonByLabel("WEAPONS"));
    }

    public enum Way { FromStartUp, LoadLevel, RestartLevel, RestartButtonThenLocation }

    /// <summary>
    /// The first flag says whether the way in stores the play, the second whether the level opens
    /// on the in-game interface with throwing open. LoadLevel, for example, is (true, false): it
    /// saves, then shows the main menu.
    /// </summary>
    [Theory]
    [InlineData(Way.FromStartUp, false, false)]
    [InlineData(Way.LoadLevel, true, false)]
    [InlineData(Way.RestartLevel, true, true)]
    [InlineData(Way.RestartButtonThenLocation, false, true)]
    public void Each_way_into_a_level_decides_saving_and_the_first_window(Way way, bool saves, bool straightToPlay)
    {
        var run = new KitRun();
        run.EnterFromStartUp();
        // These values are put in static state only, so finding 500 and 3 in the store later
        // proves that the way taken saved them.
        BossGame.moneyCount = 500;
        BossGame.falls = 3;
        var storedBefore = run.Store.Keys.Count();
        // Counted before the way is taken, so that a rise marks a new level rather than the one
        // already entered.
        int builds = run.LevelBuilds;
        switch (way)
        {
            case Way.FromStartUp:
                break;
            case Way.LoadLevel:
                run.Until(() => run.WindowsIdle, 2, "the first window");
                run.Kit!.LevelManager.LoadLevel(2);
                run.Until(() => run.LevelBuilds > builds, 2, "the cover transition loading");
                Assert.Equal(2, run.Host.Scenes.Current!.Number);
                break;
            case Way.RestartLevel:
                run.Kit!.LevelManager.RestartLevel();
                run.Host.RunFrames(1);
                break;
            // Taps LOCATIONS, which is back in scene 0 within the tap's two frames.
            // EnterFromStartUp then finds a current scene, so it does not start the host again,
            // and it taps "OK" only if the intro has not been seen.
            case Way.RestartButtonThenLocation:
                run.WaitAndTap("LOCATIONS", 3);
                Assert.Equal(0, run.Host.Scenes.Current!.Number);
                run.EnterFromStartUp();
                break;
        }
        // Read after the switch, because a build in any of the ways replaces run.Kit and the old
        // handles would belong to the level that was left.
        var kit = run.Kit!;
        run.Host.RunFrames(1);
        Assert.Equal(saves, run.Store.GetInt("moneyCount") == 500 && run.Store.GetInt("falls") == 3);
        if (!saves) Assert.Equal(storedBefore, run.Store.Keys.Count());
        Assert.Equal(straightToPlay, BossGame.bCanShoot);
        run.Until(() => run.WindowsIdle && kit.GUIManager.currentwindowMenu is not null, 2, "the first window");
        Assert.Same(straightToPlay ? kit.GameGui : kit.MainMenu, kit.GUIManager.currentwindowMenu);
        // LoadLevel went to scene 2 and the other ways end in scene 1; the static level number has
        // to follow the scene.
        Assert.Equal(run.Host.Scenes.Current!.Number, BossGame.currentLevel);
        Assert.True(BossGame.bFirst);
    }

    [Fact]
    public void The_cover_transition_silences_everything_and_a_second_load_request_only_redirects_it()
    {
        var run = new KitRun();
        run.EnterFromStartUp();
        run.Until(() => run.WindowsIdle, 2, "the main menu");
        var audio = run.Host.GetSystem<AudioSystem>();
        var level = run.Kit!.LevelManager;
        level.LoadLevel(1);
        // Checked with no frame in between: the sound is cut by the call itself, not by the
        // progress of the transition.
        Assert.Equal(0f, audio.MasterVolume);
        Assert.True(level.bProcess);
        level.LoadLevel(2);
        // The second request arrives while the first is under way and changes only the target, so
        // a single build follows and it is scene 2.
        Assert.Equal(2, BossGame.levelForLoad);
        int builds = run.LevelBuilds;
        run.Until(() => run.LevelBuilds > builds, 2, "the load");
        Assert.Equal(builds + 1, run.LevelBuilds);
        Assert.Equal(2, run.Host.Scenes.Current!.Number);
        // The new level's sound manager brings the sound back.
        Assert.Equal(BossGame.soundLevel, audio.MasterVolume);
    }
}
