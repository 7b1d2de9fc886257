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

    public void Poll(InputState state, long frame)
    {
        state.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (Raylib.GetTouchPointCount() > 0)
        {
            state.PointerPosition = Raylib.GetTouchPosition(0);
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
            state.PointerPosition = Raylib.GetMousePosition();
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) state.Press(Key.PrimaryPointer);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) state.Release(Key.PrimaryPointer);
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
