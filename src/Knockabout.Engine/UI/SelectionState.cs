namespace Knockabout.Engine.UI;

/// <summary>The look state of a button or slider.</summary>
public enum SelectionState
{
    Normal,
    /// <summary>The pointer is over it.</summary>
    Highlighted,
    /// <summary>Pressed on it and held there.</summary>
    Pressed,
    /// <summary>Not interactable.</summary>
    Disabled,
}
