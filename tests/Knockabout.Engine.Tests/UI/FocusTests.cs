/*
 * Drives the UI through a running host with scripted keys and checks which control has the focus
 * and which buttons were clicked. Each test lays out controls, runs a frame, then sends keys one
 * frame at a time through Press and reads Focused, ShowFocus and FocusTookConfirm. The clicks list
 * is shared by the buttons of a test and records labels in the order they were pressed.
 */
using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.UI;

/// <summary>The keyboard's and the controller's focus: moving it in reading order, pressing with it, and where it may not go.</summary>
public sealed class FocusTests
{
    // Two rows: "Left" and "Right" side by side at the top, "Below" under them; positions are from the centre, y up.
    private static (UIFixture F, List<string> Clicks, Button Left, Button Right, Button Below) ThreeButtons()
    {
        var f = new UIFixture();
        var clicks = new List<string>();
        // Created in the reverse of reading order, so the tests pass only if the order comes from
        // the positions: higher rows first, then left to right.
        var below = f.Button("Below", pos: new Vector2(0, -200), clicks: clicks).Button;
        var right = f.Button("Right", pos: new Vector2(250, 100), clicks: clicks).Button;
        var left = f.Button("Left", pos: new Vector2(-250, 100), clicks: clicks).Button;
        return (f, clicks, left, right, below);
    }

    private static void Press(UIFixture f, Key key)
    {
        // Input is scheduled by frame number, so the key is set for the next frame and exactly
        // that frame is run. Two calls therefore give two separate presses.
        f.Input.PressKey(f.Host.Time.FrameCount + 1, key);
        f.Host.RunFrames(1);
    }

    /// <summary>
    /// The order is a ring. With no focus yet, a forward key enters at Left and a backward key at
    /// Below, and a fourth Tab wraps from Below to Left. In the last row, PadDown enters at Left,
    /// PadRight goes to Right and PadUp returns to Left.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Tab }, "Left")]
    [InlineData(new[] { Key.Tab, Key.Tab }, "Right")]
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab }, "Below")]
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab }, "Left")]
    [InlineData(new[] { Key.Down, Key.Down }, "Right")]
    [InlineData(new[] { Key.Up }, "Below")]
    [InlineData(new[] { Key.PadDown, Key.PadRight, Key.PadUp }, "Left")]
    public void The_focus_goes_round_the_buttons_in_reading_order_and_Enter_presses_it(Key[] moves, string expected)
    {
        var (f, clicks, _, _, _) = ThreeButtons();
        f.Host.RunFrames(1);
        foreach (var k in moves) Press(f, k);
        Assert.Equal(expected, f.UI.Focused is Button b ? b.Label : null);
        Assert.True(f.UI.ShowFocus);

        Press(f, Key.Enter);
        Assert.Equal(new[] { expected }, clicks);
        Assert.True(f.UI.FocusTookConfirm);
        // The focus stays on the button after Enter, so the controller's button presses the same
        // one again.
        Press(f, Key.PadSouth);
        Assert.Equal(new[] { expected, expected }, clicks);
    }

    [Fact]
    public void Shift_Tab_goes_back_and_the_arrows_are_left_alone_where_the_game_takes_them()
    {
        var (f, _, left, right, below) = ThreeButtons();
        f.Host.RunFrames(1);
        // Shift is held, not tapped, so it covers both Tab presses below: the first enters at the
        // end, on Below, and the second steps back to Right.
        f.Input.At(f.Host.Time.FrameCount + 1, s => s.Press(Key.LeftShift));
        Press(f, Key.Tab);
        Assert.Same(below, f.UI.Focused);
        Press(f, Key.Tab);
        Assert.Same(right, f.UI.Focused);

        // Turns off the arrow and pad moves to left and right, while PadDown still works. Had
        // PadLeft been taken, the focus would be on Left and PadDown would lead to Right, not
        // Below.
        f.Host.Input.ArrowsMoveFocus = false;
        f.Input.At(f.Host.Time.FrameCount + 1, s => s.Release(Key.LeftShift));
        Press(f, Key.Right);
        Press(f, Key.PadLeft);
        Assert.Same(right, f.UI.Focused);
        Press(f, Key.PadDown);
        Assert.Same(below, f.UI.Focused);
        Assert.NotSame(left, f.UI.Focused);
    }

    [Fact]
    public void Enter_without_a_focus_presses_nothing_and_a_hidden_or_covered_button_loses_it()
    {
        var (f, clicks, left, _, below) = ThreeButtons();
        f.Host.RunFrames(1);
        // Three buttons are showing, so the rule for a lone button does not apply and Enter has no
        // target.
        Press(f, Key.Enter);
        Assert.Empty(clicks);
        Assert.False(f.UI.FocusTookConfirm);

        Press(f, Key.Tab);
        Assert.Same(left, f.UI.Focused);
        // The focus must be dropped before Enter is handled in the same frame, or the hidden
        // button would be clicked.
        left.SceneObject.SetActive(false);
        Press(f, Key.Enter);
        Assert.Null(f.UI.Focused);
        Assert.Empty(clicks);

        // A panel over "Below" (a window on top) hides it from the focus.
        f.Image("Cover", pos: new Vector2(0, -200), size: new Vector2(400, 200));
        Assert.True(f.UI.Focus(null));
        // Left is still hidden, so the order would be Right, then Below: two Tabs would land on
        // Below if the cover did not rule it out.
        Press(f, Key.Tab);
        Press(f, Key.Tab);
        Assert.NotSame(below, f.UI.Focused);
        Assert.False(f.UI.Focus(below));
    }

    // A window with one button (OK, CONTINUE) answers Enter without the focus first stepping onto it; not
    // the controller's south button, which throws in play, and not a button half off the screen, sliding.
    [Theory]
    [InlineData(Key.Enter, 0f, 1)]
    [InlineData(Key.PadSouth, 0f, 0)]
    [InlineData(Key.Enter, 600f, 0)]
    public void Enter_presses_a_lone_button_on_the_screen(Key key, float x, int expected)
    {
        var f = new UIFixture();
        var (_, clicks) = f.Button("OK", pos: new Vector2(x, 0));
        f.Host.RunFrames(1);
        Press(f, key);
        Assert.Equal(expected, clicks.Count);
        Assert.Equal(expected == 1, f.UI.FocusTookConfirm);

        // A second button ends the lone-button rule, so a further Enter without a focus must leave
        // the count as it was.
        f.Button("Another", pos: new Vector2(0, -200));
        f.Host.RunFrames(1);
        Press(f, Key.Enter);
        Assert.Equal(expected, clicks.Count);
    }

    [Fact]
    public void The_focus_shows_only_after_a_key_or_button_and_a_slider_moves_with_left_and_right()
    {
        var f = new UIFixture();
        var r = f.Rect("Slider", pos: new Vector2(0, 0), size: new Vector2(400, 40));
        r.SceneObject.AddComponent(new Image());
        var slider = r.SceneObject.AddComponent(new Slider { MinValue = 0, MaxValue = 1 });
        // Starts in the middle, so that a step either way has room before the ends of the range.
        slider.SetValueWithoutNotify(0.5f);
        f.Button("Under", pos: new Vector2(0, -200));
        f.Host.RunFrames(1);
        Press(f, Key.Tab);
        Assert.Same(slider, f.UI.Focused);
        Press(f, Key.Right);
        // One press moves the value by 0.1 here, from 0.5 to 0.6, and the two presses to the left
        // bring it to 0.4. Compared to three decimals because float steps are not exact.
        Assert.Equal(0.6f, slider.Value, 3);
        Press(f, Key.PadLeft);
        Press(f, Key.PadLeft);
        Assert.Equal(0.4f, slider.Value, 3);
        // The slider uses left and right itself, where on a button they would move the focus; up
        // and down still leave it.
        Assert.Same(slider, f.UI.Focused);
        Press(f, Key.Down);
        Assert.NotSame(slider, f.UI.Focused);

        Assert.True(f.UI.ShowFocus);
        // The mark was showing just before, so its going out is the work of the pointer.
        f.Input.Tap(f.Host.Time.FrameCount + 1, 5, 5);
        f.Host.RunFrames(2);
        Assert.False(f.UI.ShowFocus);
    }
}
