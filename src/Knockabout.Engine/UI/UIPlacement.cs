using System.Numerics;
using Knockabout.Engine.Gui;

namespace Knockabout.Engine.UI;

/// <summary>
/// Where to draw an element, in screen pixels (origin top left, y down): the screen point of its pivot,
/// its scaled size, its pivot as a fraction of the size from the top left, and its clockwise rotation in
/// degrees. This is what a textured-quad call such as raylib's DrawTexturePro takes (destination at
/// <see cref="PivotPoint"/>, origin <see cref="Origin"/>).
/// </summary>
public readonly record struct UIPlacement(Vector2 PivotPoint, Vector2 Size, Vector2 PivotFromTopLeft, float RotationDegrees)
{
    /// <summary>The pivot's offset from the top-left corner, in pixels.</summary>
    public Vector2 Origin => Size * PivotFromTopLeft;
}
