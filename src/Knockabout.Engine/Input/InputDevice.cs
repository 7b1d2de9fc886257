namespace Knockabout.Engine.Input;

/// <summary>The kinds of device a player plays with.</summary>
public enum InputDevice
{
    /// <summary>The mouse or a touch screen.</summary>
    Pointer,
    Keyboard,
    /// <summary>A game controller.</summary>
    Pad,
}
