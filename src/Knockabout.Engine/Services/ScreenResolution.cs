using Knockabout.Engine.Gui;
namespace Knockabout.Engine.Services;

/// <summary>A screen mode: size in pixels and refresh rate (0: the display's own).</summary>
public readonly record struct ScreenResolution(int Width, int Height, int RefreshRate = 0)
{
    public override string ToString() => RefreshRate > 0 ? $"{Width}x{Height}@{RefreshRate}" : $"{Width}x{Height}";
}
