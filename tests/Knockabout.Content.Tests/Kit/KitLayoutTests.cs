/*
 * Checks the layout of the shared kit through KitRun, without drawing real glyphs. One test shows
 * each window in turn and measures its visible texts, one reads the kit as built before any frame
 * has run, and one looks at the open play view. Texts are taken from the UI draw list, and widths
 * are estimated from the number of characters, so the limits hold without a font.
 */
using System.Numerics;
using Knockabout.Content.Kit;
using Knockabout.Engine.UI;
using Knockabout.Game.UI;

namespace Knockabout.Content.Tests.Kit;

/// <summary>
/// Runs in one collection with the other tests that use the game's static state, since xunit does
/// not run the tests of a collection in parallel.
/// </summary>
[Collection("GameState")]
public sealed class KitLayoutTests
{
    /// <summary>
    /// The two sizes differ in shape as well as in pixels: 1280 by 720 is 16:9 and 800 by 480 is
    /// 5:3.
    /// </summary>
    public static TheoryData<int, int> Screens => new() { { 1280, 720 }, { 800, 480 } };

    // Capitals of a bold face are at most about 0.62 of the font size wide.
    private const float GlyphWidth = 0.62f;

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_window_shown_in_turn_has_all_its_text_on_the_screen_and_large_enough(int width, int height)
    {
        var run = new KitRun(new Vector2(width, height));
        run.EnterFromStartUp();
        var kit = run.Kit!;
        var screen = new Knockabout.Engine.Mathematics.Rect(0, 0, width, height);
        for (int id = 0; id < kit.Windows.Count; id++)
        {
            // The wait comes before the switch as well as after it, so that no window is requested
            // while an earlier switch or the fade is still under way.
            run.Until(() => run.WindowsIdle, 3, "the window manager going idle");
            kit.GUIManager.SetWindow(id);
            run.Until(() => run.WindowsIdle, 3, $"window {id} showing");
            Assert.Same(kit.Windows[id], kit.GUIManager.currentwindowMenu);
            // Faded, empty and off-screen texts are dropped first. Hidden windows are parked
            // outside the screen, and their texts would otherwise fail the edge check.
            var texts = run.UI.DrawList.OfType<Text>().Where(t => t.GroupAlpha > 0 && t.Alpha > 0 && t.Value.Length > 0)
                .Where(t => OnScreen(t.Rect!.GetScreenRect(), screen)).ToList();
            Assert.NotEmpty(texts);
            foreach (var t in texts)
            {
                var r = t.Rect!.GetScreenRect();
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f,
                    $"window {id}: \"{t.Value}\" is cut off by the screen edge ({r})");
                Assert.True(t.ScreenFontSize >= 13.5f, $"window {id}: \"{t.Value}\" is {t.ScreenFontSize:0.0} px high");
                // Seven letters at 20 px need 7 * 0.62 * 20 = 86.8 px: a box 86 px wide passes
                // with the one pixel of slack, one of 85 px fails.
                float needed = t.Value.Length * GlyphWidth * t.ScreenFontSize;
                Assert.True(needed <= r.Width + 1, $"window {id}: \"{t.Value}\" needs {needed:0} px but has {r.Width:0}");
            }
        }
    }

    [Fact]
    public void Windows_start_hidden_and_the_main_menu_parts_wait_off_the_screen()
    {
        var run = new KitRun();
        // The kit is built by hand between these calls and no frame follows, so the checks below
        // see the starting positions before any window moves.
        run.Host.Objects.BeginBuild();
        var kit = LevelKit.Build(run.Host, new LevelKitOptions { SceneNumber = 1 });
        run.Host.Objects.EndBuild();
        Assert.Equal(7, kit.Windows.Count);
        foreach (var w in kit.Windows)
        {
            if (w is MainMenu m)
            {
                Assert.False(m.bg!.SceneObject.ActiveSelf);
                // The logo waits off the screen vertically, the other parts sideways, which is why
                // the checked axis changes.
                Assert.Equal(GameWindow.HiddenOffset, m.logo!.AnchoredPosition.Y);
                Assert.Equal(GameWindow.HiddenOffset, m.logoK!.AnchoredPosition.X);
                Assert.Equal(GameWindow.HiddenOffset, m.settingsB!.AnchoredPosition.X);
                Assert.Equal(GameWindow.HiddenOffset, m.buttons!.AnchoredPosition.X);
            }
            else Assert.Equal(GameWindow.HiddenOffset, w.tran!.AnchoredPosition.Y);
        }
        Assert.Null(run.UI.FindButtonByLabel("PLAY"));
        Assert.Equal(new[] { "Outdoor", "Music" }, kit.Mixer.Groups.Skip(1).Select(g => g.Name));
        Assert.True(kit.Mixer.HasParameter("OutdoorV") && kit.Mixer.HasParameter("MusicV"));
        Assert.Same(kit.Mixer, LevelKit.MixerFor(run.Host));
        Assert.Equal(Knockabout.Engine.UI.ImageType.Filled, kit.HealthBar.Type);
        Assert.Equal(Knockabout.Engine.UI.ImageType.Filled, kit.HealthBarSlow.Type);
        Assert.Equal(kit.Dialogue.dialogues.Count, LevelKitOptions.DefaultLines.Count);
        Assert.Equal(System.Numerics.Vector3.Zero, kit.DialogueBubble.Transform.LocalScale);
    }

    [Fact]
    public void The_shooting_area_covers_the_play_view_and_the_in_game_interface_lets_taps_through()
    {
        var run = new KitRun();
        run.EnterFromStartUp();
        var kit = run.Kit!;
        run.Until(() => run.WindowsIdle, 3, "the main menu");
        kit.GUIManager.SelectGameGUI();
        run.Until(() => run.WindowsIdle, 3, "play");
        var area = kit.ShootingArea.GetScreenRect();
        // The run uses the default 1280 by 720 screen, so the width may fall short by one pixel at
        // most.
        Assert.True(area.Width >= 1279 && area.Height > 560, $"shooting area {area}");
        var centre = new Vector2(640, 420);
        Assert.True(area.Contains(centre));
        // The pointer moves on the next frame, which must run before the UI can tell what lies
        // beneath it.
        run.Input.MovePointer(run.Host.Time.FrameCount + 1, centre);
        run.Host.RunFrames(1);
        Assert.False(run.UI.PointerOverUI, $"the middle of the play view is covered by {run.UI.GraphicUnderPointer}");
    }

    /// <summary>
    /// The comparisons are strict: on a screen 1280 wide, a box starting at X 1280 only touches the
    /// edge and is off, while one starting at 1279 counts as on.
    /// </summary>
    private static bool OnScreen(Knockabout.Engine.Mathematics.Rect r, Knockabout.Engine.Mathematics.Rect screen) =>
        r.XMax > screen.X && r.X < screen.XMax && r.YMax > screen.Y && r.Y < screen.YMax;
}
