/*
 * Writes text into a texture as squares of colour, reading the letters from a table of bit rows.
 * The table is filled once, at type initialisation, by packing readable patterns into seven bytes
 * per character, and is only read after that. In each byte the leftmost column sits in the highest
 * of the five used bits; packing, ink test and drawing all rely on that same shift. Measuring and
 * drawing both count six font pixels per character, so a measured width times the scale matches
 * the drawn line.
 */
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Procedural;

/// <summary>
/// A tiny 5×7 capital-letter bitmap font for pictures made at start-up (speech lines, the logo).
/// Lower case is drawn as upper case; characters it lacks are drawn as a blank.
/// </summary>
public static class PixelFont
{
    /// <summary>
    /// Each row is packed into one byte, so this cannot go beyond 8, and the patterns in Build must
    /// be redrawn to match any change.
    /// </summary>
    public const int GlyphWidth = 5;
    public const int GlyphHeight = 7;

    /// <summary>
    /// Keyed by the upper-case character, so a lookup must fold the case first.
    /// </summary>
    private static readonly Dictionary<char, byte[]> Glyphs = Build();

    /// <summary>Width in font pixels of a line (one pixel of spacing between glyphs).</summary>
    public static int MeasureWidth(string text) => text.Length == 0 ? 0 : text.Length * (GlyphWidth + 1) - 1;

    /// <summary>
    /// A space counts as a glyph, though it has no ink.
    /// </summary>
    public static bool HasGlyph(char c) => Glyphs.ContainsKey(char.ToUpperInvariant(c));

    /// <summary>Whether the glyph of <paramref name="c"/> has ink at this column and row (outside it, or a blank: no).</summary>
    public static bool Ink(char c, int col, int row) =>
        col >= 0 && col < GlyphWidth && row >= 0 && row < GlyphHeight &&
        Glyphs.TryGetValue(char.ToUpperInvariant(c), out var rows) && (rows[row] & (1 << (GlyphWidth - 1 - col))) != 0;

    /// <summary>Draws a line with its top-left corner at (x, y), each font pixel a square of <paramref name="scale"/> texels.</summary>
    public static void Draw(Texture2D target, string text, int x, int y, int scale, byte r, byte g, byte b)
    {
        int cx = x;
        foreach (var raw in text)
        {
            // A character without a glyph draws nothing but still moves cx on below, which keeps
            // the line as long as MeasureWidth says.
            if (Glyphs.TryGetValue(char.ToUpperInvariant(raw), out var rows))
            {
                for (int row = 0; row < GlyphHeight; row++)
                    for (int col = 0; col < GlyphWidth; col++)
                        if ((rows[row] & (1 << (GlyphWidth - 1 - col))) != 0)
                            FillSquare(target, cx + col * scale, y + row * scale, scale, r, g, b);
            }
            // At scale 3 the next glyph starts 18 texels on: 15 for the glyph and 3 for the gap.
            cx += (GlyphWidth + 1) * scale;
        }
    }

    /// <summary>
    /// Clips the square to the texture, so text may hang over an edge: with x0 = -2 and size 4 only
    /// columns 0 and 1 are set. A square wholly outside, or a size of zero, sets nothing.
    /// </summary>
    private static void FillSquare(Texture2D t, int x0, int y0, int size, byte r, byte g, byte b)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(t.Height, y0 + size); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(t.Width, x0 + size); x++)
                t.SetPixel(x, y, r, g, b);
    }

    /// <summary>
    /// Each pattern needs seven groups of five characters with single spaces between them. A
    /// missing or short row makes the indexing below throw, which fails the type's initialisation.
    /// </summary>
    private static Dictionary<char, byte[]> Build()
    {
        // Seven rows of five columns each; '#' is ink.
        var src = new (char, string)[]
        {
            ('A', ".###. #...# #...# ##### #...# #...# #...#"),
            ('B', "####. #...# #...# ####. #...# #...# ####."),
            ('C', ".###. #...# #.... #.... #.... #...# .###."),
            ('D', "####. #...# #...# #...# #...# #...# ####."),
            ('E', "##### #.... #.... ####. #.... #.... #####"),
            ('F', "##### #.... #.... ####. #.... #.... #...."),
            ('G', ".###. #...# #.... #.### #...# #...# .####"),
            ('H', "#...# #...# #...# ##### #...# #...# #...#"),
            ('I', ".###. ..#.. ..#.. ..#.. ..#.. ..#.. .###."),
            ('J', "..### ...#. ...#. ...#. ...#. #..#. .##.."),
            ('K', "#...# #..#. #.#.. ##... #.#.. #..#. #...#"),
            ('L', "#.... #.... #.... #.... #.... #.... #####"),
            ('M', "#...# ##.## #.#.# #.#.# #...# #...# #...#"),
            ('N', "#...# #...# ##..# #.#.# #..## #...# #...#"),
            ('O', ".###. #...# #...# #...# #...# #...# .###."),
            ('P', "####. #...# #...# ####. #.... #.... #...."),
            ('Q', ".###. #...# #...# #...# #.#.# #..#. .##.#"),
            ('R', "####. #...# #...# ####. #.#.. #..#. #...#"),
            ('S', ".#### #.... #.... .###. ....# ....# ####."),
            ('T', "##### ..#.. ..#.. ..#.. ..#.. ..#.. ..#.."),
            ('U', "#...# #...# #...# #...# #...# #...# .###."),
            ('V', "#...# #...# #...# #...# #...# .#.#. ..#.."),
            ('W', "#...# #...# #...# #.#.# #.#.# #.#.# .#.#."),
            ('X', "#...# #...# .#.#. ..#.. .#.#. #...# #...#"),
            ('Y', "#...# #...# .#.#. ..#.. ..#.. ..#.. ..#.."),
            ('Z', "##### ....# ...#. ..#.. .#... #.... #####"),
            ('0', ".###. #...# #..## #.#.# ##..# #...# .###."),
            ('1', "..#.. .##.. ..#.. ..#.. ..#.. ..#.. .###."),
            ('2', ".###. #...# ....# ...#. ..#.. .#... #####"),
            ('3', "####. ....# ....# .###. ....# ....# ####."),
            ('4', "...#. ..##. .#.#. #..#. ##### ...#. ...#."),
            ('5', "##### #.... ####. ....# ....# #...# .###."),
            ('6', ".###. #.... #.... ####. #...# #...# .###."),
            ('7', "##### ....# ...#. ..#.. .#... .#... .#..."),
            ('8', ".###. #...# #...# .###. #...# #...# .###."),
            ('9', ".###. #...# #...# .#### ....# ....# .###."),
            (' ', "..... ..... ..... ..... ..... ..... ....."),
            ('!', "..#.. ..#.. ..#.. ..#.. ..#.. ..... ..#.."),
            ('?', ".###. #...# ....# ...#. ..#.. ..... ..#.."),
            ('.', "..... ..... ..... ..... ..... ..... ..#.."),
            (',', "..... ..... ..... ..... ..... ..#.. .#..."),
            ('\'', "..#.. ..#.. .#... ..... ..... ..... ....."),
            ('-', "..... ..... ..... .###. ..... ..... ....."),
            (':', "..... ..#.. ..... ..... ..... ..#.. ....."),
            ('$', "..#.. .#### #.#.. .###. ..#.# ####. ..#.."),
            ('+', "..... ..#.. ..#.. ##### ..#.. ..#.. ....."),
            ('(', "...#. ..#.. .#... .#... .#... ..#.. ...#."),
            (')', ".#... ..#.. ...#. ...#. ...#. ..#.. .#..."),
            ('/', "....# ...#. ...#. ..#.. .#... .#... #...."),
        };
        var map = new Dictionary<char, byte[]>();
        foreach (var (c, pattern) in src)
        {
            var rows = pattern.Split(' ');
            var bits = new byte[GlyphHeight];
            // The top row of 'A', ".###.", has ink in columns 1 to 3, which sets bits 3, 2 and 1:
            // 8 + 4 + 2 = 14.
            for (int r = 0; r < GlyphHeight; r++)
                for (int col = 0; col < GlyphWidth; col++)
                    if (rows[r][col] == '#') bits[r] |= (byte)(1 << (GlyphWidth - 1 - col));
            // A second entry for the same character would replace the first without an error.
            map[c] = bits;
        }
        return map;
    }
}
