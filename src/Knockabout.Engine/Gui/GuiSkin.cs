using Knockabout.Engine.Mathematics;

using Knockabout.Engine.UI;

namespace Knockabout.Engine.Gui;

/// <summary>The look of the immediate-mode GUI: text size and the colours of each kind of control and state.</summary>
public sealed class GuiSkin
{
    public int FontSize { get; set; } = 18;
    public Color TextColor { get; set; } = Color.White;
    public Color BoxColor { get; set; } = new(0.1f, 0.1f, 0.12f, 0.8f);
    public Color ButtonColor { get; set; } = new(0.3f, 0.3f, 0.34f, 0.95f);
    public Color ButtonHoverColor { get; set; } = new(0.4f, 0.4f, 0.45f, 0.95f);
    public Color ButtonActiveColor { get; set; } = new(0.2f, 0.2f, 0.22f, 1f);
    public Color SelectedColor { get; set; } = new(0.25f, 0.45f, 0.8f, 1f);

    /// <summary>The control with the keyboard's focus: the game's focus yellow, dimmed to keep its text readable.</summary>
    public Color FocusColor { get; set; } = new(0.75f, 0.62f, 0.1f, 1f);
    public TextAnchor LabelAlignment { get; set; } = TextAnchor.MiddleLeft;

    /// <summary>A fresh skin with the default look.</summary>
    public static GuiSkin CreateDefault() => new();
}
