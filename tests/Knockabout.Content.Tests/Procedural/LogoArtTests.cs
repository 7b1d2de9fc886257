/*
 * Judges the drawn title by counting its pixels in rough colour classes and comparing the counts
 * with the picture's area, so the checks hold for any picture size. A second test draws the same
 * title twice and compares the bytes.
 */
using Knockabout.Content.Procedural;
using Knockabout.Engine.Rendering;
using Xunit.Abstractions;

namespace Knockabout.Content.Tests.Procedural;

/// <summary>The title picture: a word in the game's colours, on a burst only where asked, clear round it.</summary>
public sealed class LogoArtTests(ITestOutputHelper output)
{
    /// <summary>
    /// Tests run from first to last and a pixel counts once, so a nearly transparent one is clear
    /// whatever its colour. Blended edge pixels may fit no class, and the four counts need not add
    /// up to the area.
    /// </summary>
    private static (int Yellow, int Red, int Dark, int Clear) Count(Texture2D t)
    {
        int yellow = 0, red = 0, dark = 0, clear = 0;
        var p = t.Pixels;
        for (int i = 0; i < p.Length; i += 4)
        {
            int r = p[i], g = p[i + 1], b = p[i + 2], a = p[i + 3];
            if (a < 10) clear++;
            else if (r > 200 && g > 130 && b < 120) yellow++;
            else if (r > 170 && r - g > 125 && b < 90) red++;
            else if (r + g + b < 120 && a > 200) dark++;
        }
        return (yellow, red, dark, clear);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_logo_is_an_outlined_yellow_word_on_a_red_burst_only_when_asked(bool burst)
    {
        // The time is only written to the test output; no assert depends on it.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var logo = LogoArt.Make("KNOCKABOUT", 8, burst);
        output.WriteLine($"{logo.Width}x{logo.Height} in {watch.Elapsed.TotalMilliseconds:0.0} ms");
        var (yellow, red, dark, clear) = Count(logo);
        int all = logo.Width * logo.Height;
        Assert.True(yellow > all / 20, $"{yellow} yellow pixels of {all}");
        Assert.True(dark > yellow / 4, $"{dark} outline pixels against {yellow} yellow");
        // The corners stay clear, so it sits on whatever is behind it.
        Assert.Equal(0, logo.Pixels[3]);
        // The last byte is the alpha of the bottom right pixel, as index 3 is that of the first.
        Assert.Equal(0, logo.Pixels[^1]);
        if (burst) Assert.True(red > all / 5, $"{red} burst pixels of {all}");
        else Assert.True(red < all / 100 && clear > all / 4, $"{red} red and {clear} clear pixels of {all} without a burst");
    }

    [Fact]
    public void The_same_title_comes_out_the_same_every_time()
    {
        Assert.Equal(LogoArt.Make("KNOCKABOUT", 6).Pixels, LogoArt.Make("KNOCKABOUT", 6).Pixels);
    }
}
