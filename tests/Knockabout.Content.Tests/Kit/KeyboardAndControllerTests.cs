/*
 * Drives the game's windows through scripted key and pad presses and checks which window, focus
 * and game state result. A test builds a run with InTheCity and picks its keys with DeviceOf, so
 * one body can serve keyboard and controller. Press then advances the run by a frame, FocusOn
 * steps to a button by its label, and Idle waits out a window switch before the next press. The
 * tests share static state such as BossGame and PauseMenu.Instance, so the class sits in the
 * "GameState" collection with the other tests that touch it.
 */
using Knockabout.Engine.Audio;
using Knockabout.Engine.Input;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Content.Tests.Kit;

/// <summary>
/// Every window played without a mouse: by the keyboard and by a scripted controller, from the main menu
/// to a purchase and back, into each window and out again, and the pause of a play.
/// </summary>
[Collection("GameState")]
public sealed class KeyboardAndControllerTests
{
    /// <summary>The keys or buttons a player without a mouse uses.</summary>
    private sealed record Device(bool Pad, Key Next, Key Confirm, Key Back, Key Menu, Key Browse);

    /// <summary>
    /// On the keyboard Escape is both Back and Menu, so its meaning depends on the window showing;
    /// the pad has a separate button for each.
    /// </summary>
    private static Device DeviceOf(bool pad) => pad
        ? new Device(true, Key.PadDown, Key.PadSouth, Key.PadEast, Key.PadStart, Key.PadRight)
        : new Device(false, Key.Tab, Key.Enter, Key.Escape, Key.Escape, Key.Right);

    private static void Press(KitRun run, Device d, Key key)
    {
        // The press is booked for the frame about to run, so the single RunFrames below consumes
        // it and callers can assert straight after.
        long at = run.Host.Time.FrameCount + 1;
        if (d.Pad) run.Input.PressPad(at, key);
        else run.Input.PressKey(at, key);
        run.Host.RunFrames(1);
    }

    /// <summary>
    /// Null when nothing has the focus or when the focused control is not a Button, so a label
    /// comparison then simply fails.
    /// </summary>
    private static string? FocusedLabel(KitRun run) => (run.UI.Focused as Button)?.Label;

    // Moves the focus on until it is on the button, as a player would look for it.
    private static void FocusOn(KitRun run, Device d, string label)
    {
        // Presses nothing if the button already has the focus. The cap of 16 steps keeps an
        // unreachable label from looping for ever; the assertion below then reports where the
        // focus stopped.
        for (int i = 0; i < 16 && FocusedLabel(run) != label; i++) Press(run, d, d.Next);
        Assert.Equal(label, FocusedLabel(run));
        Assert.True(run.UI.ShowFocus, "the focus is not shown after a key or a button");
    }

    /// <summary>
    /// The current window alone is not enough: the switch must have ended and the window's own
    /// bProcess must be clear, or the next press could land in the middle of a transition.
    /// </summary>
    private static void Idle(KitRun run, GameWindow window, string what) =>
        run.Until(() => run.WindowsIdle && ReferenceEquals(run.Kit!.GUIManager.currentwindowMenu, window) && !window.bProcess, 4, what);

    /// <summary>
    /// Leaves the run at rest in the main menu, with an Inventory over the loaded catalogue, which
    /// the purchase test needs. The same catalogue is returned so that a test can read prices from
    /// it.
    /// </summary>
    private static (KitRun Run, Knockabout.Game.Core.ItemsDataBase Catalogue) InTheCity()
    {
        var run = new KitRun();
        run.EnterFromStartUp();
        var catalogue = Knockabout.Content.Data.Catalogue.Load();
        run.Host.Objects.Create("Inventory").AddComponent(new Inventory { itemsBD = catalogue });
        Idle(run, run.Kit!.MainMenu, "the main menu");
        return (run, catalogue);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void From_the_main_menu_to_a_purchase_and_back_without_a_mouse(bool pad)
    {
        var d = DeviceOf(pad);
        var (run, catalogue) = InTheCity();
        var kit = run.Kit!;
        var pistol = catalogue.itemsList[1];
        // Exactly the price, so the zero balance checked after the purchase proves that the full
        // amount was taken.
        BossGame.moneyCount = pistol.price;

        FocusOn(run, d, "WEAPONS");
        Press(run, d, d.Confirm);
        Idle(run, kit.WeaponShopWindow, "the weapon shop");
        Press(run, d, d.Browse);
        Assert.Equal(1, kit.WeaponShop.currentID);
        Press(run, d, d.Confirm);
        Assert.True(kit.RevealEffect.IsOpen, "the pistol was not bought");
        Assert.True(Inventory.instance!.isHaveItem(pistol.itemID));
        Assert.Equal(0, BossGame.moneyCount);
        // Confirm does not close the reveal before its OK is there, so the press has to wait for
        // it.
        run.Until(() => kit.RevealEffect.OkShown, 1.5f, "the reveal's OK");
        Press(run, d, d.Confirm);
        run.Until(() => !kit.RevealEffect.IsOpen, 2, "the reveal closing");

        Press(run, d, d.Back);
        Idle(run, kit.GameGui, "play");
        Assert.True(BossGame.bCanShoot);

        // With the keyboard this is the same Escape that has just left the shop; it opens the
        // pause only because play is now the current window.
        Press(run, d, d.Menu);
        var pause = PauseMenu.Instance!;
        Assert.True(pause.IsPaused);
        Assert.Equal("RESUME", FocusedLabel(run));
        FocusOn(run, d, "QUIT");
        Press(run, d, d.Confirm);
        // The pause ends within the frame of the press, while the switch to the main menu still
        // has to be waited for.
        Assert.False(pause.IsPaused);
        Idle(run, kit.MainMenu, "the main menu again");
        Assert.False(run.Host.Time.Paused);
        Assert.False(BossGame.bCanShoot);
    }

    /// <summary>
    /// The last value is where Back leads, which need not be where the window was opened from: the
    /// map shop is entered from the main menu but leaves to play.
    /// </summary>
    [Theory]
    [InlineData(false, "MAPS", GUIManager.MapShopId, GUIManager.GameGuiId)]
    [InlineData(true, "MAPS", GUIManager.MapShopId, GUIManager.GameGuiId)]
    [InlineData(false, "CREDITS", GUIManager.CreditsId, GUIManager.MainMenuId)]
    [InlineData(true, "CREDITS", GUIManager.CreditsId, GUIManager.MainMenuId)]
    [InlineData(false, "SETTINGS", GUIManager.SoundSettingsId, GUIManager.MainMenuId)]
    [InlineData(true, "SETTINGS", GUIManager.SoundSettingsId, GUIManager.MainMenuId)]
    public void Each_window_is_reached_and_left_without_a_mouse(bool pad, string label, int window, int back)
    {
        var d = DeviceOf(pad);
        var (run, _) = InTheCity();
        var kit = run.Kit!;
        FocusOn(run, d, label);
        Press(run, d, d.Confirm);
        Idle(run, kit.Windows[window], label);
        // A button of the window takes the focus and a press, then the way back leads out.
        Press(run, d, d.Next);
        Assert.NotNull(run.UI.Focused);
        Press(run, d, d.Back);
        Idle(run, kit.Windows[back], "the way back from " + label);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_controls_page_opens_from_the_settings_and_back_leads_to_the_settings_first(bool pad)
    {
        var d = DeviceOf(pad);
        var (run, _) = InTheCity();
        var kit = run.Kit!;
        FocusOn(run, d, "SETTINGS");
        Press(run, d, d.Confirm);
        Idle(run, kit.SettingsWindow, "the settings");
        FocusOn(run, d, "CONTROLS");
        Press(run, d, d.Confirm);
        Assert.True(kit.SettingsWindow.ControlsShown);
        // Only the page's own BACK is there to focus: the settings are under it.
        Press(run, d, d.Next);
        Assert.Equal("BACK", FocusedLabel(run));
        // A second step shows that the focus has nowhere else to go; after one step alone, a
        // settings button could still be next in line.
        Press(run, d, d.Next);
        Assert.Equal("BACK", FocusedLabel(run));
        Press(run, d, d.Back);
        Assert.False(kit.SettingsWindow.ControlsShown);
        // Back peels off one layer at a time: the first press closes only the page and the window
        // stays current, the second leaves the settings.
        Assert.Same(kit.SettingsWindow, kit.GUIManager.currentwindowMenu);
        Press(run, d, d.Back);
        Idle(run, kit.MainMenu, "the main menu");
    }

    [Fact]
    public void The_pause_stops_the_clock_physics_timers_and_sounds_until_resumed()
    {
        var (run, _) = InTheCity();
        var kit = run.Kit!;
        run.WaitAndTap("PLAY", 3);
        Idle(run, kit.GameGui, "play");
        var audio = run.Host.GetSystem<AudioSystem>();
        bool fired = false;
        // Started before the pause with half a second to run, so it would fire during the two
        // paused seconds if sequences kept counting.
        kit.GUIManager.StartSequence(Timer());
        IEnumerator<Knockabout.Engine.Sequences.Wait> Timer()
        {
            yield return Knockabout.Engine.Sequences.Wait.ForSeconds(0.5f);
            fired = true;
        }

        run.Input.PressKey(run.Host.Time.FrameCount + 1, Key.Escape);
        run.Host.RunFrames(1);
        Assert.True(PauseMenu.Instance!.IsPaused);
        Assert.True(run.HasLine("PAUSED"));
        double time = run.Host.Time.Time;
        long steps = run.Host.Time.PhysicsStepCount;
        var voices = audio.Voices.Select(v => v.Time).ToArray();
        // Without a playing voice the position and gain checks below would pass on an empty list.
        Assert.NotEmpty(voices);
        // Neither a throw nor the weapon shop's key gets through.
        run.Input.PressKey(run.Host.Time.FrameCount + 1, Key.Q).PressKey(run.Host.Time.FrameCount + 2, Key.Space);
        run.Seconds(2);
        // Exact equality is meant: a single step of the clock during the pause would fail it.
        Assert.Equal(time, run.Host.Time.Time);
        Assert.Equal(steps, run.Host.Time.PhysicsStepCount);
        Assert.False(fired);
        Assert.Equal(voices, audio.Voices.Select(v => v.Time).ToArray());
        Assert.All(audio.Voices, v => Assert.Equal(0f, v.Gain));
        Assert.Same(kit.GameGui, kit.GUIManager.currentwindowMenu);
        Assert.False(BossGame.bCanShoot);

        run.Input.PressKey(run.Host.Time.FrameCount + 1, Key.Escape);
        run.Host.RunFrames(1);
        Assert.False(PauseMenu.Instance!.IsPaused);
        Assert.True(BossGame.bCanShoot);
        run.Seconds(1);
        Assert.True(fired);
        // Measured from the moment of the pause, so the second after resuming has to show up; 0.9
        // leaves a little slack.
        Assert.True(run.Host.Time.Time > time + 0.9);
        Assert.True(run.Host.Time.PhysicsStepCount > steps);
    }

    [Fact]
    public void The_pause_takes_no_key_outside_a_play_and_its_settings_lead_back_to_the_play()
    {
        var (run, _) = InTheCity();
        var kit = run.Kit!;
        // In the main menu Start is no pause.
        run.Input.PressPad(run.Host.Time.FrameCount + 1, Key.PadStart);
        run.Host.RunFrames(1);
        Assert.False(PauseMenu.Instance!.IsPaused);

        run.WaitAndTap("PLAY", 3);
        Idle(run, kit.GameGui, "play");
        run.Input.PressPad(run.Host.Time.FrameCount + 1, Key.PadStart);
        run.Host.RunFrames(1);
        Assert.True(PauseMenu.Instance!.IsPaused);
        run.Tap("SETTINGS");
        // Opening the settings ends the pause itself, and BACK then leads to play, not to the main
        // menu as when they are opened from there.
        Assert.False(PauseMenu.Instance!.IsPaused);
        Idle(run, kit.SettingsWindow, "the settings from the pause");
        run.Tap("BACK");
        Idle(run, kit.GameGui, "back to the play");
        Assert.True(BossGame.bCanShoot);
    }
}
