using Knockabout.Engine.Mathematics;

namespace Knockabout.Engine.UI;

/// <summary>
/// A text label drawn in its rectangle. The font itself is the renderer's. Unlike images it does not
/// catch the pointer unless <see cref="Graphic.RaycastTarget"/> is set, so labels over the scene do not
/// swallow throws; a button's label still clicks its button, which its image catches.
/// </summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    /// <summary>The text shown.</summary>
    public string Value { get; set; } = "";

    /// <summary>Height of a line, in canvas units.</summary>
    public int FontSize { get; set; } = 24;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>The font size in screen pixels as laid out by the latest UI pass.</summary>
    public float ScreenFontSize => FontSize * (Rect?.PixelsPerUnit ?? 1f);

    public bool Bold { get; set; }

    /// <summary>Draws an outline of <see cref="OutlineColor"/> around the letters.</summary>
    public bool Outline { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    public override string ToString() => $"{base.ToString()} \"{Value}\"";
}
