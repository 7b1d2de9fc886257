using Knockabout.Desktop.Backend;

namespace Knockabout.Desktop.Tests;

/// <summary>The outline glyphs grown once per font size stand for the eight shifted copies a label was drawn with.</summary>
public class OutlineAtlasTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_dot_grows_into_a_ring_as_wide_as_the_outline(int outline)
    {
        int pad = OutlineAtlas.Padding(outline);
        var grown = OutlineAtlas.Grow([255], 1, 1, outline, pad);

        int size = 1 + 2 * pad;
        Assert.Equal(size * size, grown.Length);
        byte At(int dx, int dy) => grown[(pad + dy) * size + pad + dx];
        // Straight out, the copies shifted a whole outline cover it fully; a pixel further out nothing reaches.
        foreach (var (dx, dy) in new[] { (outline, 0), (-outline, 0), (0, outline), (0, -outline) })
        {
            Assert.Equal(255, At(dx, dy));
            Assert.Equal(0, At(dx + Math.Sign(dx), dy + Math.Sign(dy)));
        }
        // The padding's rim stays blank for the filter.
        for (int i = 0; i < size; i++)
        {
            Assert.Equal(0, grown[i]);
            Assert.Equal(0, grown[(size - 1) * size + i]);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_grown_glyph_is_what_eight_blended_copies_left(int outline)
    {
        // An L with a soft edge: lopsided, so a swapped axis or a wrong shift shows.
        const int w = 4, h = 5;
        byte[] glyph =
        [
            255, 0, 0, 0,
            255, 0, 0, 0,
            255, 0, 0, 0,
            255, 128, 0, 0,
            255, 255, 255, 64,
        ];
        int pad = OutlineAtlas.Padding(outline);
        var grown = OutlineAtlas.Grow(glyph, w, h, outline, pad);

        // The old way: each copy drawn over the last with alpha blending, read with a bilinear filter.
        int ow = w + 2 * pad, oh = h + 2 * pad;
        var blended = new double[ow * oh];
        foreach (var o in OutlineAtlas.Offsets)
        for (int y = 0; y < oh; y++)
        for (int x = 0; x < ow; x++)
        {
            double a = Bilinear(glyph, w, h, x - pad - o.X * outline, y - pad - o.Y * outline);
            blended[y * ow + x] = a + blended[y * ow + x] * (1 - a);
        }
        for (int i = 0; i < grown.Length; i++)
            Assert.InRange(grown[i] - blended[i] * 255, -1, 1);
        Assert.Contains(grown, v => v == 255);
    }

    [Fact]
    public void Bad_sizes_are_refused_and_an_empty_glyph_grows_into_blank_padding()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => OutlineAtlas.Grow([255], 1, 1, outline: 3, pad: 3));
        Assert.Throws<ArgumentException>(() => OutlineAtlas.Grow([255, 255], 2, 2, 1, 3));
        var empty = OutlineAtlas.Grow([], 0, 0, 1, 3);
        Assert.Equal(36, empty.Length);
        Assert.All(empty, v => Assert.Equal(0, v));
    }

    private static double Bilinear(byte[] a, int w, int h, double x, double y)
    {
        double Texel(int tx, int ty) => tx < 0 || ty < 0 || tx >= w || ty >= h ? 0 : a[ty * w + tx] / 255.0;
        int x0 = (int)Math.Floor(x), y0 = (int)Math.Floor(y);
        double fx = x - x0, fy = y - y0;
        return Texel(x0, y0) * (1 - fx) * (1 - fy) + Texel(x0 + 1, y0) * fx * (1 - fy)
            + Texel(x0, y0 + 1) * (1 - fx) * fy + Texel(x0 + 1, y0 + 1) * fx * fy;
    }
}
