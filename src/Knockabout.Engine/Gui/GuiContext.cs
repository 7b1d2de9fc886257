using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Gui;

/// <summary>
/// The immediate-mode GUI of one frame: each call records a <see cref="GuiCommand"/> for the renderer and
/// the controls answer from the pointer. A button is clicked when the pointer comes up on it after going
/// down on it. Rectangles are in screen pixels, origin top left.
/// </summary>
public sealed class GuiContext
{
    private readonly List<GuiCommand> _commands = new();
    private readonly List<Rect> _controls = new();
    private InputState? _input;
    private Vector2 _pressPoint;
    private bool _pressKnown;
    // The keyboard's focus among the overlays' controls, counted in the order they are made each pass.
    private bool _keyboardPass;
    private int _controlIndex, _keyboardControls;
    private bool _confirm;

    /// <summary>The overlay control with the keyboard's (and the controller's) focus, by its place in the pass; -1 for none.</summary>
    public int FocusIndex { get; private set; } = -1;

    /// <summary>The text of the focused control in the latest pass, or null.</summary>
    public string? FocusedText { get; private set; }

    internal GuiContext() { }

    /// <summary>The look of the controls that follow; reset to the default skin each frame.</summary>
    public GuiSkin Skin { get; set; } = GuiSkin.CreateDefault();

    internal GuiSkin DefaultSkin { get; } = GuiSkin.CreateDefault();

    /// <summary>False: the controls that follow are drawn but do not answer the pointer.</summary>
    public bool Enabled { get; set; } = true;

    public IReadOnlyList<GuiCommand> Commands => _commands;

    /// <summary>The rectangles of the interactive controls and boxes of the latest pass (they count as UI under the pointer).</summary>
    internal IReadOnlyList<Rect> ControlRects => _controls;

    internal void Begin(InputState input)
    {
        _input = input;
        _commands.Clear();
        _controls.Clear();
        Skin = DefaultSkin;
        Enabled = true;
        Shield = null;
        if (input.RawPointerDown)
        {
            _pressPoint = input.PointerPosition;
            _pressKnown = true;
        }
    }

    /// <summary>
    /// The overlays' part of the pass begins: Tab and the D-pad move the focus through their controls,
    /// Enter or the south button presses the focused one; a press of the pointer lets the focus go.
    /// </summary>
    internal void BeginKeyboard()
    {
        _keyboardPass = true;
        _controlIndex = 0;
        _confirm = false;
        FocusedText = null;
        if (_input is not { } input || _keyboardControls == 0)
        {
            FocusIndex = -1;
            return;
        }
        if (input.RawPointerDown) FocusIndex = -1;
        if (InputActions.Pressed(input, GameAction.FocusNext)) FocusIndex = FocusIndex < 0 ? 0 : (FocusIndex + 1) % _keyboardControls;
        else if (InputActions.Pressed(input, GameAction.FocusPrevious)) FocusIndex = FocusIndex <= 0 ? _keyboardControls - 1 : FocusIndex - 1;
        _confirm = FocusIndex >= 0 && InputActions.Pressed(input, GameAction.Confirm);
    }

    internal void EndKeyboard()
    {
        _keyboardControls = _controlIndex;
        if (FocusIndex >= _keyboardControls) FocusIndex = -1;
        _keyboardPass = false;
    }

    internal void End()
    {
        if (_input is { RawPointerHeld: false }) _pressKnown = false;
    }

    /// <summary>
    /// While set, controls under this rectangle (or pressed inside it) do not answer the pointer: an
    /// overlay drawn later in the pass lies there. Cleared when the pass begins.
    /// </summary>
    internal Rect? Shield { get; set; }

    private Vector2 Pointer => _input?.PointerPosition ?? new Vector2(-1, -1);

    public void Label(Rect rect, string text) =>
        _commands.Add(new GuiCommand(GuiCommandKind.Label, rect, text, Color.Clear, Skin.TextColor, Skin.FontSize, Skin.LabelAlignment));

    public void Box(Rect rect, string text = "")
    {
        _controls.Add(rect);
        _commands.Add(new GuiCommand(GuiCommandKind.Box, rect, text, Skin.BoxColor, Skin.TextColor, Skin.FontSize, TextAnchor.UpperCenter));
    }

    /// <summary>Draws a button; true in the frame it is clicked.</summary>
    public bool Button(Rect rect, string text)
    {
        bool clicked = Control(rect, out var fill, Skin.ButtonColor);
        if (_keyboardPass && _controlIndex - 1 == FocusIndex) FocusedText = text;
        _commands.Add(new GuiCommand(GuiCommandKind.Button, rect, text, fill, Skin.TextColor, Skin.FontSize, TextAnchor.MiddleCenter));
        return clicked;
    }

    /// <summary>
    /// A grid of buttons, <paramref name="columns"/> to a row, filling <paramref name="rect"/>; answers the
    /// index clicked this frame, else <paramref name="selected"/>.
    /// </summary>
    public int SelectionGrid(Rect rect, int selected, IReadOnlyList<string> texts, int columns)
    {
        if (texts.Count == 0) return selected;
        columns = Math.Max(1, Math.Min(columns, texts.Count));
        int rows = (texts.Count + columns - 1) / columns;
        float w = rect.Width / columns, h = rect.Height / rows;
        int result = selected;
        for (int i = 0; i < texts.Count; i++)
        {
            var cell = new Rect(rect.X + (i % columns) * w, rect.Y + (i / columns) * h, w, h);
            var normal = i == selected ? Skin.SelectedColor : Skin.ButtonColor;
            if (Control(cell, out var fill, normal)) result = i;
            if (_keyboardPass && _controlIndex - 1 == FocusIndex) FocusedText = texts[i];
            if (i == selected && !(_keyboardPass && _controlIndex - 1 == FocusIndex)) fill = Skin.SelectedColor;
            _commands.Add(new GuiCommand(GuiCommandKind.GridCell, cell, texts[i], fill, Skin.TextColor, Skin.FontSize, TextAnchor.MiddleCenter));
        }
        return result;
    }

    private bool Control(Rect rect, out Color fill, Color normal)
    {
        _controls.Add(rect);
        fill = normal;
        if (_keyboardPass && _controlIndex++ == FocusIndex)
        {
            // The focus shows in its own colour; a confirm presses it.
            fill = Skin.FocusColor;
            if (_confirm && Enabled)
            {
                _confirm = false;
                return true;
            }
        }
        if (!Enabled || _input is null) return false;
        var p = Pointer;
        if (Shield is { } shield && (shield.Contains(p) || (_pressKnown && shield.Contains(_pressPoint)))) return false;
        bool over = rect.Contains(p);
        bool pressedHere = _pressKnown && rect.Contains(_pressPoint);
        if (over) fill = Skin.ButtonHoverColor;
        if (pressedHere && _input.RawPointerHeld) fill = Skin.ButtonActiveColor;
        return pressedHere && over && _input.RawPointerUp;
    }
}
