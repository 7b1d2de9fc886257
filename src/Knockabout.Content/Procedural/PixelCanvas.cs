/*
 * Holds a picture as four floats per pixel, row after row, so that layers painted over one another
 * keep fractions that bytes would round away. The shape methods clip their loops to the canvas and
 * pass each pixel's coverage to Blend, which reads the old colour through Get and writes the mix
 * through Set. ToTexture comes last: it copies the floats into new bytes, so later painting
 * doesn't reach a texture already made.
 */
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Procedural;

/// <summary>A float RGBA image to paint textures on, turned into a <see cref="Texture2D"/> at the end.</summary>
public sealed class PixelCanvas
{
    private readonly float[] _px;

    public PixelCanvas(int width, int height, Color fill)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
        for (int i = 0; i < width * height; i++) Set(i, fill);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Needs x and y inside the canvas, as do Set and Shade: x equal to Width on row 0 lands on the
    /// first pixel of row 1 instead of failing.
    /// </summary>
    public Color Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(_px[i], _px[i + 1], _px[i + 2], _px[i + 3]);
    }

    public void Set(int x, int y, Color c) => Set(y * Width + x, c);

    private void Set(int i, Color c)
    {
        i *= 4;
        _px[i] = c.R; _px[i + 1] = c.G; _px[i + 2] = c.B; _px[i + 3] = c.A;
    }

    /// <summary>Lays a colour over the pixel by <paramref name="amount"/> (0..1).</summary>
    public void Blend(int x, int y, Color c, float amount)
    {
        // The casts turn negative coordinates into huge numbers, so one comparison per axis
        // catches both sides.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || amount <= 0) return;
        var o = Get(x, y);
        Set(x, y, Color.Lerp(o, c, MathUtil.Clamp01(amount)));
    }

    /// <summary>Multiplies the colour channels (keeping alpha).</summary>
    public void Shade(int x, int y, float factor)
    {
        var o = Get(x, y);
        Set(x, y, new Color(o.R * factor, o.G * factor, o.B * factor, o.A));
    }

    public void FillRect(float x0, float y0, float x1, float y1, Color c, float amount = 1)
    {
        // Edge pixels touched only in part are filled at full amount: x from 1.5 to 3.2 paints
        // columns 1, 2 and 3.
        for (int y = Math.Max(0, (int)y0); y < Math.Min(Height, (int)MathF.Ceiling(y1)); y++)
        for (int x = Math.Max(0, (int)x0); x < Math.Min(Width, (int)MathF.Ceiling(x1)); x++)
            Blend(x, y, c, amount);
    }

    /// <summary>An anti-aliased filled ellipse.</summary>
    public void FillEllipse(float cx, float cy, float rx, float ry, Color c, float amount = 1)
    {
        for (int y = Math.Max(0, (int)(cy - ry - 1)); y <= Math.Min(Height - 1, (int)(cy + ry + 1)); y++)
        for (int x = Math.Max(0, (int)(cx - rx - 1)); x <= Math.Min(Width - 1, (int)(cx + rx + 1)); x++)
        {
            float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            // Turns d into a rough distance from the rim in pixels. With both radii 10, d = 0.95
            // gives full cover, 1 gives half and 1.05 gives none.
            float edge = MathUtil.Clamp01((1 - d) * MathF.Min(rx, ry) + 0.5f);
            Blend(x, y, c, edge * amount);
        }
    }

    /// <summary>A thick anti-aliased line.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Color c, float amount = 1)
    {
        float minX = MathF.Min(x0, x1) - width, maxX = MathF.Max(x0, x1) + width;
        float minY = MathF.Min(y0, y1) - width, maxY = MathF.Max(y0, y1) + width;
        // The floor on len2 keeps the division below from being by zero when both ends meet; the
        // line then becomes a round dot.
        float dx = x1 - x0, dy = y1 - y0, len2 = MathF.Max(1e-6f, dx * dx + dy * dy);
        for (int y = Math.Max(0, (int)minY); y <= Math.Min(Height - 1, (int)maxY); y++)
        for (int x = Math.Max(0, (int)minX); x <= Math.Min(Width - 1, (int)maxX); x++)
        {
            float px = x + 0.5f - x0, py = y + 0.5f - y0;
            // Clamping the projection to the segment gives the line round ends.
            float t = MathUtil.Clamp01((px * dx + py * dy) / len2);
            float ex = px - t * dx, ey = py - t * dy;
            float d = MathF.Sqrt(ex * ex + ey * ey);
            // A line of width 4 is solid up to 1.5 pixels from its axis, half covered at 2 and
            // gone at 2.5.
            Blend(x, y, c, MathUtil.Clamp01(width * 0.5f - d + 0.5f) * amount);
        }
    }

    public Texture2D ToTexture(string name, bool repeat = true)
    {
        var bytes = new byte[Width * Height * 4];
        // Adding a half before the cut to a byte rounds to nearest: 0.5 becomes 128, and 1 reaches
        // 255.5 and is clamped to 255.
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp(_px[i] * 255f + 0.5f, 0, 255);
        return new Texture2D(name, Width, Height, bytes) { Repeat = repeat };
    }
}
