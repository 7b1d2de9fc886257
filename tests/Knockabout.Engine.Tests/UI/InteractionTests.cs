/*
 * Drives a host with scripted pointer input and checks how buttons, sliders and immediate-mode
 * controls answer. A test builds a UIFixture, hangs elements on its canvas, queues pointer events
 * by frame number, then runs frames and reads click lists, states or values. Frame numbers count
 * on across successive RunFrames calls, so one script can be checked in stages. The slider and
 * label tests also set values or search directly, with no frame in between.
 */
using System.Numerics;
using Knockabout.Engine.Gui;
using Knockabout.Engine.Input;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.UI;

public sealed class InteractionTests
{
    /// <summary>
    /// The middle of the fixture's 1280x720 screen, where an element with no position of its own is
    /// centred.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void A_tap_on_a_button_clicks_it_once_when_the_pointer_comes_up()
    {
        var f = new UIFixture();
        var (button, clicks) = f.Button("Play");
        f.Input.Tap(2, Centre);

        // Stops while the pointer is still down: the press is queued for frame 2, and the release
        // has not been played yet.
        f.Host.RunFrames(2);
        Assert.Empty(clicks);
        Assert.True(f.UI.PointerOverUI);
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Equal(button.PressedColor, button.TargetGraphic!.Tint);

        f.Host.RunFrames(3);
        Assert.Equal(new[] { "Play" }, clicks);
        Assert.Equal(SelectionState.Highlighted, button.State);
    }

    [Fact]
    public void Only_the_topmost_target_under_the_pointer_gets_the_click()
    {
        var f = new UIFixture();
        var clicks = new List<string>();
        // Both buttons write to one list, so it records the order of clicks across them. Under
        // spans x 540..740 and Over, created later and so on top, spans 590..790.
        f.Button("Under", clicks: clicks);
        f.Button("Over", pos: new Vector2(50, 0), clicks: clicks);
        // x = 640 lies in both buttons, x = 550 only in Under, and (20, 20) in neither.
        f.Input.Tap(2, Centre).Tap(5, 550, 360).Tap(8, 20, 20);

        f.Host.RunFrames(3);
        Assert.Equal(new[] { "Over" }, clicks);
        f.Host.RunFrames(3);
        Assert.Equal(new[] { "Over", "Under" }, clicks);
        f.Host.RunFrames(3);
        Assert.Equal(2, clicks.Count);
        Assert.False(f.UI.PointerOverUI);
    }

    [Fact]
    public void Coming_up_off_the_button_does_not_click()
    {
        var f = new UIFixture();
        var (_, clicks) = f.Button("Play");
        // The press lands on the button and the pointer leaves it a frame before the release, so
        // press and release have different targets.
        f.Input.At(2, s => { s.PointerPosition = Centre; s.Press(Key.PrimaryPointer); })
               .At(3, s => s.PointerPosition = new Vector2(10, 10))
               .At(4, s => s.Release(Key.PrimaryPointer));
        f.Host.RunFrames(5);
        Assert.Empty(clicks);
    }

    [Theory]
    [InlineData("button off", true, false)]     // not interactable: it still catches the pointer but does nothing
    [InlineData("group not interactable", true, false)]
    [InlineData("group lets the pointer through", false, false)]
    [InlineData("image not a raycast target", false, false)]
    [InlineData("plain", true, true)]
    public void Interactable_and_raycast_switches_decide_whether_a_tap_clicks(string setUp, bool overUI, bool clicked)
    {
        var f = new UIFixture();
        var (button, clicks) = f.Button("Play");
        switch (setUp)
        {
            case "button off": button.Interactable = false; break;
            case "group not interactable": button.SceneObject.AddComponent(new CanvasGroup { Interactable = false }); break;
            case "group lets the pointer through": button.SceneObject.AddComponent(new CanvasGroup { BlocksRaycasts = false }); break;
            case "image not a raycast target": button.TargetGraphic!.RaycastTarget = false; break;
        }
        f.Input.Tap(2, Centre);
        f.Host.RunFrames(2);
        Assert.Equal(overUI, f.UI.PointerOverUI);
        // The release falls in these frames. The count is compared before button.Click() below,
        // because a click from code would add to the same list.
        f.Host.RunFrames(2);
        Assert.Equal(clicked, clicks.Count == 1);
        // From code only the interactable switches count.
        Assert.Equal(setUp is not ("button off" or "group not interactable"), button.Click());
    }

    [Fact]
    public void Slider_notifies_changes_from_code_but_not_repeats_or_quiet_sets()
    {
        var f = new UIFixture();
        // The range is lopsided and reaches below zero, so that clamping is tested against
        // MaxValue and not against a 0..1 default.
        var slider = f.Rect("slider").SceneObject.AddComponent(new Slider { MinValue = -80, MaxValue = 20 });
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Value = 1f;
        slider.Value = 1f;
        // The quiet set changes the value to 5 but must leave no entry in seen.
        slider.SetValueWithoutNotify(5f);
        // Clamped to MaxValue, so listeners get 20 and not the 100 that was asked for.
        slider.Value = 100f;
        slider.WholeNumbers = true;
        // Rounds to 4 because WholeNumbers is on. Turning it on left the value at 20, already
        // whole, so that step adds no entry.
        slider.Value = 3.6f;

        Assert.Equal(new[] { 1f, 20f, 4f }, seen);
        Assert.Equal(4f, slider.Value);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_and_moves_its_fill()
    {
        var f = new UIFixture();
        var track = f.Rect("slider", size: new Vector2(400, 20)); // spans x 440..840
        var fill = f.Rect("fill", track.Transform);
        fill.Stretch();
        track.SceneObject.AddComponent(new Image());
        // The slider keeps its default range, so its value equals the fraction of the track: (540
        // - 440) / 400 = 0.25 and (740 - 440) / 400 = 0.75.
        var slider = track.SceneObject.AddComponent(new Slider { FillRect = fill });
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        f.Input.At(2, s => { s.PointerPosition = new Vector2(540, 360); s.Press(Key.PrimaryPointer); })
               .At(3, s => s.PointerPosition = new Vector2(740, 300)) // off the track vertically: still dragging
               .At(4, s => { s.PointerPosition = new Vector2(900, 360); s.Release(Key.PrimaryPointer); })
               .At(6, s => s.PointerPosition = new Vector2(440, 360));
        f.Host.RunFrames(7);

        // Neither the release at x = 900 nor the later move to x = 440 may add an entry: the first
        // would give 1 and the second 0 if the slider still followed the pointer.
        Assert.Equal(new[] { 0.25f, 0.75f }, seen);
        Assert.Equal(0.75f, fill.AnchorMax.X, 4);
    }

    [Fact]
    public void Find_button_by_label_skips_hidden_and_disabled_buttons()
    {
        var f = new UIFixture();
        // With the canvas centre as origin and y pointing up, 1000 units puts the window wholly
        // above the 720-high screen, and its children with it.
        var offscreen = f.Rect("window", pos: new Vector2(0, 1000));
        // Created before the visible button with the same label, so a search that simply took the
        // first match would return this one.
        f.Button("Play", offscreen.Transform);
        var (visible, _) = f.Button("Play", pos: new Vector2(-300, 0));
        f.Button("Shop").Button.SceneObject.SetActive(false);
        f.Button("Quit").Button.SceneObject.AddComponent(new CanvasGroup { Alpha = 0 });
        f.Button("Off").Button.Interactable = false;
        f.Button("Credits", offscreen.Transform);

        Assert.Same(visible, f.UI.FindButtonByLabel("Play"));
        Assert.Null(f.UI.FindButtonByLabel("Shop"));
        Assert.Null(f.UI.FindButtonByLabel("Quit"));
        Assert.Null(f.UI.FindButtonByLabel("Off"));
        Assert.Null(f.UI.FindButtonByLabel("Credits"));
        // The match is case-sensitive.
        Assert.Null(f.UI.FindButtonByLabel("play"));
        Assert.Equal("Play", visible.Label);

        // Once the window slides in, its button is found, and a tap on its centre clicks it.
        offscreen.AnchoredPosition = new Vector2(300, 0);
        // The window now spans x 840..1040, clear of the buttons left at the canvas centre. Its
        // own Play button lies in the same place as Credits but was created earlier, so Credits is
        // on top and gets the tap.
        var credits = f.UI.FindButtonByLabel("Credits");
        Assert.NotNull(credits);
        var clicked = false;
        credits.OnClick.AddListener(() => clicked = true);
        f.Input.Tap(2, credits.ScreenCenter);
        f.Host.RunFrames(3);
        Assert.True(clicked);
    }

    private sealed class Panel : GuiComponent
    {
        public int Clicks;
        public int Selected;

        public override void OnGui(GuiContext gui)
        {
            gui.Box(new Rect(10, 10, 300, 200), "Options");
            // The button reports a click through its return value, so it must be true in just one
            // OnGui call per tap for Clicks to stay at 1.
            if (gui.Button(new Rect(20, 40, 100, 30), "Add money")) Clicks++;
            // The grid keeps no selection itself: it takes the current index and returns the new
            // one, which has to be stored for the next call.
            Selected = gui.SelectionGrid(new Rect(20, 100, 200, 60), Selected, new[] { "Low", "Mid", "High", "Ultra" }, 2);
        }
    }

    [Fact]
    public void Immediate_mode_button_and_grid_answer_taps_and_record_their_drawing()
    {
        var f = new UIFixture();
        var panel = f.Host.Objects.Create("panel").AddComponent<Panel>();
        // The points fall in the button, outside the box altogether, and in the grid.
        f.Input.Tap(2, 50, 50).Tap(5, 500, 500).Tap(8, 170, 145);

        f.Host.RunFrames(3);
        Assert.Equal(1, panel.Clicks);
        Assert.True(f.UI.PointerOverUI);
        var cmds = f.UI.GuiCommands;
        // Commands are listed in call order, and Box is the first call in OnGui.
        Assert.Equal(GuiCommandKind.Box, cmds[0].Kind);
        Assert.Contains(cmds, c => c.Kind == GuiCommandKind.Button && c.Text == "Add money");
        Assert.Equal(4, cmds.Count(c => c.Kind == GuiCommandKind.GridCell));

        f.Host.RunFrames(3);
        Assert.Equal(1, panel.Clicks);
        Assert.False(f.UI.PointerOverUI);

        f.Host.RunFrames(3);
        // Two columns over 200x60 give cells of about 100x30. The tap at (170, 145) is 150 across
        // and 45 down from the grid's corner, so column 1, row 1, and index 1 * 2 + 1 = 3.
        Assert.Equal(3, panel.Selected); // second row, second column
        Assert.Equal(1, panel.Clicks);

        panel.Enabled = false;
        // The command list is rebuilt by a frame, so one has to run before the disabled panel's
        // drawing is gone.
        f.Host.RunFrame(1 / 60.0);
        Assert.Empty(f.UI.GuiCommands);
    }
}
