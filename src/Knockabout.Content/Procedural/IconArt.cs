using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Procedural;

/// <summary>
/// The game's icon: the title's chunky "K" on its red comic burst, on a rounded tile of evening sky with a
/// dark rim, clear outside the tile so each desktop shows it on its own background. Painted once at
/// <see cref="MasterSize"/> and scaled down by averaging for the smaller sizes, so every size is the same picture.
/// </summary>
public static class IconArt
{
    /// <summary>The size the icon is painted at; the largest any system asks for (macOS's 512 pt at 2×).</summary>
    public const int MasterSize = 1024;

    private static readonly Color SkyTop = new(0.2f, 0.55f, 0.95f);
    private static readonly Color SkyBottom = new(0.08f, 0.16f, 0.42f);
    private static readonly Color Rim = new(0.08f, 0.05f, 0.1f);

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels.</summary>
    public static Texture2D Make(int size) => Make([size])[0];

    /// <summary>The icon at each of these sizes, in the same order; painted once for all of them.</summary>
    public static Texture2D[] Make(IReadOnlyList<int> sizes)
    {
        ArgumentNullException.ThrowIfNull(sizes);
        foreach (int size in sizes)
            if (size is < 1 or > MasterSize) throw new ArgumentOutOfRangeException(nameof(sizes), size, $"an icon is 1 to {MasterSize} pixels");
        var master = Paint();
        return sizes.Select(size => size == MasterSize ? master : Shrink(master, size)).ToArray();
    }

    private static Texture2D Paint()
    {
        const int s = MasterSize;
        var c = new PixelCanvas(s, s, Color.Clear);
        // The tile leaves a margin, as macOS's icon grid asks; elsewhere it only looks a little smaller.
        float margin = s * 0.07f, radius = s * 0.2f, rim = s * 0.022f;
        float half = s * 0.5f - margin;
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float d = RoundedSquareDistance(x + 0.5f - s * 0.5f, y + 0.5f - s * 0.5f, half, radius);
                if (d > 0.5f) continue;
                float inside = Math.Clamp(0.5f - d, 0, 1);
                float t = (y - margin) / (s - 2 * margin);
                var fill = d < -rim ? Color.Lerp(SkyTop, SkyBottom, Math.Clamp(t, 0, 1)) : Rim;
                // The rim's inner edge is blended too, so it is as smooth as the outer one.
                if (d >= -rim - 0.5f && d < -rim + 0.5f) fill = Color.Lerp(Rim, Color.Lerp(SkyTop, SkyBottom, Math.Clamp(t, 0, 1)), Math.Clamp(-rim - d + 0.5f, 0, 1));
                c.Set(x, y, fill.WithAlpha(inside));
            }
        LogoArt.DrawBurst(c, s * 0.5f, s * 0.52f, half - rim * 1.5f, half - rim * 1.5f);

        // The letter, under half the tile high with its outline, laid over the burst.
        int scale = (int)(s * 0.42f / PixelFont.GlyphHeight);
        var letter = LogoArt.Make("K", scale);
        int ox = (s - letter.Width) / 2, oy = (s - letter.Height) / 2 + (int)(s * 0.01f);
        var lp = letter.Pixels;
        for (int y = 0; y < letter.Height; y++)
            for (int x = 0; x < letter.Width; x++)
            {
                int i = (y * letter.Width + x) * 4;
                float a = lp[i + 3] / 255f;
                if (a <= 0) continue;
                c.Blend(ox + x, oy + y, new Color(lp[i] / 255f, lp[i + 1] / 255f, lp[i + 2] / 255f), a);
            }
        return c.ToTexture("Icon", repeat: false);
    }

    // Signed distance to a square of this half-size with rounded corners (negative inside).
    private static float RoundedSquareDistance(float x, float y, float half, float radius)
    {
        float qx = MathF.Abs(x) - (half - radius), qy = MathF.Abs(y) - (half - radius);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    // Each pixel of the small picture is the average of the big one's pixels under it, weighted by
    // alpha so the clear surround does not darken the tile's edge.
    private static Texture2D Shrink(Texture2D big, int size)
    {
        var src = big.Pixels;
        var dst = new byte[size * size * 4];
        int n = big.Width;
        for (int y = 0; y < size; y++)
        {
            int y0 = y * n / size, y1 = Math.Max(y0 + 1, (y + 1) * n / size);
            for (int x = 0; x < size; x++)
            {
                int x0 = x * n / size, x1 = Math.Max(x0 + 1, (x + 1) * n / size);
                double r = 0, g = 0, b = 0, a = 0;
                for (int sy = y0; sy < y1; sy++)
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = (sy * n + sx) * 4;
                        double w = src[i + 3];
                        r += src[i] * w; g += src[i + 1] * w; b += src[i + 2] * w; a += w;
                    }
                int o = (y * size + x) * 4, count = (y1 - y0) * (x1 - x0);
                if (a > 0)
                {
                    dst[o] = (byte)Math.Round(r / a);
                    dst[o + 1] = (byte)Math.Round(g / a);
                    dst[o + 2] = (byte)Math.Round(b / a);
                }
                dst[o + 3] = (byte)Math.Round(a / count);
            }
        }
        return new Texture2D($"Icon {size}", size, size, dst) { Repeat = false };
    }
}
