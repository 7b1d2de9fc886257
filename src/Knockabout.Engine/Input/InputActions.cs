using System.Numerics;

namespace Knockabout.Engine.Input;

/// <summary>
/// The one mapping from devices to actions: the windows, the throwing and the controls page all read
/// it here, so a key is never given a second meaning in one place only. Letter keys that are a window's
/// own (Q the weapon shop, E the result, 1 to 8 the weapons) stay with that window.
/// </summary>
public static class InputActions
{
    private static readonly Key[] ThrowKeys = [Key.Space, Key.PadSouth];
    private static readonly Key[] NextWeaponKeys = [Key.PadRightShoulder];
    private static readonly Key[] PreviousWeaponKeys = [Key.PadLeftShoulder];
    private static readonly Key[] ConfirmKeys = [Key.Enter, Key.PadSouth];
    private static readonly Key[] BackKeys = [Key.Escape, Key.PadEast];
    private static readonly Key[] MenuKeys = [Key.Escape, Key.PadStart];
    // The arrows are left out here: they move the focus only where the window has no other use for them.
    private static readonly Key[] FocusNextKeys = [Key.Tab, Key.PadDown];
    private static readonly Key[] FocusPreviousKeys = [Key.PadUp];
    // Across, the arrows and the D-pad are the window's own where it has a use for them (a shop browses).
    private static readonly Key[] ArrowNextKeys = [Key.Down, Key.Right, Key.PadRight];
    private static readonly Key[] ArrowPreviousKeys = [Key.Up, Key.Left, Key.PadLeft];

    /// <summary>How far the stick must lean before it counts.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>The keys and buttons of an action (the pointer's part is the click, which is not a key).</summary>
    public static IReadOnlyList<Key> KeysOf(GameAction action) => action switch
    {
        GameAction.Throw => ThrowKeys,
        GameAction.Aim => [Key.Left, Key.Right, Key.Up, Key.Down],
        GameAction.NextWeapon => NextWeaponKeys,
        GameAction.PreviousWeapon => PreviousWeaponKeys,
        GameAction.Confirm => ConfirmKeys,
        GameAction.Back => BackKeys,
        GameAction.Menu => MenuKeys,
        GameAction.FocusNext => [.. FocusNextKeys, .. ArrowNextKeys],
        GameAction.FocusPrevious => [.. FocusPreviousKeys, .. ArrowPreviousKeys],
        _ => [],
    };

    /// <summary>Whether the action was asked for in this frame (for <see cref="GameAction.Aim"/>, whether it is held).</summary>
    public static bool Pressed(InputState input, GameAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        switch (action)
        {
            case GameAction.Aim:
                return AimDirection(input) != Vector2.Zero;
            case GameAction.FocusNext:
                // Shift+Tab goes the other way.
                if (input.GetKeyDown(Key.Tab) && Shift(input)) return false;
                return AnyDown(input, FocusNextKeys) || (input.ArrowsMoveFocus && AnyDown(input, ArrowNextKeys));
            case GameAction.FocusPrevious:
                return (input.GetKeyDown(Key.Tab) && Shift(input)) || AnyDown(input, FocusPreviousKeys) ||
                       (input.ArrowsMoveFocus && AnyDown(input, ArrowPreviousKeys));
            default:
                return AnyDown(input, KeysOf(action));
        }
    }

    /// <summary>Back a step in a shop's items: left or up, on the arrows or the D-pad.</summary>
    public static bool BrowsePrevious(InputState input) =>
        input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.PadLeft);

    public static bool BrowseNext(InputState input) =>
        input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.PadRight);

    /// <summary>The direction the held arrows point (x right, y down), each axis -1, 0 or 1.</summary>
    public static Vector2 AimDirection(InputState input)
    {
        var d = Vector2.Zero;
        if (input.GetKey(Key.Left)) d.X -= 1;
        if (input.GetKey(Key.Right)) d.X += 1;
        if (input.GetKey(Key.Up)) d.Y -= 1;
        if (input.GetKey(Key.Down)) d.Y += 1;
        return d;
    }

    /// <summary>The stick past its dead zone, or zero.</summary>
    public static Vector2 StickDirection(InputState input)
    {
        var s = input.Stick;
        return s.Length() < StickDeadZone ? Vector2.Zero : s;
    }

    private static bool Shift(InputState input) => input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);

    private static bool AnyDown(InputState input, IReadOnlyList<Key> keys)
    {
        for (int i = 0; i < keys.Count; i++)
            if (input.GetKeyDown(keys[i])) return true;
        return false;
    }

    /// <summary>How a prompt names a key or button on the screen.</summary>
    public static string NameOf(Key key) => key switch
    {
        Key.PadSouth => "(A)",
        Key.PadEast => "(B)",
        Key.PadWest => "(X)",
        Key.PadNorth => "(Y)",
        Key.PadLeftShoulder => "LB",
        Key.PadRightShoulder => "RB",
        Key.PadStart => "START",
        Key.PadSelect => "SELECT",
        Key.PadUp or Key.PadDown or Key.PadLeft or Key.PadRight => "D-PAD",
        Key.PadStick => "LEFT STICK",
        Key.Enter => "ENTER",
        Key.Escape => "ESC",
        Key.Space => "SPACE",
        Key.Tab => "TAB",
        Key.Left or Key.Right or Key.Up or Key.Down => "ARROWS",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>The action's keys or buttons on one device, as the controls page and the prompts show them.</summary>
    public static string Describe(GameAction action, InputDevice device)
    {
        if (device == InputDevice.Pointer)
            return action switch
            {
                GameAction.Throw => "CLICK",
                GameAction.Aim => "MOVE THE MOUSE",
                GameAction.Confirm => "CLICK A BUTTON",
                _ => "-",
            };
        if (device == InputDevice.Pad && action == GameAction.Aim) return "LEFT STICK";
        if (device == InputDevice.Keyboard && action == GameAction.FocusPrevious) return "SHIFT+TAB, ARROWS";
        if (device == InputDevice.Keyboard && action == GameAction.FocusNext) return "TAB, ARROWS";
        if (device == InputDevice.Pad && action == GameAction.FocusNext) return "D-PAD DOWN, RIGHT";
        if (device == InputDevice.Pad && action == GameAction.FocusPrevious) return "D-PAD UP, LEFT";
        var names = new List<string>();
        foreach (var k in KeysOf(action))
        {
            if (InputState.DeviceOf(k) != device) continue;
            var n = NameOf(k);
            if (!names.Contains(n)) names.Add(n);
        }
        if (device == InputDevice.Keyboard && action is GameAction.NextWeapon or GameAction.PreviousWeapon) names.Add("1 TO 8");
        return names.Count == 0 ? "-" : string.Join(", ", names);
    }
}
