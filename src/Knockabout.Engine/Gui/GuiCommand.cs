using Knockabout.Engine.Mathematics;

using Knockabout.Engine.UI;

namespace Knockabout.Engine.Gui;

/// <summary>
/// One thing the immediate-mode GUI asked to draw, in screen pixels (origin top left): fill
/// <see cref="Rect"/> with <see cref="Fill"/> (when its alpha is above 0), then write <see cref="Text"/>.
/// </summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string Text, Color Fill, Color TextColor, int FontSize, TextAnchor Alignment);
