using System.Numerics;
using Knockabout.Engine.Input;

namespace Knockabout.Desktop.Cli;

/// <summary>What one line of an input script does.</summary>
public enum InputCommandKind
{
    Tap,
    Key,
    Click,
    /// <summary>A controller button pressed for a frame.</summary>
    Pad,
    /// <summary>The controller's stick leant from this frame on (Position holds the lean).</summary>
    Stick,
    PadConnect,
    PadDisconnect,
}

/// <summary>One line of an input script: at a frame, a tap at a point, a key press or a click on a labelled button.</summary>
public sealed record InputCommand(long Frame, InputCommandKind Kind, Vector2 Position = default, Key Key = Key.None, string Label = "", int Line = 0);
