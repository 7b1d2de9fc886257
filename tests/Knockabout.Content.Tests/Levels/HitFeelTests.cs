/*
 * Plays the real City with scripted input and checks the on-screen feedback: money popups, the
 * panel of the weapon in hand and the hint to throw. Each test begins with City(), which returns a
 * host already in play, then causes an event, runs a few frames and reads the UI objects. Frame
 * counts matter throughout, since popups, flash and panel growth are timed effects that are
 * checked both while they last and after they end. Inventory, BossGame and LevelManager are
 * reached through statics, so these tests must not overlap with others that use them.
 */
using System.Numerics;
using Knockabout.Content.Levels;
using Knockabout.Engine;
using Knockabout.Engine.Input;
using Knockabout.Engine.Storage;
using Knockabout.Game.Core;
using Knockabout.Game.UI;
using Knockabout.Game.Weapons;

namespace Knockabout.Content.Tests.Levels;

/// <summary>What the player sees of a hit and of the weapon in hand, in the real City.</summary>
[Collection("GameState")]
public sealed class HitFeelTests
{
    /// <summary>
    /// Starts City on an empty store and runs 60 frames so that the level is up. bFirst is set
    /// before Start because the scene reads it as it comes up.
    /// </summary>
    private static (GameHost Host, ScriptedInput Input) City()
    {
        var input = new ScriptedInput();
        var store = new MemoryStore();
        var host = new GameHost(new HostOptions { Input = input, Store = store, ScreenSize = new Vector2(1280, 720) });
        GameScenes.RegisterAll(host);
        BossGame.bFirst = true; // straight into play
        host.Start("City");
        host.RunFrames(60);
        return (host, input);
    }

    [Fact]
    public void Each_paying_hit_rises_as_its_money_from_a_pool_that_allocates_nothing_and_the_heaviest_is_accented()
    {
        var (host, _) = City();
        var popups = host.Objects.FindFirst<HitPopups>()!;
        var at = new Vector3(0, 5.5f, 16);
        int shown() => popups.labels.Count(l => l.SceneObject.ActiveSelf);

        // Both calls come before a frame is run, so 12 and 8 merge into one "+20$" label.
        popups.Show(12, 100f, at);
        popups.Show(8, 90f, at);
        host.RunFrames(1);
        // Two knocks of one throw read as one sum.
        Assert.Equal(1, shown());
        Assert.Contains(popups.labels, l => l.SceneObject.ActiveSelf && l.Value == "+20$");
        Assert.Equal(0, popups.Accents);

        // The gap of 20 frames separates the next hit from the last one, so it is not added to the
        // same sum.
        host.RunFrames(20);
        popups.Show(5, 100f, at);     // no harder than before: plain
        host.RunFrames(20);
        popups.Show(30, 400f, at);    // clearly the heaviest so far: the accent and the flash
        Assert.Equal(1, popups.Accents);
        Assert.True(popups.flash!.SceneObject.ActiveSelf);
        var accent = popups.labels.Single(l => l.SceneObject.ActiveSelf && l.Value == "+30$");
        Assert.Equal(popups.accentFontSize, accent.FontSize);
        host.RunFrames(20);
        Assert.False(popups.flash.SceneObject.ActiveSelf, "the flash is short");

        // It rose from the hit's point on the screen, and goes once its life is over.
        var camera = Knockabout.Engine.Rendering.Camera.Main(host)!;
        var p = camera.WorldToScreenPoint(at, host.Input.ScreenSize);
        var centre = accent.Rect!.GetScreenRect().Center;
        // Screen Y grows downward, so a label that has risen has a smaller Y: 5 to 150 pixels
        // above the hit's point, and at most 5 to either side of it.
        Assert.InRange(centre.Y, p.Y - 150, p.Y - 5);
        Assert.InRange(centre.X, p.X - 5, p.X + 5);
        host.RunFrames(90);
        Assert.Equal(0, shown());

        // A burst of hits reuses the labels: never more up than the pool, and no bytes taken.
        for (int i = 0; i < 40; i++) { popups.Show(i + 1, 50f, at); host.RunFrames(13); }
        // The 40 hits above have already run this code, so one-time allocations are over before
        // measuring starts. Only Show is measured, as no frame runs inside the loop, and forces of
        // 50 to 249 stay below the earlier 400.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) popups.Show(i + 1, 50f + i, at);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(shown() <= popups.labels.Count);
    }

    [Fact]
    public void The_weapon_in_hand_shows_its_name_and_key_and_changes_visibly_with_a_number_key()
    {
        var (host, input) = City();
        var panel = host.Objects.FindFirst<WeaponInHand>()!;
        Assert.Equal("BRICK", panel.nameText!.Value);
        Assert.Equal("KEY 1", panel.keyText!.Value);
        Assert.True(panel.picture!.SceneObject.ActiveSelf, "the brick has its picture");

        // Not owned: key 4 changes nothing.
        input.PressKey(host.Time.FrameCount + 1, Key.Alpha4);
        host.RunFrames(2);
        Assert.Equal("BRICK", panel.nameText.Value);

        // Key numbers are one above weapon ids: id 3 is chosen with key 4, just as the brick shows
        // key 1.
        Inventory.instance!.AddItemToInventory(3);
        input.PressKey(host.Time.FrameCount + 1, Key.Alpha4);
        host.RunFrames(2);
        Assert.Equal(3, BossGame.currentWeaponID);
        Assert.Equal("TOILET", panel.nameText.Value);
        Assert.Equal("KEY 4", panel.keyText.Value);
        // Read two frames after the key press, while the panel is still enlarged; 30 frames later
        // it must be back at scale 1, to three decimals.
        Assert.True(panel.panel!.Scale.X > 1.05f, "the change is not seen");
        host.RunFrames(30);
        Assert.Equal(1f, panel.panel.Scale.X, 3);
    }

    [Fact]
    public void A_new_player_is_told_to_click_tap_or_press_until_the_first_throw_and_not_again()
    {
        var (host, input) = City();
        var hint = host.Objects.FindFirst<ThrowHint>()!;
        Assert.True(hint.Waiting);
        Assert.True(hint.text!.SceneObject.ActiveSelf);
        Assert.Equal(ThrowHint.ClickText, hint.text.Value);
        // Set directly on the host's input, with no tap, because a tap would throw and end the
        // hint.
        host.Input.Touched = true;
        host.RunFrames(1);
        Assert.Equal(ThrowHint.TapText, hint.text.Value);
        // A controller, then the keyboard, used last: the prompt names their throw.
        input.PressPad(host.Time.FrameCount + 1, Key.PadWest);
        host.RunFrames(1);
        Assert.Equal(ThrowHint.PadText, hint.text.Value);
        input.PressKey(host.Time.FrameCount + 1, Key.LeftShift);
        host.RunFrames(1);
        Assert.Equal(ThrowHint.KeyText, hint.text.Value);

        // This tap is the first throw, and it ends the waiting. The presses before it only changed
        // the device last used.
        input.Tap(host.Time.FrameCount + 1, new Vector2(640, 400));
        host.RunFrames(2);
        Assert.False(hint.Waiting);
        Assert.False(hint.text.SceneObject.ActiveSelf);

        Knockabout.Game.Levels.LevelManager.Instance!.RestartLevel();
        host.RunFrames(10);
        // The restart builds a new hint, which NotSame confirms. Inactive objects are included
        // because a hint that is not wanted may be switched off.
        var again = host.Objects.FindFirst<ThrowHint>(includeInactive: true)!;
        Assert.NotSame(hint, again);
        Assert.False(again.Waiting || again.text!.SceneObject.ActiveSelf, "the hint came back after a restart");
    }

    [Fact]
    public void A_player_who_has_finished_a_play_before_is_not_told_again()
    {
        var (host, _) = City();
        // Set before the restart, so the rebuilt level starts with one fall already counted. No
        // throw is made here, so the count alone must silence the hint.
        BossGame.falls = 1;
        Knockabout.Game.Levels.LevelManager.Instance!.RestartLevel();
        host.RunFrames(10);
        var hint = host.Objects.FindFirst<ThrowHint>(includeInactive: true)!;
        Assert.False(hint.Waiting);
        Assert.False(hint.text!.SceneObject.ActiveSelf);
    }
}
