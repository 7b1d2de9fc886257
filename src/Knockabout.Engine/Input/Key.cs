namespace Knockabout.Engine.Input;

/// <summary>Keys the game and the desktop know about.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Tab, Backspace,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>The primary pointer: left mouse button or the first touch.</summary>
    PrimaryPointer,
    SecondaryPointer,
    // A game controller's buttons, by place rather than by letter: south is A on one maker's pads and a
    // cross on another's. Kept after the pointers so that the numbers recorded plays carry stay theirs.
    /// <summary>The controller's south face button (confirm, throw).</summary>
    PadSouth,
    /// <summary>The controller's east face button (back).</summary>
    PadEast,
    PadWest,
    PadNorth,
    PadLeftShoulder,
    PadRightShoulder,
    /// <summary>The controller's Start (menu) button.</summary>
    PadStart,
    PadSelect,
    PadUp,
    PadDown,
    PadLeft,
    PadRight,
    /// <summary>
    /// Held while the controller's stick leans past its dead zone: the stick's part of the input that a
    /// recording keeps (where the pointer went is kept too), so what follows from it replays the same.
    /// </summary>
    PadStick,
}
