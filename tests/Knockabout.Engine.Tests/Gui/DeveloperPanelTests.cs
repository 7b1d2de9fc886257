/*
 * Drives the developer panel through a headless host, with key presses and taps scripted for given
 * frames. The constructor gives the panel a sample option set and adds a probe to the scene, which
 * shows what input gets past the panel. Helpers find a button by its text among the drawn GUI
 * commands, script a tap on its centre and run a few frames, so the panel must be open and drawn
 * before a button can be looked up. Tests then read the option values, the panel's state or the
 * log.
 */
using System.ComponentModel;
using System.Numerics;
using Knockabout.Engine.Gui;
using Knockabout.Engine.Input;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.Gui;

public sealed class DeveloperPanelTests
{
    /// <summary>An option set as a game would write one.</summary>
    public sealed class Options
    {
        /// <summary>
        /// Public fields are not options: neither this nor the next one appears in the expected
        /// list, although both are integers.
        /// </summary>
        public int presses;
        public int hidden = 3;

        [Category("Graphics")]
        public int Width { get; set; } = 800;

        [Category("Cheats")]
        public int Lives { get; set; } = 3;

        // Read-only and not an integer: neither is an option.
        public int ReadOnly => hidden;
        public string Name { get; set; } = "";

        [Category("Cheats")]
        public void AddLife() => Lives++;

        [Category("Graphics")]
        public void Apply() => presses++;

        /// <summary>
        /// With no category attribute it is listed under Misc, after the named categories.
        /// </summary>
        public void Uncategorised() { }

        // Takes an argument, returns a value: not operations the panel can press.
        public void Say(string text) => _ = text;
        public int Twice() => 2 * Lives;
    }

    /// <summary>Records whether the scene saw the pointer go down, and a control of its own under the panel.</summary>
    private sealed class SceneProbe : GuiComponent
    {
        public int SceneDowns;
        public int ControlClicks;
        /// <summary>
        /// Empty until a test places it, and drawn from there in the next frame.
        /// </summary>
        public Rect ControlRect;

        protected internal override void OnFrame()
        {
            // Reads the input as the scene gets it, so a press taken by the panel must not show up
            // here.
            if (Host.Input.PointerDown) SceneDowns++;
        }

        public override void OnGui(GuiContext gui)
        {
            if (gui.Button(ControlRect, "UNDER")) ControlClicks++;
        }
    }

    private readonly ScriptedInput _input = new();
    private readonly GameHost _host;
    private readonly DeveloperPanel _panel;
    private readonly Options _options = new();
    private readonly SceneProbe _probe;

    /// <summary>
    /// The test framework makes a new instance for each test case, so option values, counters and
    /// the panel's open state do not carry over.
    /// </summary>
    public DeveloperPanelTests()
    {
        _host = new GameHost(new HostOptions { Input = _input });
        _panel = _host.GetSystem<DeveloperPanel>();
        _panel.OptionSet = _options;
        _host.Scenes.Register(0, "Scene", _ => { });
        _host.Start(0);
        _probe = _host.Objects.Create("Probe").AddComponent(new SceneProbe());
    }

    /// <summary>
    /// Scripted input is tied to absolute frame numbers, so this is worked out afresh at each use;
    /// an event set for a frame already run would be missed.
    /// </summary>
    private long Next => _host.Time.FrameCount + 1;

    /// <summary>
    /// Single throws when no button or more than one has this text, so it suits unique captions but
    /// not the step buttons, which repeat on each integer's row.
    /// </summary>
    private GuiCommand Command(string text) => _host.GetSystem<UISystem>().GuiCommands.Single(c => c.Text == text && c.Kind == GuiCommandKind.Button);

    private void Click(string text)
    {
        var at = Command(text).Rect.Center;
        _input.Tap(Next, at);
        _host.RunFrames(3);
    }

    /// <summary>
    /// The key toggles, so this works from the closed state; a second call would close the panel
    /// and fail the assertion.
    /// </summary>
    private void Open()
    {
        _input.PressKey(Next, DeveloperPanel.ToggleKey);
        _host.RunFrames(2);
        Assert.True(_panel.IsOpen);
    }

    [Fact]
    public void The_panel_lists_integer_properties_and_operations_by_category_under_their_own_names()
    {
        Assert.Equal(new[] { "Graphics", "Cheats", "Misc" }, _panel.Categories);
        // Within a category the property comes before the operation. The list is exact, so it also
        // proves that the fields, the read-only and string properties, and the methods with an
        // argument or a result are left out.
        Assert.Equal(new[] { "Graphics/Width", "Graphics/Apply", "Cheats/Lives", "Cheats/AddLife", "Misc/Uncategorised" },
            _panel.Options.Select(o => o.ToString()));
        Assert.True(_panel.Find("Width")!.IsInteger);
        Assert.False(_panel.Find("Apply")!.IsInteger);
    }

    [Fact]
    public void The_toggle_key_opens_and_closes_it_and_it_draws_only_while_open()
    {
        _host.RunFrames(2);
        Assert.DoesNotContain(_host.GetSystem<UISystem>().GuiCommands, c => c.Text == DeveloperPanel.Title);
        Open();
        var commands = _host.GetSystem<UISystem>().GuiCommands;
        Assert.Contains(commands, c => c.Kind == GuiCommandKind.Box && c.Text == DeveloperPanel.Title);
        Assert.Contains(commands, c => c.Kind == GuiCommandKind.Label && c.Text == "Cheats");
        // An integer's current value is itself a button, which is why other tests can find Width
        // by the text 800.
        Assert.Contains(commands, c => c.Kind == GuiCommandKind.Button && c.Text == "800");
        _input.PressKey(Next, DeveloperPanel.ToggleKey);
        _host.RunFrames(2);
        Assert.False(_panel.IsOpen);
        Assert.DoesNotContain(_host.GetSystem<UISystem>().GuiCommands, c => c.Text == DeveloperPanel.Title);
    }

    [Fact]
    public void A_button_runs_its_operation_once_and_the_scene_never_hears_the_press()
    {
        Open();
        // The scene's own control lies under the panel's AddLife button.
        _probe.ControlRect = Command("AddLife").Rect;
        // Draws the scene's control at its new place before the click, so that it really lies
        // under the panel's button when the press comes.
        _host.RunFrames(1);
        Click("AddLife");
        // Lives starts at 3, so 4 means one run; an operation repeated on press and release would
        // give 5.
        Assert.Equal(4, _options.Lives);
        Assert.Equal(0, _probe.SceneDowns);
        Assert.Equal(0, _probe.ControlClicks);

        // Outside the panel the scene hears the pointer as before.
        _input.Tap(Next, new Vector2(100, 600));
        _host.RunFrames(3);
        Assert.Equal(1, _probe.SceneDowns);
    }

    [Theory]
    [InlineData(Key.Tab, Key.Enter)]
    [InlineData(Key.PadDown, Key.PadSouth)]
    public void The_keyboard_or_a_controller_moves_through_the_panel_and_presses_its_buttons(Key next, Key press)
    {
        Open();
        var gui = _host.GetSystem<UISystem>().ImmediateGui;
        // The limit of 40 moves makes a focus that never reaches the button fail at the assertion
        // below instead of looping for ever.
        for (int i = 0; i < 40 && gui.FocusedText != "AddLife"; i++)
        {
            _input.PressKey(Next, next);
            _host.RunFrames(1);
        }
        Assert.Equal("AddLife", gui.FocusedText);
        _input.PressKey(Next, press);
        _host.RunFrames(1);
        Assert.Equal(4, _options.Lives);
        // The panel has the keys: the scene's own focus did not move meanwhile.
        Assert.Null(_host.GetSystem<UISystem>().Focused);
        // A click lets the focus go.
        _input.Tap(Next, new Vector2(100, 600));
        _host.RunFrames(2);
        // -1 stands for no focused control.
        Assert.Equal(-1, gui.FocusIndex);
    }

    [Theory]
    [InlineData("+", 801)]
    [InlineData("-", 799)]
    public void The_step_buttons_change_an_integer_by_one(string button, int expected)
    {
        Open();
        var row = Command("800").Rect;
        // Width and Lives both have step buttons, so the one wanted is picked by its height: less
        // than 1 away from the row of the 800 button.
        var step = _host.GetSystem<UISystem>().GuiCommands.First(c => c.Text == button && MathF.Abs(c.Rect.Y - row.Y) < 1);
        _input.Tap(Next, step.Rect.Center);
        _host.RunFrames(3);
        Assert.Equal(expected, _options.Width);
    }

    [Theory]
    [InlineData(new[] { Key.Alpha1, Key.Alpha2, Key.Alpha8, Key.Alpha0, Key.Enter }, 1280)]
    [InlineData(new[] { Key.Alpha1, Key.Alpha2, Key.Backspace, Key.Alpha5, Key.Enter }, 15)]
    [InlineData(new[] { Key.Alpha9, Key.Escape }, 800)]
    [InlineData(new[] { Key.Enter }, 800)]
    public void A_value_is_typed_after_a_click_on_it(Key[] keys, int expected)
    {
        Open();
        Click("800");
        Assert.Same(_panel.Find("Width"), _panel.Editing);
        foreach (var k in keys)
        {
            _input.PressKey(Next, k);
            // Keys go in one at a time with frames between them, so they arrive in order. The
            // first digit replaces the old value: 1, 2, Backspace, 5 gives 15, not 80015. Escape
            // drops what was typed, and Enter with nothing typed keeps 800.
            _host.RunFrames(2);
        }
        Assert.Equal(expected, _options.Width);
        Assert.Null(_panel.Editing);
    }

    [Fact]
    public void An_operation_that_throws_is_logged_and_the_frame_goes_on()
    {
        // Swapping the option set before opening replaces the sample options, so the panel offers
        // Fail.
        _panel.OptionSet = new Throwing();
        Open();
        Click("Fail");
        Assert.Contains(_host.MemoryLog!.Lines, l => l.Text == "Developer option Fail failed: no");
        _host.RunFrames(2);
        // The panel stays open and keeps running after the failure.
        Assert.True(_panel.IsOpen);
    }

    public sealed class Throwing
    {
        public void Fail() => throw new InvalidOperationException("no");
    }
}
