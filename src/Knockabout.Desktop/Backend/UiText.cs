using System.Numerics;
using Raylib_cs;

namespace Knockabout.Desktop.Backend;

/// <summary>
/// Draws and measures interface text with the run's <see cref="FontLibrary"/> (the built-in font until
/// one is given). One window per process, so one font library for everything drawn over the frame.
/// </summary>
public static class UiText
{
    /// <summary>
    /// The layouts were made for the pixel font, whose capitals fill more of a line than a TrueType
    /// face's do; this scale gives the same capital height.
    /// </summary>
    public const float TrueTypeScale = 1.1f;

    /// <summary>The fonts in use; null draws with the built-in font.</summary>
    public static FontLibrary? Fonts { get; set; }

    /// <summary>The font for text <paramref name="pixels"/> high, the size to draw it at and the letter spacing.</summary>
    public static Font Resolve(float pixels, out float drawSize, out float spacing)
    {
        var fonts = Fonts;
        var font = fonts?.Get(pixels * TrueTypeScale) ?? Raylib.GetFontDefault();
        if (fonts is null || fonts.UsesBuiltInFont)
        {
            drawSize = pixels;
            spacing = pixels / 10f;
            return font;
        }
        // Drawn at the size it was rasterised at, one texel to one pixel, so the letters stay crisp; a size
        // still changing is drawn with a neighbour's glyphs, scaled to it.
        drawSize = FontLibrary.RoundSize(pixels * TrueTypeScale);
        spacing = fonts.Spacing(drawSize);
        return font;
    }

    public static Vector2 Measure(string text, float pixels)
    {
        var font = Resolve(pixels, out var size, out var spacing);
        return Raylib.MeasureTextEx(font, text, size, spacing);
    }

    /// <summary>Draws text with its top left at <paramref name="at"/>, snapped to whole pixels.</summary>
    public static void Draw(string text, Vector2 at, float pixels, Color color)
    {
        var font = Resolve(pixels, out var size, out var spacing);
        Raylib.DrawTextEx(font, text, Snap(at), size, spacing, color);
    }

    public static Vector2 Snap(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}
