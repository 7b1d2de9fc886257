using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Procedural;

/// <summary>
/// The pictures of the levels, for their cards in the choice of location and for the loading cover: each
/// level paints its own (in its folder, named in its definition) with the pieces here, the sky and the
/// boss on his ledge. Made once per level and shared.
/// </summary>
public static class LevelArt
{
    /// <summary>
    /// The painters mix these with fixed pixel positions, such as a street at row 140, so changing
    /// the size alone crops or stretches parts of a scene instead of scaling it.
    /// </summary>
    public const int Width = 320, Height = 180;

    /// <summary>
    /// Keys compare ordinally, so "city" is a different entry from "City" and gets the fallback
    /// picture. Entries stay for the life of the process.
    /// </summary>
    private static readonly Dictionary<string, Texture2D> Made = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    /// <summary>The picture of the level with this scene name, painted by <paramref name="paint"/> the first time it is asked for.</summary>
    public static Texture2D For(string sceneName, Action<PixelCanvas> paint)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        ArgumentNullException.ThrowIfNull(paint);
        lock (Gate)
        {
            if (!Made.TryGetValue(sceneName, out var t))
            {
                var c = new PixelCanvas(Width, Height, Color.Black);
                paint(c);
                Made[sceneName] = t = c.ToTexture("Level " + sceneName, repeat: false);
            }
            return t;
        }
    }

    /// <summary>A sky from its top colour down to the horizon's, over the whole picture (the ground is painted over it).</summary>
    public static void Sky(PixelCanvas c, Color top, Color horizon, float horizonY)
    {
        for (int y = 0; y < c.Height; y++)
        {
            var col = Color.Lerp(top, horizon, MathUtil.Clamp01(y / horizonY));
            for (int x = 0; x < c.Width; x++) c.Set(x, y, col);
        }
    }

    // The boss, small, where he stands in the level: a dark suit, a pink head.
    public static void Boss(PixelCanvas c, float x, float feetY, float scale = 1)
    {
        var suit = new Color(0.12f, 0.14f, 0.22f);
        c.Line(x - 3 * scale, feetY, x - 2 * scale, feetY - 12 * scale, 3 * scale, suit);
        c.Line(x + 3 * scale, feetY, x + 2 * scale, feetY - 12 * scale, 3 * scale, suit);
        c.FillRect(x - 5 * scale, feetY - 25 * scale, x + 5 * scale, feetY - 11 * scale, suit);
        c.Line(x - 5 * scale, feetY - 23 * scale, x - 9 * scale, feetY - 14 * scale, 2.5f * scale, suit);
        c.Line(x + 5 * scale, feetY - 23 * scale, x + 9 * scale, feetY - 14 * scale, 2.5f * scale, suit);
        c.FillEllipse(x, feetY - 29 * scale, 4 * scale, 4.5f * scale, new Color(0.93f, 0.72f, 0.6f));
    }
}
