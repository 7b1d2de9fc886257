namespace Knockabout.Engine.Gui;

/// <summary>What an immediate-mode GUI command draws.</summary>
public enum GuiCommandKind
{
    /// <summary>A filled panel with its text centred at the top.</summary>
    Box,
    /// <summary>Text only.</summary>
    Label,
    /// <summary>A filled button with its text centred.</summary>
    Button,
    /// <summary>One cell of a selection grid (a button that may be the selected one).</summary>
    GridCell,
}
