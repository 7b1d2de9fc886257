/*
 * Taps through the kit's menus and checks after each tap which window, service or scene it led to.
 * The first class walks from window to window by button label, waiting for the windows to be idle
 * before it compares the current window with the expected one. The second opens the developer
 * panel during play and checks, at two screen sizes, that it leaves the top bar's buttons
 * uncovered and usable. Both start from a fresh KitRun that has been brought to the main menu.
 */
using Knockabout.Engine.Services;
using Knockabout.Game.Levels;

namespace Knockabout.Content.Tests.Kit;

/// <summary>Every button of the kit's windows leads where its label says, tapped as the player would.</summary>
[Collection("GameState")]
public sealed class WindowButtonsTests
{
    // Window ids: 0 weapon shop, 1 result, 2 in-game interface, 3 main menu, 4 map shop, 5 credits, 6 settings.
    [Fact]
    public void Each_button_selects_its_window()
    {
        var run = new KitRun();
        run.EnterFromStartUp();
        var kit = run.Kit!;
        run.Until(() => run.WindowsIdle, 3, "the main menu");

        // Compares by identity with the kit's window list, after the switch has settled, so a
        // label that opens the wrong window fails at that step.
        void Go(string label, int id)
        {
            run.WaitAndTap(label, 3);
            run.Until(() => run.WindowsIdle, 3, $"\"{label}\" switching");
            Assert.Same(kit.Windows[id], kit.GUIManager.currentwindowMenu);
        }

        (string Label, int Id)[] walk =
        [
            ("SETTINGS", 6), ("BACK", 3), ("CREDITS", 5), ("BACK", 3),
            ("WEAPONS", 0), ("PLAY", 2), ("MAPS", 4), ("PLAY", 2), ("WEAPONS", 0), ("PLAY", 2),
            ("MENU", 3), ("MAPS", 4), ("PLAY", 2), ("MAPS", 4), ("PLAY", 2), ("MENU", 3), ("PLAY", 2),
        ];
        // The order matters: each label must be on the window the step before it opened. SETTINGS
        // opens 6, whose BACK returns to 3, and only there is CREDITS tapped.
        foreach (var (label, id) in walk) Go(label, id);

        // No step of the walk leads to the result window, so it is selected directly, and again
        // for each label because every tap leaves it. MENU comes last so that SETTINGS is in reach
        // afterwards.
        foreach (var (label, id) in new[] { ("WEAPONS", 0), ("MAPS", 4), ("MENU", 3) })
        {
            kit.GUIManager.SelectResult();
            run.Until(() => run.WindowsIdle, 3, "the result window");
            Assert.Same(kit.ResultWindow, kit.GUIManager.currentwindowMenu);
            Go(label, id);
        }

        Go("SETTINGS", 6);
        run.Tap("BATTERY SAVER");
        Assert.Equal(0, run.Host.Services.Get<QualitySettings>().CurrentLevel);
        run.Tap("PRIVACY POLICY");
        // The recording opener keeps the addresses it is asked for; there must be exactly one, the
        // file URI of the policy bundled beside the test binaries.
        var privacy = Assert.Single(((RecordingWebPageOpener)run.Host.Services.Get<IWebPageOpener>()).Opened);
        Assert.Equal(new Uri(Path.Combine(AppContext.BaseDirectory, BuildSettings.BundledPrivacyPolicy)).AbsoluteUri, privacy);
        Go("BACK", 3);

        // The count is taken before the tap to show that going to scene 0 builds no further level.
        int builds = run.LevelBuilds;
        run.Tap("LOCATIONS");
        run.Host.RunFrames(1);
        Assert.Equal(0, run.Host.Scenes.Current!.Number);
        Assert.Equal(builds, run.LevelBuilds);
    }
}

/// <summary>The developer panel opens below the buttons along the top, so MAPS and MENU stay in sight and in reach.</summary>
[Collection("GameState")]
public sealed class DeveloperPanelPlacementTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 480)]
    public void The_open_panel_covers_none_of_the_top_bar_s_buttons_and_they_still_work(int w, int h)
    {
        var run = new KitRun(new System.Numerics.Vector2(w, h));
        run.EnterFromStartUp();
        run.Until(() => run.WindowsIdle, 3, "the main menu");
        run.WaitAndTap("PLAY");
        run.Until(() => run.WindowsIdle, 3, "play");
        var panel = run.Host.GetSystem<Engine.Gui.DeveloperPanel>();
        // The panel gets its options before the toggle key is pressed, so the area measured below
        // is that of a filled panel.
        panel.OptionSet = Game.DevTools.DebugOptions.Current;
        run.Input.PressKey(run.Host.Time.FrameCount + 1, Engine.Gui.DeveloperPanel.ToggleKey);
        run.Host.RunFrames(3);
        var area = panel.Area;
        Assert.NotNull(area);
        foreach (var label in new[] { "WEAPONS", "MAPS", "MENU" })
        {
            var button = run.UI.FindButtonByLabel(label);
            Assert.NotNull(button);
            var r = button.SceneObject.GetComponent<Engine.UI.UIRect>()!.GetScreenRect();
            // The rectangles overlap only if they do so on both axes. The comparisons are strict,
            // so a button ending at Y 60 and a panel starting at Y 60 merely touch and pass.
            bool overlaps = r.X < area.Value.XMax && r.XMax > area.Value.X && r.Y < area.Value.YMax && r.YMax > area.Value.Y;
            Assert.False(overlaps, $"the panel {area} covers {label} {r}");
        }
        Assert.True(area.Value.YMax <= h, "the panel runs off the bottom of the screen");
        // Still open, MENU is taken as a click on the menu, not on the panel.
        run.Tap("MENU");
        run.Until(() => run.WindowsIdle, 3, "the main menu");
        Assert.Same(run.Kit!.MainMenu, run.Kit.GUIManager.currentwindowMenu);
    }
}
