namespace Knockabout.Engine.Input;

/// <summary>What the player asks for, whatever device he asks with (<see cref="InputActions"/> maps them).</summary>
public enum GameAction
{
    /// <summary>Throw the weapon in hand at the aiming mark.</summary>
    Throw,
    /// <summary>Move the aiming mark (a direction held, not a press).</summary>
    Aim,
    NextWeapon,
    PreviousWeapon,
    /// <summary>Press the button that has the focus.</summary>
    Confirm,
    /// <summary>Go back from the window on the screen.</summary>
    Back,
    /// <summary>The menu: pauses a play.</summary>
    Menu,
    /// <summary>Move the focus to the next button of the window.</summary>
    FocusNext,
    FocusPrevious,
}
