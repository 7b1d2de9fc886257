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

        var keys = KeyMap.All;
        for (int i = 0; i < keys.Count; i++)
        {
            var (k, r) = keys[i];
            if (Raylib.IsKeyPressed(r)) state.Press(k);
            if (Raylib.IsKeyReleased(r)) state.Release(k);
        }
    }
}
