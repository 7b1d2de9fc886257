/*
 * Checks the speech bubble pictures texel by texel, for the default lines and one more, and the
 * word wrapping on its own. No host is started: SpeechBubbleArt makes the picture and At reads
 * single texels from it.
 */
using Knockabout.Content.Kit;
using Knockabout.Content.Procedural;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Tests.Kit;

public sealed class PictureTests
{
    private static (byte R, byte G, byte B, byte A) At(Texture2D t, int x, int y)
    {
        // Texels lie row by row, four bytes each: in a picture 100 wide, (14, 40) starts at byte
        // 16056.
        int i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }

    public static TheoryData<string> Lines => new(LevelKitOptions.DefaultLines.Append("HIT THE BOSS!"));

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_picture_is_a_white_bubble_with_a_black_outline_and_black_writing(string line)
    {
        Assert.All(line, c => Assert.True(PixelFont.HasGlyph(c), $"no glyph for '{c}'"));
        var t = SpeechBubbleArt.Make(line);
        Assert.Equal(0, At(t, 0, 0).A);
        Assert.Equal(0, At(t, t.Width - 1, t.Height - 1).A);
        Assert.Equal((0, 0, 0, 255), At(t, t.Width / 2, 4));
        Assert.Equal((255, 255, 255, 255), At(t, 14, 40));
        // The lowest 40 rows are left out of the count, so the tail's outline is not taken for
        // writing.
        int ink = 0, body = t.Height - 40;
        for (int y = 12; y < body; y++)
            for (int x = 12; x < t.Width - 12; x++)
                if (At(t, x, y) == (0, 0, 0, 255)) ink++;
        // Ten black texels are asked for each character but spaces: "HIT THE BOSS!" has 11, so it
        // needs more than 110.
        Assert.True(ink > line.Replace(" ", "").Length * 10, $"only {ink} ink texels for \"{line}\"");
        Assert.NotEqual(0, At(t, 40, t.Height - 12).A);
    }

    [Fact]
    public void Long_lines_wrap_at_word_boundaries()
    {
        // The limit is the exact width of the first line, so a line that just fits must not be
        // broken.
        var lines = SpeechBubbleArt.Wrap("IS THAT ALL YOU'VE GOT?", PixelFont.MeasureWidth("IS THAT ALL"));
        Assert.Equal(new[] { "IS THAT ALL", "YOU'VE GOT?" }, lines);
        // A single word wider than the limit stays whole on its line.
        Assert.Equal(new[] { "SUPERCALIFRAGILISTIC" }, SpeechBubbleArt.Wrap("SUPERCALIFRAGILISTIC", 10));
    }
}
