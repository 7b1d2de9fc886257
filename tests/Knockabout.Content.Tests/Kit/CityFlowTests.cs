/*
 * Plays the registered game scenes from start to restart by tapping buttons found by their labels,
 * as a player would. Tap waits for its button and for the windows to be idle, then sends the press
 * through the scripted input. The steps build on each other: the start-up scene leads to the city,
 * a killed boss to the result window, and the restart to a new play whose saved counts are read
 * from the store.
 */
using Knockabout.Content.Levels;
using Knockabout.Engine;
using Knockabout.Engine.Input;
using Knockabout.Engine.Storage;
using Knockabout.Engine.UI;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Content.Tests.Kit;

/// <summary>The real game's scenes: the start-up scene into the city, a play that ends, and a restart.</summary>
[Collection("GameState")]
public sealed class CityFlowTests
{
    [Fact]
    public void The_city_is_entered_from_the_start_up_scene_played_to_its_result_and_restarted()
    {
        var input = new ScriptedInput();
        var store = new MemoryStore();
        var host = new GameHost(new HostOptions { Input = input, Store = store });
        GameScenes.RegisterAll(host);
        var ui = host.GetSystem<UISystem>();
        void Tap(string label, float seconds)
        {
            // Seconds become frames at 60 a second, so a limit of 6 allows 360 frames.
            Assert.True(host.RunUntil(() => ui.FindButtonByLabel(label) is not null && Idle(), (int)(seconds * 60)), $"no \"{label}\"");
            // The tap is set for the next frame, as the current one has already read its input;
            // the two frames run below let it land.
            input.Tap(host.Time.FrameCount + 1, ui.FindButtonByLabel(label)!.ScreenCenter);
            host.RunFrames(2);
        }
        // A scene without a GUIManager, such as the start-up scene, counts as idle, or the first
        // taps would wait in vain.
        bool Idle() => GUIManager.Instance is not { } g || (!g.bProcces && !(g.fade?.SceneObject.ActiveSelf ?? false));

        host.Start(0);
        Tap("OK", 6);
        Tap("CITY", 1);
        Assert.True(host.RunUntil(() => host.Scenes.Current?.Number == 1, 200), "the city did not load");
        Assert.Contains(host.MemoryLog!.Lines, l => l.Text == "MainMenu  SELECTED");
        Tap("PLAY", 3);
        Assert.True(BossGame.bCanShoot);

        var pawn = BossPawn.Instance!;
        pawn.health = 0;
        NotificationsManager.Instance.PostNotification(pawn, "KillPawn");
        Assert.True(host.RunUntil(() => GUIManager.Instance!.currentwindowMenu is ResultWindow && Idle(), 60 * 30), "the play never ended");
        var result = host.Objects.FindFirst<ResultMenu>()!;
        Assert.Equal("MISSION COMPLETE", result.missionResult!.Value);
        Assert.False(BossGame.bCanShoot);

        Tap("RESTART", 2);
        // Only the two frames inside Tap have passed, so the restart has to load the city without
        // a long transition.
        Assert.Equal(1, host.Scenes.Current!.Number);
        Assert.Contains(host.MemoryLog.Lines, l => l.Text == "GAME  GUI  SELECTED");
        Assert.True(BossGame.bCanShoot);
        Assert.Equal(1, store.GetInt("falls"));
        Assert.Equal(1, store.GetInt("lethalFalls"));
    }
}
