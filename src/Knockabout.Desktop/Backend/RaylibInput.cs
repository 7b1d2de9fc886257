using System.Numerics;
using Knockabout.Engine.Input;
using Raylib_cs;

namespace Knockabout.Desktop.Backend;

/// <summary>
/// The window's input: the left mouse button (or the first touch) as the primary pointer, the right
/// button as the secondary one, and the keyboard. Presses and releases are passed on as edges, so a
/// bot or a script polled after it can press too.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private bool _touching;
    private bool _started;
    private Vector2 _lastMouse;
    private bool _padWas;
    private Vector2 _stickWas;

    private const int Pad = 0;

    private static readonly (Key Key, GamepadButton Button)[] PadButtons =
    [
        (Key.PadSouth, GamepadButton.RightFaceDown), (Key.PadEast, GamepadButton.RightFaceRight),
        (Key.PadWest, GamepadButton.RightFaceLeft), (Key.PadNorth, GamepadButton.RightFaceUp),
        (Key.PadLeftShoulder, GamepadButton.LeftTrigger1), (Key.PadRightShoulder, GamepadButton.RightTrigger1),
        (Key.PadStart, GamepadButton.MiddleRight), (Key.PadSelect, GamepadButton.MiddleLeft),
        (Key.PadUp, GamepadButton.LeftFaceUp), (Key.PadDown, GamepadButton.LeftFaceDown),
        (Key.PadLeft, GamepadButton.LeftFaceLeft), (Key.PadRight, GamepadButton.LeftFaceRight),
    ];

    public void Poll(InputState state, long frame)
    {
        state.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (Raylib.GetTouchPointCount() > 0)
        {
            state.PointerPosition = Raylib.GetTouchPosition(0);
            // A desktop raylib may report the held mouse as a touch; only a touch without it is one.
            if (!Raylib.IsMouseButtonDown(MouseButton.Left)) state.Touched = true;
            if (!_touching) state.Press(Key.PrimaryPointer);
            _touching = true;
        }
        else
        {
            if (_touching)
            {
                state.Release(Key.PrimaryPointer);
                _touching = false;
            }
            // The pointer follows the mouse only when the mouse does something, so a scripted tap or the
            // bot keeps its point until its release (buttons click on release over themselves).
            bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left), released = Raylib.IsMouseButtonReleased(MouseButton.Left);
            var mouse = Raylib.GetMousePosition();
            if (!_started || pressed || released || mouse != _lastMouse) state.PointerPosition = mouse;
            _lastMouse = mouse;
            _started = true;
            if (pressed) state.Press(Key.PrimaryPointer);
            if (released) state.Release(Key.PrimaryPointer);
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Right)) state.Press(Key.SecondaryPointer);
        if (Raylib.IsMouseButtonReleased(MouseButton.Right)) state.Release(Key.SecondaryPointer);

        PollPad(state);

        var keys = KeyMap.All;
        for (int i = 0; i < keys.Count; i++)
        {
            var (k, r) = keys[i];
            if (Raylib.IsKeyPressed(r)) state.Press(k);
            if (Raylib.IsKeyReleased(r)) state.Release(k);
        }
    }

    // The first controller. Only its changes are passed on (coming, going, a button, a move of the stick),
    // so a script's controller is not undone every frame by the absence of a real one.
    private void PollPad(InputState state)
    {
        bool available = Raylib.IsGamepadAvailable(Pad);
        if (available != _padWas) state.SetPadConnected(available);
        _padWas = available;
        if (!available) return;
        for (int i = 0; i < PadButtons.Length; i++)
        {
            var (k, b) = PadButtons[i];
            if (Raylib.IsGamepadButtonPressed(Pad, b)) state.Press(k);
            if (Raylib.IsGamepadButtonReleased(Pad, b)) state.Release(k);
        }
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        if (stick != _stickWas) state.Stick = stick;
        _stickWas = stick;
    }
}
