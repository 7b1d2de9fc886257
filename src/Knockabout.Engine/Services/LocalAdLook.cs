using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Services;

/// <summary>
/// How the stand-in video screen is dressed: the game hands over its own panel and button faces and
/// colours, so the screen reads as one of its windows. Without them it is drawn in plain rectangles.
/// </summary>
public sealed class LocalAdLook
{
    public Texture2D? PanelSprite { get; init; }
    public Texture2D? ButtonSprite { get; init; }
    public Color PanelColor { get; init; } = new(0.09f, 0.11f, 0.2f, 0.96f);
    public Color TrackColor { get; init; } = new(0.03f, 0.04f, 0.08f);
    public Color TitleColor { get; init; } = new(1f, 0.86f, 0.2f);
    public Color AccentColor { get; init; } = new(0.2f, 0.62f, 0.9f);
    public Color SkipColor { get; init; } = new(0.45f, 0.47f, 0.55f);
    public Color CloseColor { get; init; } = new(0.2f, 0.7f, 0.3f);
}
