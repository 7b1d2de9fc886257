/*
 * Covers the pieces that set a level up: gravity, the level manager, the speech bubble, the
 * loading cover and the start-up path. Most tests register tiny scenes on a host, start or load
 * one and run frames, because the order in which components start is part of what is checked. The
 * flags in BossGame are static, so tests that depend on a certain starting value write it before
 * the scene starts.
 */
using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Physics;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Levels;

namespace Knockabout.Game.Tests.Levels;

/// <summary>
/// Shares its collection with the other tests that touch static game state, so xUnit runs them one
/// after another.
/// </summary>
[Collection("GameState")]
public sealed class LevelPiecesTests
{
    [Fact]
    public void Gravity_set_by_a_level_holds_for_the_next_level_that_sets_none()
    {
        var host = new GameHost();
        var world = host.GetSystem<PhysicsWorld>();
        var moon = new Vector3(0, -1.62f, 0);
        // Scene 0 sets moon gravity, scene 1 has no gravity setup, and scene 2 uses the
        // component's default, which the last assertion pins at -9.81 along y.
        host.Scenes.Register(0, "Moon", h => h.Objects.Create("Gravity").AddComponent(new LevelGravitySetup { grav = moon }));
        host.Scenes.Register(1, "Plain", h => h.Objects.Create("Nothing"));
        host.Scenes.Register(2, "Default", h => h.Objects.Create("Gravity").AddComponent(new LevelGravitySetup()));
        host.Start(0);
        Assert.Equal(moon, world.Gravity);
        host.Scenes.LoadScene(1);
        // The load needs frames to take effect, so two are run before gravity is read. An
        // unchanged value here means that leaving a scene does not restore the world's gravity.
        host.RunFrames(2);
        Assert.Equal(moon, world.Gravity);
        host.Scenes.LoadScene(2);
        host.RunFrames(2);
        Assert.Equal(new Vector3(0, -9.81f, 0), world.Gravity);
    }

    [Theory]
    [InlineData(false, "MainMenu  SELECTED")]
    [InlineData(true, "GAME  GUI  SELECTED")]
    public void The_level_manager_records_the_level_and_closes_the_gate_when_it_starts(bool bFirst, string line)
    {
        var host = new GameHost();
        // Both flags are set before the scene starts. bCanShoot begins true so that the later
        // false can only come from the level manager.
        BossGame.bFirst = bFirst;
        BossGame.bCanShoot = true;
        host.Scenes.Register(7, "Level", h => h.Objects.Create("Level").AddComponent(new LevelManager { currentLevel = 7 }));
        host.Start(7);
        Assert.Equal(7, BossGame.currentLevel);
        Assert.False(BossGame.bCanShoot, "no window manager: nothing opens it again");
        // The flag ends true in both cases, while the logged line differs by its earlier value, so
        // the manager has to choose the line before it sets the flag.
        Assert.True(BossGame.bFirst);
        Assert.Contains(host.MemoryLog!.Lines, l => l.Text == line);
    }

    [Theory]
    [InlineData(false, true)] // a run's first entry: the boss greets
    [InlineData(true, false)] // after a restart: no greeting
    public void The_speech_bubble_reads_the_first_entry_flag_before_the_level_manager_sets_it_whatever_was_made_first(bool bFirst, bool greets)
    {
        var host = new GameHost();
        BossGame.bFirst = bFirst;
        Game.UI.DialogueManager? dialogue = null;
        // The level manager made first: only the bubble's execution order puts it first.
        host.Scenes.Register(7, "Level", h =>
        {
            h.Objects.Create("Level").AddComponent(new LevelManager { currentLevel = 7 });
            dialogue = h.Objects.Create("Dialogue").AddComponent(new Game.UI.DialogueManager());
        });
        host.Start(7);
        // The bubble greets only when it sees bFirst as false. Had the level manager started
        // first, the flag would already be true and the first case would fail.
        Assert.Equal(greets, dialogue!.bProcces);
        Assert.True(BossGame.bFirst);
    }

    [Fact]
    public void The_loading_effect_fades_its_cover_in_and_loads_nothing()
    {
        var host = new GameHost();
        host.Objects.BeginBuild();
        var cover = host.Objects.Create("Cover");
        cover.AddComponent<UIRect>();
        var image = cover.AddComponent(new Image { Alpha = 0 });
        // Cover and label start inactive as well as transparent, so the effect has to switch them
        // on before a fade can be seen.
        cover.SetActive(false);
        var label = host.Objects.Create("Loading");
        label.AddComponent<UIRect>();
        var text = label.AddComponent(new Text { Value = "LOADING...", Alpha = 0 });
        label.SetActive(false);
        var effect = host.Objects.Create("Effect").AddComponent(new LoadLevelEffect { backGround = image, loading = text, animSpeed = 0.5f });
        host.Objects.EndBuild();
        effect.StartTransition();
        Assert.True(cover.ActiveSelf && label.ActiveSelf);
        // At 60 frames a second, the fade time of 0.5 seconds takes 30 frames; one more allows for
        // rounding in the summed time.
        host.RunFrames(31);
        Assert.Equal(1f, image.Alpha, 3);
        Assert.Equal(1f, text.Alpha, 3);
        // The effect is only a picture: whoever starts it must ask for the level separately.
        Assert.False(host.Scenes.LoadPending);
    }

    [Fact]
    public void The_start_up_path_changes_no_game_state_and_saves_nothing()
    {
        var host = new GameHost();
        host.Scenes.Register(3, "Target", h => h.Objects.Create("Target"));
        MainLevelLoad? load = null;
        host.Scenes.Register(0, "StartUp", h =>
        {
            var warn = h.Objects.Create("Warning");
            warn.SetActive(false);
            var select = h.Objects.Create("Select");
            select.SetActive(false);
            load = h.Objects.Create("Load").AddComponent(new MainLevelLoad { warningWin = warn, selectLoc = select });
        });
        host.Start(0);
        // Four seconds of frames and two spare ones bring up the warning window, which began
        // inactive. From there the test makes the calls in the order a player would: StartPlay
        // swaps the warning for the level choice, and SetLevelForLoad closes the choice and starts
        // the delayed load.
        host.RunFrames(4 * 60 + 2);
        Assert.True(load!.warningWin!.ActiveSelf);
        load.StartPlay();
        Assert.False(load.warningWin.ActiveSelf);
        Assert.True(load.selectLoc!.ActiveSelf);
        load.SetLevelForLoad(3);
        Assert.False(load.selectLoc.ActiveSelf);
        // The chosen level arrives about two seconds after the choice, so the current scene is
        // read only after that wait.
        host.RunFrames(2 * 60 + 2);
        Assert.Equal(3, host.Scenes.Current!.Number);
        // Level 3 was loaded, yet the level numbers stay 0 and bFirst stays false: this path hands
        // its choice to the scene loader without going through BossGame.
        Assert.Equal(0, BossGame.levelForLoad);
        Assert.Equal(0, BossGame.currentLevel);
        Assert.False(BossGame.bFirst);
        // The cast relies on the host using the in-memory store here; the test would throw with
        // another kind.
        Assert.Empty(((Knockabout.Engine.Storage.MemoryStore)host.Store).Keys);
    }
}
