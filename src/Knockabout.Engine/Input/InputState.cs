using System.Numerics;

namespace Knockabout.Engine.Input;

/// <summary>
/// What the player did this frame, read once at the start of the frame. Pointer positions are in
/// window pixels with the origin at the top left.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _down = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _up = new bool[Enum.GetValues<Key>().Length];

    public Vector2 PointerPosition { get; set; }

    /// <summary>Size of the screen (window) in pixels, so pointer positions can be compared with it.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>The screen has been touched in this run (not clicked): texts can say "tap" instead of "click".</summary>
    public bool Touched { get; set; }

    /// <summary>The primary pointer went down this frame (and no overlay has captured the press).</summary>
    public bool PointerDown => _down[(int)Key.PrimaryPointer] && !PointerCaptured;

    public bool PointerHeld => _held[(int)Key.PrimaryPointer] && !PointerCaptured;

    public bool PointerUp => _up[(int)Key.PrimaryPointer] && !PointerCaptured;

    /// <summary>
    /// An overlay (the developer panel) owns the present press of the primary pointer: the scene, the
    /// retained UI and the game see no press, hold or release of it until it has come up. The
    /// immediate-mode GUI reads the raw pointer below.
    /// </summary>
    public bool PointerCaptured { get; set; }

    /// <summary>The primary pointer went down this frame, captured or not.</summary>
    public bool RawPointerDown => _down[(int)Key.PrimaryPointer];

    public bool RawPointerHeld => _held[(int)Key.PrimaryPointer];

    public bool RawPointerUp => _up[(int)Key.PrimaryPointer];

    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(Key key) => _down[(int)key] && !(key == Key.PrimaryPointer && PointerCaptured);

    public bool GetKey(Key key) => _held[(int)key] && !(key == Key.PrimaryPointer && PointerCaptured);

    public bool GetKeyUp(Key key) => _up[(int)key] && !(key == Key.PrimaryPointer && PointerCaptured);

    /// <summary>The controller's left stick, each axis from -1 to 1 (x to the right, y down, as the screen's).</summary>
    public Vector2 Stick { get; set; }

    /// <summary>
    /// The arrows move the focus between buttons (set by the game for the frame after: not where a shop
    /// browses with them or the throwing view aims with them).
    /// </summary>
    public bool ArrowsMoveFocus { get; set; } = true;

    /// <summary>The arrows and the stick move the pointer as the aiming mark (the throwing view).</summary>
    public bool ArrowsAim { get; set; }

    /// <summary>A game controller is plugged in.</summary>
    public bool PadConnected { get; private set; }

    /// <summary>What the player used last: the prompts on the screen name its buttons.</summary>
    public InputDevice LastDevice { get; set; } = InputDevice.Pointer;

    /// <summary>
    /// A controller came or went. Going, it lets go of every button it held and its stick, so nothing it
    /// pressed stays down; the prompts go back to the keys.
    /// </summary>
    public void SetPadConnected(bool connected)
    {
        if (PadConnected == connected) return;
        PadConnected = connected;
        if (connected) return;
        for (var k = Key.PadSouth; k <= Key.PadStick; k++) Release(k);
        Stick = Vector2.Zero;
        if (LastDevice == InputDevice.Pad) LastDevice = InputDevice.Keyboard;
    }

    /// <summary>Starts a new frame: nothing is down or up yet, held keys stay held.</summary>
    public void BeginFrame()
    {
        // A capture lasts for one press: it ends in the frame after the pointer came up.
        if (!_held[(int)Key.PrimaryPointer]) PointerCaptured = false;
        Array.Clear(_down);
        Array.Clear(_up);
    }

    /// <summary>Reports a press; a key already held does not go down again.</summary>
    public void Press(Key key)
    {
        if (!_held[(int)key])
        {
            _down[(int)key] = true;
            LastDevice = DeviceOf(key);
        }
        _held[(int)key] = true;
    }

    public void Release(Key key)
    {
        if (_held[(int)key]) _up[(int)key] = true;
        _held[(int)key] = false;
    }

    /// <summary>The device a key belongs to.</summary>
    public static InputDevice DeviceOf(Key key) => key switch
    {
        Key.PrimaryPointer or Key.SecondaryPointer => InputDevice.Pointer,
        >= Key.PadSouth => InputDevice.Pad,
        _ => InputDevice.Keyboard,
    };

    /// <summary>How many keys there are (every <see cref="Key"/> value is below it).</summary>
    public int KeyCount => _held.Length;

    /// <summary>Sets whether a key is held without it going down or up this frame: how a replay puts back the keys held when its play began.</summary>
    public void SetHeld(Key key, bool held) => _held[(int)key] = held;

    /// <summary>Forgets every held key, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < _held.Length; i++)
            if (_held[i]) Release((Key)i);
    }
}
