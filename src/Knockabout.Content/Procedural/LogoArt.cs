using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Procedural;

/// <summary>
/// The game's title picture: chunky rounded capitals that bounce and tilt letter by letter, filled from
/// sunny yellow to orange with a lit top edge, a thick dark outline and a drop shadow; for the start-up
/// screen, on a red comic "pow" burst. Drawn on the CPU from the pixel font's shapes, so it is the same
/// headless, and made once.
/// </summary>
public static class LogoArt
{
    private static readonly Color Outline = new(0.08f, 0.05f, 0.1f);
    private static readonly Color FillTop = new(1f, 0.93f, 0.35f);
    private static readonly Color FillBottom = new(1f, 0.56f, 0.08f);
    private static readonly Color BurstOuter = new(0.86f, 0.17f, 0.14f);
    private static readonly Color BurstInner = new(1f, 0.42f, 0.2f);

    /// <summary>The title alone (<paramref name="burst"/> false) or on its burst; <paramref name="scale"/> texels a font pixel.</summary>
    public static Texture2D Make(string title, int scale = 6, bool burst = false)
    {
        ArgumentNullException.ThrowIfNull(title);
        scale = Math.Max(2, scale);
        float round = scale * 0.55f, outline = scale * 0.95f;
        int shadow = Math.Max(2, scale / 2);
        float bounce = scale * 0.9f;
        // Two font pixels between letters: rounded and tilted, they would run together on one.
        int pitch = (PixelFont.GlyphWidth + 2) * scale;
        int textW = Math.Max(0, title.Length - 1) * pitch + PixelFont.GlyphWidth * scale, textH = PixelFont.GlyphHeight * scale;
        int pad = (int)MathF.Ceiling(round + outline + bounce + shadow) + 2;
        int w = textW + pad * 2, h = textH + pad * 2;
        int ox = pad, oy = pad;
        if (burst)
        {
            // Room round the word for the burst's points.
            int bw = w * 5 / 4, bh = Math.Max(h * 2, bw / 2);
            ox += (bw - w) / 2;
            oy += (bh - h) / 2;
            w = bw;
            h = bh;
        }

        var ink = new bool[w * h];
        var letterTop = new float[w * h];
        var letterBottom = new float[w * h];
        for (int i = 0; i < title.Length; i++)
        {
            // Each letter tilts its own way and sits a little high or low: a word that has been knocked about.
            float angle = ((i % 2 == 0) ? -1f : 1f) * (4f + 3f * Hash(i)) * MathUtil.Deg2Rad;
            float lift = MathF.Sin(i * 2.1f + 0.6f) * bounce;
            float cx = ox + i * pitch + PixelFont.GlyphWidth * scale * 0.5f, cy = oy + textH * 0.5f + lift;
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            int reach = (int)(textH * 0.8f) + 2;
            for (int y = (int)cy - reach; y <= (int)cy + reach; y++)
                for (int x = (int)cx - reach; x <= (int)cx + reach; x++)
                {
                    if (x < 0 || y < 0 || x >= w || y >= h) continue;
                    float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                    // Back into the letter's own upright frame.
                    float lx = cos * dx + sin * dy + PixelFont.GlyphWidth * scale * 0.5f;
                    float ly = -sin * dx + cos * dy + textH * 0.5f;
                    if (lx < 0 || ly < 0) continue;
                    if (!PixelFont.Ink(title[i], (int)(lx / scale), (int)(ly / scale))) continue;
                    int k = y * w + x;
                    ink[k] = true;
                    letterTop[k] = cy - textH * 0.5f;
                    letterBottom[k] = cy + textH * 0.5f;
                }
        }
        var dist = DistanceFrom(ink, w, h);
        // Each pixel near ink takes the letter span of the nearest letter's row (for the gradient).
        SpreadSpans(ink, letterTop, letterBottom, w, h, (int)(round + 2));

        var c = new PixelCanvas(w, h, Color.Clear);
        if (burst) DrawBurst(c, w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int k = y * w + x;
                // The shadow: the outlined shape dropped down and right.
                int sx = x - shadow, sy = y - shadow;
                bool inShadow = sx >= 0 && sy >= 0 && dist[sy * w + sx] <= round + outline;
                float d = dist[k];
                if (d <= round)
                {
                    float top = letterTop[k], bottom = letterBottom[k];
                    float t = bottom > top ? Math.Clamp((y - top) / (bottom - top), 0, 1) : 0.5f;
                    var fill = Lerp(FillTop, FillBottom, t);
                    // A lit top edge and a darker lower edge give the letters some body.
                    int edge = Math.Max(1, scale / 3);
                    if (y - edge >= 0 && dist[(y - edge) * w + x] > round) fill = Lerp(fill, Color.White, 0.6f);
                    else if (y + edge < h && dist[(y + edge) * w + x] > round) fill = Lerp(fill, new Color(0.75f, 0.3f, 0.02f), 0.55f);
                    c.Set(x, y, fill);
                }
                else if (d <= round + outline)
                {
                    float a = Math.Clamp(round + outline - d + 0.5f, 0, 1);
                    c.Blend(x, y, Outline, a);
                }
                else if (inShadow)
                    c.Blend(x, y, new Color(0, 0, 0), 0.45f);
            }
        return c.ToTexture("Logo: " + title, repeat: false);
    }

    // A comic burst: points round an ellipse, each a little different, red with an orange heart and a dark rim.
    private static void DrawBurst(PixelCanvas c, int w, int h) => DrawBurst(c, w * 0.5f, h * 0.5f, w * 0.49f, h * 0.48f);

    /// <summary>The burst centred on (<paramref name="cx"/>, <paramref name="cy"/>), its points reaching the ellipse of these radii.</summary>
    internal static void DrawBurst(PixelCanvas c, float cx, float cy, float rx, float ry)
    {
        const int points = 18;
        Span<float> reach = stackalloc float[points * 2];
        for (int i = 0; i < reach.Length; i++) reach[i] = i % 2 == 0 ? 0.92f + 0.08f * Hash(i + 40) : 0.7f + 0.06f * Hash(i + 80);
        for (int y = Math.Max(0, (int)(cy - ry)); y < Math.Min(c.Height, (int)MathF.Ceiling(cy + ry)); y++)
            for (int x = Math.Max(0, (int)(cx - rx)); x < Math.Min(c.Width, (int)MathF.Ceiling(cx + rx)); x++)
            {
                float nx = (x + 0.5f - cx) / rx, ny = (y + 0.5f - cy) / ry;
                float r = MathF.Sqrt(nx * nx + ny * ny);
                float a = (MathF.Atan2(ny, nx) / (2 * MathF.PI) + 1) % 1 * reach.Length;
                int i0 = (int)a % reach.Length, i1 = (i0 + 1) % reach.Length;
                float edge = reach[i0] + (reach[i1] - reach[i0]) * (a - MathF.Floor(a));
                float rim = 0.035f;
                if (r <= edge - rim)
                {
                    float t = Math.Clamp(r / edge, 0, 1);
                    c.Set(x, y, Lerp(BurstInner, BurstOuter, t * t));
                }
                else if (r <= edge) c.Set(x, y, Outline);
            }
    }

    // Distance in texels from each pixel to the nearest ink (0 on ink), by two chamfer sweeps.
    private static float[] DistanceFrom(bool[] ink, int w, int h)
    {
        const float straight = 1f, diagonal = 1.4142f;
        var d = new float[w * h];
        for (int k = 0; k < d.Length; k++) d[k] = ink[k] ? 0 : float.MaxValue / 4;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int k = y * w + x;
                float v = d[k];
                if (x > 0) v = MathF.Min(v, d[k - 1] + straight);
                if (y > 0)
                {
                    v = MathF.Min(v, d[k - w] + straight);
                    if (x > 0) v = MathF.Min(v, d[k - w - 1] + diagonal);
                    if (x < w - 1) v = MathF.Min(v, d[k - w + 1] + diagonal);
                }
                d[k] = v;
            }
        for (int y = h - 1; y >= 0; y--)
            for (int x = w - 1; x >= 0; x--)
            {
                int k = y * w + x;
                float v = d[k];
                if (x < w - 1) v = MathF.Min(v, d[k + 1] + straight);
                if (y < h - 1)
                {
                    v = MathF.Min(v, d[k + w] + straight);
                    if (x < w - 1) v = MathF.Min(v, d[k + w + 1] + diagonal);
                    if (x > 0) v = MathF.Min(v, d[k + w - 1] + diagonal);
                }
                d[k] = v;
            }
        return d;
    }

    private static void SpreadSpans(bool[] ink, float[] top, float[] bottom, int w, int h, int steps)
    {
        var has = (bool[])ink.Clone();
        for (int s = 0; s < steps; s++)
        {
            var next = (bool[])has.Clone();
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int k = y * w + x;
                    if (has[k]) continue;
                    int from = x > 0 && has[k - 1] ? k - 1 : x < w - 1 && has[k + 1] ? k + 1 : y > 0 && has[k - w] ? k - w : y < h - 1 && has[k + w] ? k + w : -1;
                    if (from < 0) continue;
                    top[k] = top[from];
                    bottom[k] = bottom[from];
                    next[k] = true;
                }
            has = next;
        }
    }

    // A fixed number in [0, 1) for each i: the same logo every run.
    private static float Hash(int i)
    {
        uint x = (uint)(i * 7919 + 13);
        x ^= x >> 16;
        x *= 0x7feb352d;
        x ^= x >> 15;
        x *= 0x846ca68b;
        x ^= x >> 16;
        return (x & 0xFFFFFF) / (float)0x1000000;
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
