/*
 * Paints the star once, on the first read of Star, and returns that same texture from then on.
 * Make lays out ten corners, then for each pixel joins Distance (how far to the outline) and
 * Inside (which side) into a signed distance, negative within the star. That one number sets both
 * opacity and rim, so the two stay aligned.
 */
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Procedural;

/// <summary>The goals' star: a white five-pointed star with a dark rim, tinted gold once earned.</summary>
public static class StarArt
{
    private static readonly Lazy<Texture2D> StarTex = new(Make);

    public static Texture2D Star => StarTex.Value;

    private static Texture2D Make()
    {
        const int size = 64;
        var c = new PixelCanvas(size, size, Color.Clear);
        float cx = size / 2f, cy = size / 2f + 2, outer = 29, inner = 12.5f;
        // The ten corners, point up (y grows downward in the canvas).
        var xs = new float[10];
        var ys = new float[10];
        for (int i = 0; i < 10; i++)
        {
            // Steps of 36 degrees from straight up: i = 0 lands at (32, 5).
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            xs[i] = cx + r * MathF.Cos(a);
            ys[i] = cy + r * MathF.Sin(a);
        }
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            float d = Distance(px, py, xs, ys);
            bool inside = Inside(px, py, xs, ys);
            float sd = inside ? -d : d;
            // Opaque until half a pixel beyond the outline, gone at 1.5; sd = 1 gives 0.5.
            float a = MathUtil.Clamp01(1.5f - sd);
            if (a <= 0) continue;
            // A rim two pixels deep, the face lit a little toward the top.
            float rim = MathUtil.Clamp01(sd + 3f);
            float v = (1f - 0.15f * (py / size)) * (1 - rim) + 0.25f * rim;
            c.Set(x, y, new Color(v, v, v, a));
        }
        return c.ToTexture("Goal star", repeat: false);
    }

    private static bool Inside(float px, float py, float[] xs, float[] ys)
    {
        bool inside = false;
        // Even-odd rule: each edge crossed to the right of the point flips the result. Horizontal
        // edges fail the first test, so the division never sees a zero height.
        for (int i = 0, j = xs.Length - 1; i < xs.Length; j = i++)
            if ((ys[i] > py) != (ys[j] > py) && px < (xs[j] - xs[i]) * (py - ys[i]) / (ys[j] - ys[i]) + xs[i]) inside = !inside;
        return inside;
    }

    private static float Distance(float px, float py, float[] xs, float[] ys)
    {
        float best = float.MaxValue;
        for (int i = 0, j = xs.Length - 1; i < xs.Length; j = i++)
        {
            float ex = xs[i] - xs[j], ey = ys[i] - ys[j];
            // Clamping keeps the nearest point on the edge, not its extension; two equal
            // neighbouring corners would divide by zero.
            float t = MathUtil.Clamp01(((px - xs[j]) * ex + (py - ys[j]) * ey) / (ex * ex + ey * ey));
            float dx = px - (xs[j] + t * ex), dy = py - (ys[j] + t * ey);
            best = MathF.Min(best, dx * dx + dy * dy);
        }
        return MathF.Sqrt(best);
    }
}
