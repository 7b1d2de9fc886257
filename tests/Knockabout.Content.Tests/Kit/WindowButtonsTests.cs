/*
 * Walks through the kit's windows by tapping their buttons and checks after each tap which window
 * is current. Go does one such step, and the steps build on each other, because a label can be
 * tapped only in a window that shows it. The settings' own buttons and the way back to the
 * locations come last, from the main menu where the walk ends.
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

        // Waits for the switch to finish before comparing, and expects the very window object at
        // that index.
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
        // The order matters: BACK leads to 3 only because the step before it opened a window from
        // the main menu.
        foreach (var (label, id) in walk) Go(label, id);

        foreach (var (label, id) in new[] { ("WEAPONS", 0), ("MAPS", 4), ("MENU", 3) })
        {
            // The result window is opened by a direct call before each of its three buttons, as
            // each tap leaves it.
            kit.GUIManager.SelectResult();
            run.Until(() => run.WindowsIdle, 3, "the result window");
            Assert.Same(kit.ResultWindow, kit.GUIManager.currentwindowMenu);
            Go(label, id);
        }

        Go("SETTINGS", 6);
        run.Tap("BATTERY SAVER");
        Assert.Equal(0, run.Host.Services.Get<QualitySettings>().CurrentLevel);
        run.Tap("PRIVACY POLICY");
        var privacy = Assert.Single(((RecordingWebPageOpener)run.Host.Services.Get<IWebPageOpener>()).Opened);
        // The page must be the bundled file, opened once and given as a file address.
        Assert.Equal(new Uri(Path.Combine(AppContext.BaseDirectory, BuildSettings.BundledPrivacyPolicy)).AbsoluteUri, privacy);
        Go("BACK", 3);

        int builds = run.LevelBuilds;
        run.Tap("LOCATIONS");
        run.Host.RunFrames(1);
        Assert.Equal(0, run.Host.Scenes.Current!.Number);
        // Going back to the locations changes the scene but must not build a level.
        Assert.Equal(builds, run.LevelBuilds);
    }
}
