using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Knockabout.Desktop.Backend;

/// <summary>
/// A font's outline as a glyph set of its own: each glyph's shape grown by the outline width, made once
/// when the size is first drawn outlined. An outlined label then costs one pass of outline glyphs under
/// its fill instead of eight copies of the label, one per direction.
/// </summary>
/// <remarks>
/// The grown shape is what eight copies of the glyph, shifted in the eight directions and blended over
/// each other, leave: one minus the product of what each copy lets through. For an opaque outline
/// colour that is the picture the eight copies drew; a faded one's copies darken each other where they
/// overlap, which a single pass cannot, so faded labels are still drawn a copy per direction.
/// </remarks>
public static unsafe class OutlineAtlas
{
    /// <summary>Eight directions: a smooth font shows gaps at the corners with only four.</summary>
    public static readonly Vector2[] Offsets =
    [
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1),
        new(-0.71f, -0.71f), new(0.71f, -0.71f), new(-0.71f, 0.71f), new(0.71f, 0.71f),
    ];

    /// <summary>The outline's width in pixels for text drawn <paramref name="size"/> pixels high.</summary>
    public static int Width(float size) => (int)MathF.Max(1, MathF.Round(size / 14f));

    /// <summary>Blank pixels kept round each grown glyph: the outline and a pixel for the filter.</summary>
    public static int Padding(int width) => width + 2;

    /// <summary>
    /// The grown shape of one glyph: <paramref name="alpha"/> is its coverage, <paramref name="w"/> by
    /// <paramref name="h"/>, row by row; the result is <paramref name="pad"/> pixels larger on every
    /// side. Each shifted copy is read as the bilinear filter reads a texture drawn a fraction of a
    /// pixel off, so the diagonal directions come out as soft as when they were drawn.
    /// </summary>
    public static byte[] Grow(ReadOnlySpan<byte> alpha, int w, int h, int outline, int pad)
    {
        if (w < 0 || h < 0 || alpha.Length < w * h) throw new ArgumentException("the glyph's coverage is smaller than its size");
        var result = new byte[(w + 2 * pad) * (h + 2 * pad)];
        Grow(alpha, 1, w, h, outline, pad, result, w + 2 * pad, 1);
        return result;
    }

    // The same into a picture of another layout: the source's coverage every srcStep bytes, row after
    // row; the result every dstStep bytes, rows dstStride bytes apart. No arrays made.
    private static void Grow(ReadOnlySpan<byte> alpha, int srcStep, int w, int h, int outline, int pad,
        Span<byte> dst, int dstStride, int dstStep)
    {
        if (pad < outline + 1) throw new ArgumentOutOfRangeException(nameof(pad), "the padding must hold the outline");
        int ow = w + 2 * pad, oh = h + 2 * pad;
        if (w == 0 || h == 0) return;
        Span<float> dx = stackalloc float[Offsets.Length];
        Span<float> dy = stackalloc float[Offsets.Length];
        for (int k = 0; k < Offsets.Length; k++)
        {
            dx[k] = Offsets[k].X * outline;
            dy[k] = Offsets[k].Y * outline;
        }
        for (int y = 0; y < oh; y++)
        for (int x = 0; x < ow; x++)
        {
            // This pixel in the glyph's own coordinates.
            float gx = x - pad, gy = y - pad;
            float through = 1f;
            for (int k = 0; k < dx.Length && through > 0f; k++)
                through *= 1f - Sample(alpha, srcStep, w, h, gx - dx[k], gy - dy[k]);
            dst[y * dstStride + x * dstStep] = (byte)MathF.Round((1f - through) * 255f);
        }
    }

    // Bilinear read of the coverage at a point between texel centres (texel i's centre at i); nothing outside.
    private static float Sample(ReadOnlySpan<byte> a, int step, int w, int h, float x, float y)
    {
        if (x <= -1 || y <= -1 || x >= w || y >= h) return 0f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float t00 = At(a, step, w, h, x0, y0), t10 = At(a, step, w, h, x0 + 1, y0);
        float t01 = At(a, step, w, h, x0, y0 + 1), t11 = At(a, step, w, h, x0 + 1, y0 + 1);
        float top = t00 + (t10 - t00) * fx, bottom = t01 + (t11 - t01) * fx;
        return (top + (bottom - top) * fy) / 255f;
    }

    private static float At(ReadOnlySpan<byte> a, int step, int w, int h, int x, int y) =>
        x < 0 || y < 0 || x >= w || y >= h ? 0f : a[(y * w + x) * step];

    /// <summary>
    /// The outline glyph set of a loaded font: the same metrics (advances, offsets, rectangles' sizes),
    /// so it lays text out exactly as the font does, and its own texture whose glyphs are grown by the
    /// outline; the wider padding makes every glyph's quad large enough to hold it. Null when the
    /// font's glyph images are not there to grow. Free with <see cref="Unload"/>.
    /// </summary>
    public static Font? Make(Font font, int outline)
    {
        int n = font.GlyphCount;
        if (n <= 0 || font.Glyphs == null || font.Recs == null) return null;
        int pad = Padding(outline);
        // A square wide enough for every cell with a quarter to spare; the rows then say how high.
        long area = 0;
        for (int i = 0; i < n; i++)
            area += (long)((int)font.Recs[i].Width + 2 * pad + 1) * ((int)font.Recs[i].Height + 2 * pad + 1);
        int atlasW = 64;
        while ((long)atlasW * atlasW < area * 5 / 4) atlasW *= 2;
        int atlasH = Math.Max(1, Pack(font, n, pad, atlasW, -1, out _, out _));
        // Grey and alpha, the grey white, as raylib keeps its own font atlases: the colour tints it.
        nuint bytes = (nuint)atlasW * (nuint)atlasH * 2;
        var data = (byte*)NativeMemory.Alloc(bytes);
        var recs = (Rectangle*)NativeMemory.Alloc((nuint)n, (nuint)sizeof(Rectangle));
        var glyphs = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)n, (nuint)sizeof(GlyphInfo));
        var pixels = new Span<byte>(data, (int)bytes);
        for (int i = 0; i < pixels.Length; i += 2)
        {
            pixels[i] = 255;
            pixels[i + 1] = 0;
        }
        bool complete = true;
        for (int i = 0; i < n && complete; i++)
        {
            int w = (int)font.Recs[i].Width, h = (int)font.Recs[i].Height;
            Pack(font, n, pad, atlasW, i, out int cx, out int cy);
            recs[i] = new Rectangle(cx + pad, cy + pad, w, h);
            var g = font.Glyphs[i];
            glyphs[i] = new GlyphInfo { Value = g.Value, OffsetX = g.OffsetX, OffsetY = g.OffsetY, AdvanceX = g.AdvanceX };
            if (w == 0 || h == 0) continue;
            if (!Coverage(g.Image, w, h, out var coverage, out int step)) { complete = false; break; }
            Grow(coverage, step, w, h, outline, pad, pixels[((cy * atlasW + cx) * 2 + 1)..], atlasW * 2, 2);
        }
        Texture2D texture = default;
        if (complete)
        {
            var image = new Image
            {
                Data = data, Width = atlasW, Height = atlasH, Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayAlpha,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        NativeMemory.Free(data);
        if (texture.Id == 0)
        {
            NativeMemory.Free(recs);
            NativeMemory.Free(glyphs);
            return null;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new Font
        {
            BaseSize = font.BaseSize, GlyphCount = n, GlyphPadding = pad,
            Texture = texture, Recs = recs, Glyphs = glyphs,
        };
    }

    // Shelf packing, a blank texel between cells so the filter never reads a neighbour: the cell of
    // glyph `upTo` (or, for -1, the height of the whole).
    private static int Pack(Font font, int n, int pad, int atlasW, int upTo, out int x, out int y)
    {
        int cx = 0, cy = 0, rowH = 0;
        x = y = 0;
        for (int i = 0; i < n; i++)
        {
            int cw = (int)font.Recs[i].Width + 2 * pad + 1, ch = (int)font.Recs[i].Height + 2 * pad + 1;
            if (cx + cw > atlasW) { cx = 0; cy += rowH; rowH = 0; }
            if (i == upTo)
            {
                x = cx;
                y = cy;
                return cy + ch;
            }
            cx += cw;
            rowH = Math.Max(rowH, ch);
        }
        return cy + rowH;
    }

    // A glyph's coverage in its image (raylib keeps each glyph cut from the atlas, grey and alpha),
    // read in place: every `step` bytes.
    private static bool Coverage(Image image, int w, int h, out ReadOnlySpan<byte> coverage, out int step)
    {
        coverage = default;
        step = image.Format switch
        {
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (step == 0 || image.Data == null || image.Width != w || image.Height != h) return false;
        // The alpha is the last byte of a texel; grey alone is the coverage itself.
        int first = step == 1 ? 0 : step - 1;
        coverage = new ReadOnlySpan<byte>((byte*)image.Data + first, w * h * step - first);
        return true;
    }

    /// <summary>Frees a glyph set <see cref="Make"/> made (not one raylib loaded).</summary>
    public static void Unload(Font outline)
    {
        Raylib.UnloadTexture(outline.Texture);
        NativeMemory.Free(outline.Recs);
        NativeMemory.Free(outline.Glyphs);
    }
}
