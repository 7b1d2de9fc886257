/*
 * Checks the show and hide animations of a plain window and of MainMenu. ShowWindow and HideWindow
 * start an animation and set bProcess; the frames that follow move the parts, and the flag falls
 * at the end. The first test takes a window from the shared fixture, the second builds its own
 * menu so that each part has a known start and target.
 */
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.UI;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.UI;

[Collection("GameState")]
public sealed class GameWindowTests
{
    [Fact]
    public void A_hide_during_a_show_is_ignored_and_a_second_show_runs_the_whole_animation_again()
    {
        var f = new WindowsFixture();
        var w = f.Window(0);
        w.ShowWindow();
        f.Seconds(0.2f);
        // Comes while the show is running, so it has no effect: 0.4 s later the window is idle and
        // in place.
        w.HideWindow();
        f.Seconds(0.4f);
        Assert.False(w.bProcess);
        Assert.Equal(0, w.tran!.AnchoredPosition.Y, 2);
        w.ShowWindow();
        f.Seconds(0.45f);
        // The window is already at 0 and does not move, yet it stays busy; the flag falls between
        // 0.45 and 0.55 s after the call.
        Assert.True(w.bProcess, "a repeated show keeps the window busy for its full length");
        Assert.Equal(0, w.tran.AnchoredPosition.Y, 2);
        f.Seconds(0.1f);
        Assert.False(w.bProcess);
    }

    [Fact]
    public void The_main_menu_flies_its_parts_in_and_out_and_its_background_stops_at_nine_tenths()
    {
        var host = new Knockabout.Engine.GameHost();
        host.Objects.BeginBuild();
        UIRect R(string name, float x, float y)
        {
            var o = host.Objects.Create(name);
            return o.AddComponent(new UIRect { AnchoredPosition = new(x, y) });
        }
        var bgObj = host.Objects.Create("bg");
        bgObj.AddComponent<UIRect>();
        var bg = bgObj.AddComponent(new Image { Color = Color.Black.WithAlpha(0) });
        // Transparent and switched off at the start, so the show must switch it on before its fade
        // can be seen.
        bgObj.SetActive(false);
        var menu = host.Objects.Create("Menu").AddComponent(new MainMenu
        {
            animSpeed = 0.5f,
            bg = bg,
            logo = R("logo", 0, 1000),
            logoPostion = 250,
            logoK = R("logoK", 1000, 0),
            logoKPos = -400,
            settingsB = R("settings", 1000, 0),
            settingsPos = 450,
            buttons = R("buttons", 1000, 0),
            tran = R("tran", 0, 1000),
        });
        host.Objects.EndBuild();
        menu.ShowWindow();
        Assert.True(bgObj.ActiveSelf);
        // At 60 frames a second, animSpeed 0.5 takes 30 frames; one more lets the animation
        // finish.
        host.RunFrames(31);
        Assert.False(menu.bProcess);
        Assert.Equal(250, menu.logo!.AnchoredPosition.Y, 2);
        Assert.Equal(-400, menu.logoK!.AnchoredPosition.X, 2);
        Assert.Equal(450, menu.settingsB!.AnchoredPosition.X, 2);
        // No target is set for the buttons, which come to rest at 0.
        Assert.Equal(0, menu.buttons!.AnchoredPosition.X, 2);
        Assert.Equal(0.9f, bg.Alpha, 3);
        // The menu moves its parts but not tran, which keeps its exact starting value.
        Assert.Equal(1000, menu.tran!.AnchoredPosition.Y);
        menu.HideWindow();
        host.RunFrames(31);
        Assert.False(bgObj.ActiveSelf);
        // Each part goes back to the 1000 it started from, the logo along Y and the others along
        // X.
        Assert.Equal(1000, menu.logo.AnchoredPosition.Y, 2);
        Assert.Equal(1000, menu.logoK.AnchoredPosition.X, 2);
        Assert.Equal(1000, menu.settingsB.AnchoredPosition.X, 2);
        Assert.Equal(1000, menu.buttons.AnchoredPosition.X, 2);
        Assert.Equal(0f, bg.Alpha, 3);
    }
}
