/*
 * Paints a 320 by 180 picture for a scene name and keeps the finished texture, so later requests
 * for that name get the same instance. A request goes through For, which looks in the store under
 * a lock and calls Paint on a miss; Paint picks a painter by name and turns its canvas into a
 * texture. Every painter works from back to front: Sky covers the whole canvas, then scenery goes
 * over it, and Boss comes last. Rows count downward from the top, so a smaller y is higher in the
 * picture.
 */
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Procedural;

/// <summary>
/// The picture of each level, for its card in the choice of location and for the loading cover:
/// painted per scene name (sky, the level's skyline or shore, the boss's ledge), with a plain
/// picture of its own colours for a level that has none yet. Made once per name and shared.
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

    /// <summary>The scene names that have a picture of their own.</summary>
    public static readonly IReadOnlyList<string> Painted = ["City", "Island", "Port", "Factory", "Mountain", "Moon"];

    /// <summary>The picture of the level with this scene name (a generic one for a name without its own).</summary>
    public static Texture2D For(string sceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        // The lock is held while painting too, so two threads asking for the same new name can't
        // paint it twice; a request for another name waits meanwhile.
        lock (Gate)
        {
            // The entry is stored only after Paint returns, so a painting that throws leaves
            // nothing behind and the next call tries again.
            if (!Made.TryGetValue(sceneName, out var t)) Made[sceneName] = t = Paint(sceneName);
            return t;
        }
    }

    private static Texture2D Paint(string name)
    {
        var c = new PixelCanvas(Width, Height, Color.Black);
        // These cases and the names in Painted are separate lists and must be kept in step by
        // hand.
        switch (name)
        {
            case "City": City(c); break;
            case "Island": Island(c); break;
            case "Port": Port(c); break;
            case "Factory": Factory(c); break;
            case "Mountain": Mountain(c); break;
            case "Moon": Moon(c); break;
            default: Fallback(c, name); break;
        }
        return c.ToTexture("Level " + name, repeat: false);
    }

    /// <summary>
    /// Overwrites every pixel, so it has to come before anything else. The blend reaches the
    /// horizon colour at horizonY and stays there below it: with 120, row 60 is an even mix.
    /// </summary>
    private static void Sky(PixelCanvas c, Color top, Color horizon, float horizonY)
    {
        for (int y = 0; y < c.Height; y++)
        {
            var col = Color.Lerp(top, horizon, MathUtil.Clamp01(y / horizonY));
            for (int x = 0; x < c.Width; x++) c.Set(x, y, col);
        }
    }

    // The boss, small, where he stands in the level: a dark suit, a pink head.
    private static void Boss(PixelCanvas c, float x, float feetY, float scale = 1)
    {
        // Offsets are measured up from feetY and grow with scale, so the feet stay planted at any
        // size. The head's top is 33.5 units up, about 44 pixels at scale 1.3.
        var suit = new Color(0.12f, 0.14f, 0.22f);
        c.Line(x - 3 * scale, feetY, x - 2 * scale, feetY - 12 * scale, 3 * scale, suit);
        c.Line(x + 3 * scale, feetY, x + 2 * scale, feetY - 12 * scale, 3 * scale, suit);
        c.FillRect(x - 5 * scale, feetY - 25 * scale, x + 5 * scale, feetY - 11 * scale, suit);
        c.Line(x - 5 * scale, feetY - 23 * scale, x - 9 * scale, feetY - 14 * scale, 2.5f * scale, suit);
        c.Line(x + 5 * scale, feetY - 23 * scale, x + 9 * scale, feetY - 14 * scale, 2.5f * scale, suit);
        c.FillEllipse(x, feetY - 29 * scale, 4 * scale, 4.5f * scale, new Color(0.93f, 0.72f, 0.6f));
    }

    private static void City(PixelCanvas c)
    {
        Sky(c, new Color(0.36f, 0.56f, 0.86f), new Color(0.78f, 0.85f, 0.92f), 120);
        // The fixed seed repeats the same skyline on each painting. Draws are taken in sequence,
        // so one more or one fewer changes every building after it.
        var rng = new Random(1);
        // Two rows of buildings, the far one hazier, with lit windows.
        for (int row = 0; row < 2; row++)
        {
            // Starts left of the canvas, so the first building is cut by the edge as the last one
            // may be.
            float x = -10;
            while (x < Width)
            {
                float w = 30 + (float)rng.NextDouble() * 40, h = (row == 0 ? 60 : 40) + (float)rng.NextDouble() * 60;
                // The random part belongs to the near row only; the far row has one flat shade and
                // makes no draw here.
                float shade = row == 0 ? 0.62f : 0.42f + (float)rng.NextDouble() * 0.15f;
                var wall = row == 0 ? new Color(shade, shade + 0.03f, shade + 0.1f) : new Color(shade + 0.2f, shade, shade - 0.05f);
                float top = 140 - h;
                c.FillRect(x, top, x + w, 140, wall);
                // The limits keep windows inside the wall: the last starts above row 132 and ends
                // above 138, clear of the street at 140.
                for (float wy = top + 6; wy < 132; wy += 12)
                for (float wx = x + 5; wx < x + w - 6; wx += 10)
                    c.FillRect(wx, wy, wx + 5, wy + 6, rng.NextDouble() < 0.3 ? new Color(1f, 0.9f, 0.6f) : new Color(0.2f, 0.25f, 0.35f), row == 0 ? 0.5f : 1f);
                x += w + 2;
            }
        }
        // The street, its markings, and the footbridge across it with the boss on top.
        c.FillRect(0, 140, Width, Height, new Color(0.25f, 0.25f, 0.27f));
        for (float x = 10; x < Width; x += 40) c.FillRect(x, 160, x + 20, 163, new Color(0.95f, 0.95f, 0.9f));
        c.FillRect(0, 104, Width, 116, new Color(0.62f, 0.62f, 0.6f));
        c.FillRect(0, 102, Width, 105, new Color(0.95f, 0.8f, 0.15f));
        c.FillRect(60, 116, 70, 150, new Color(0.5f, 0.5f, 0.5f));
        c.FillRect(250, 116, 260, 150, new Color(0.5f, 0.5f, 0.5f));
        Boss(c, 160, 103, 1.3f);
    }

    private static void Island(PixelCanvas c)
    {
        Sky(c, new Color(0.3f, 0.62f, 0.95f), new Color(0.85f, 0.93f, 1f), 110);
        c.FillEllipse(260, 40, 16, 16, new Color(1f, 0.95f, 0.6f));
        // The sea starts on the row where the sky reaches its horizon colour, and darkens over the
        // 70 rows left.
        for (int y = 110; y < Height; y++)
        {
            var col = Color.Lerp(new Color(0.1f, 0.55f, 0.75f), new Color(0.05f, 0.3f, 0.55f), (y - 110) / 70f);
            for (int x = 0; x < Width; x++) c.Set(x, y, col);
        }
        c.FillEllipse(150, 128, 90, 22, new Color(0.93f, 0.84f, 0.58f));
        c.Line(120, 120, 112, 70, 5, new Color(0.5f, 0.33f, 0.18f));
        // The signs work out to a tip at row 62 + 10 sin(a). All four angles have a negative sine,
        // so the tips lie above the trunk's top at 70; -2.6 gives about (88, 57).
        foreach (var a in new[] { -2.6f, -2f, -1.1f, -0.5f })
            c.Line(112, 70, 112 + MathF.Cos(a) * 28, 70 - MathF.Sin(a) * -10 - 8, 5, new Color(0.15f, 0.6f, 0.25f));
        c.FillRect(160, 96, 210, 118, new Color(0.55f, 0.4f, 0.25f));
        Boss(c, 185, 96, 1.2f);
    }

    private static void Port(PixelCanvas c)
    {
        Sky(c, new Color(0.5f, 0.6f, 0.75f), new Color(0.9f, 0.8f, 0.7f), 110);
        for (int y = 120; y < Height; y++)
        for (int x = 0; x < Width; x++) c.Set(x, y, new Color(0.12f, 0.3f, 0.42f));
        var crane = new Color(0.9f, 0.55f, 0.1f);
        foreach (var x in new[] { 40f, 250f })
        {
            c.Line(x, 120, x, 40, 5, crane);
            c.Line(x - 20, 42, x + 50, 42, 4, crane);
            c.Line(x + 40, 42, x + 40, 80, 1.5f, new Color(0.2f, 0.2f, 0.2f));
        }
        Color[] boxes = [new(0.8f, 0.2f, 0.15f), new(0.15f, 0.45f, 0.75f), new(0.2f, 0.6f, 0.3f)];
        // Boxes are 24 wide at a step of 26, leaving gaps of 2. Odd ones reach 12 rows higher, to
        // 88 instead of 100.
        for (int i = 0; i < 6; i++) c.FillRect(80 + i * 26, 100 - (i % 2) * 12, 104 + i * 26, 120, boxes[i % 3]);
        // Drawn after the sea and boxes, so it covers the waterline and the boxes' lower edge at
        // row 120.
        c.FillRect(0, 118, Width, 124, new Color(0.4f, 0.38f, 0.35f));
        Boss(c, 145, 88, 1.2f);
    }

    private static void Factory(PixelCanvas c)
    {
        Sky(c, new Color(0.45f, 0.45f, 0.5f), new Color(0.8f, 0.7f, 0.6f), 120);
        var brick = new Color(0.55f, 0.27f, 0.2f);
        // The chimneys run down to row 140, but the hall drawn next hides them below row 100; the
        // one 90 high shows 50 rows.
        foreach (var (x, h) in new[] { (50f, 90f), (90f, 70f), (230f, 100f) })
        {
            c.FillRect(x, 140 - h, x + 16, 140, brick);
            c.FillEllipse(x + 14, 140 - h - 12, 14, 9, new Color(0.75f, 0.75f, 0.75f), 0.8f);
        }
        c.FillRect(20, 100, 300, 140, new Color(0.42f, 0.4f, 0.42f));
        for (float x = 20; x < 300; x += 28) c.Line(x, 100, x + 28, 88, 3, new Color(0.3f, 0.3f, 0.32f));
        c.FillRect(0, 140, Width, Height, new Color(0.3f, 0.3f, 0.28f));
        c.FillRect(0, 150, Width, 154, new Color(0.95f, 0.8f, 0.1f));
        Boss(c, 160, 100, 1.2f);
    }

    private static void Mountain(PixelCanvas c)
    {
        Sky(c, new Color(0.25f, 0.45f, 0.85f), new Color(0.8f, 0.88f, 0.98f), 130);
        void Peak(float cx, float top, float half, Color rock)
        {
            for (int y = (int)top; y < Height; y++)
            {
                // The width grows evenly from nothing at the top to 1.6 times half at the canvas's
                // bottom, so half itself is reached 62.5% of the way down.
                float w = (y - top) / (Height - top) * half * 1.6f;
                c.FillRect(cx - w, y, cx + w, y + 1, rock);
                // Repaints the top 18 rows as snow over the rock.
                if (y < top + 18) c.FillRect(cx - w, y, cx + w, y + 1, Color.White);
            }
        }
        Peak(80, 40, 90, new Color(0.45f, 0.45f, 0.5f));
        Peak(220, 25, 110, new Color(0.38f, 0.38f, 0.44f));
        c.FillRect(0, 150, Width, Height, new Color(0.9f, 0.93f, 0.97f));
        c.FillRect(190, 118, 250, 126, new Color(0.5f, 0.5f, 0.52f));
        Boss(c, 220, 118, 1.1f);
    }

    private static void Moon(PixelCanvas c)
    {
        Sky(c, new Color(0.01f, 0.01f, 0.04f), new Color(0.05f, 0.05f, 0.12f), 140);
        var rng = new Random(7);
        // Stars may fall as low as row 129; the ground painted from row 125 covers those.
        for (int i = 0; i < 90; i++) c.Blend(rng.Next(Width), rng.Next(130), Color.White, 0.5f + (float)rng.NextDouble() * 0.5f);
        c.FillEllipse(250, 45, 22, 22, new Color(0.2f, 0.45f, 0.9f));
        c.FillEllipse(244, 40, 9, 7, new Color(0.25f, 0.7f, 0.3f));
        for (int y = 125; y < Height; y++)
        for (int x = 0; x < Width; x++)
            c.Set(x, y, new Color(0.55f, 0.55f, 0.57f) * new Color(1 - (y - 125) / 200f, 1 - (y - 125) / 200f, 1 - (y - 125) / 200f));
        foreach (var (x, y, r) in new[] { (60f, 150f, 14f), (200f, 165f, 10f), (270f, 140f, 8f) })
            c.FillEllipse(x, y, r * 1.6f, r * 0.5f, new Color(0.4f, 0.4f, 0.42f));
        c.FillRect(130, 112, 190, 126, new Color(0.7f, 0.7f, 0.72f));
        Boss(c, 160, 112, 1.2f);
    }

    // A level without a painting of its own: a sky in colours drawn from its name, a ground, the boss on a ledge.
    private static void Fallback(PixelCanvas c, string name)
    {
        // An FNV-1a hash over the name's UTF-16 units, relying on uint multiplication wrapping. It
        // gives a name the same colours in every run, which string.GetHashCode does not promise.
        uint h = 2166136261;
        foreach (var ch in name) h = (h ^ ch) * 16777619;
        float hue = (h % 360) / 360f;
        var top = Hsv(hue, 0.55f, 0.75f);
        // The remainder brings the shifted hue back into the range Hsv needs: 0.8 becomes 0.15.
        var ground = Hsv((hue + 0.35f) % 1, 0.4f, 0.45f);
        Sky(c, top, Color.Lerp(top, Color.White, 0.6f), 120);
        c.FillRect(0, 130, Width, Height, ground);
        c.FillRect(120, 110, 200, 130, Color.Lerp(ground, Color.Black, 0.3f));
        Boss(c, 160, 110, 1.3f);
    }

    /// <summary>
    /// Expects h from 0 up to 1; beyond that the clamps stick at red instead of going round.
    /// </summary>
    private static Color Hsv(float h, float s, float v)
    {
        // Each channel is a clamped ramp round the colour wheel: h = 0 gives (1, 0, 0) and h = 1/3
        // gives (0, 1, 0). The return line then pulls these toward white as s falls and scales
        // them by v.
        float r = MathUtil.Clamp01(MathF.Abs(h * 6 - 3) - 1), g = MathUtil.Clamp01(2 - MathF.Abs(h * 6 - 2)), b = MathUtil.Clamp01(2 - MathF.Abs(h * 6 - 4));
        return new Color((1 + s * (r - 1)) * v, (1 + s * (g - 1)) * v, (1 + s * (b - 1)) * v);
    }
}
