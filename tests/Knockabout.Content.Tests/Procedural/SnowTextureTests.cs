using Knockabout.Content.Procedural;

namespace Knockabout.Content.Tests.Procedural;

/// <summary>The mountain's snow: bright, bluish in its hollows, not one flat grey, and seamless where it repeats.</summary>
public sealed class SnowTextureTests
{
    [Fact]
    public void Snow_is_bright_varied_and_tiles_without_a_seam()
    {
        var t = Textures.Snow;
        var p = t.Pixels;
        var brightness = new List<int>();
        for (int i = 0; i < p.Length; i += 4) brightness.Add(p[i] + p[i + 1] + p[i + 2]);
        brightness.Sort();
        Assert.True(brightness[brightness.Count / 2] > 3 * 200, "snow darker than light grey");
        Assert.True(brightness[brightness.Count * 95 / 100] - brightness[brightness.Count * 5 / 100] > 40, "snow of one flat colour");
        // Blue in the hollows, never yellow.
        Assert.All(Enumerable.Range(0, p.Length / 4), i => Assert.True(p[i * 4 + 2] + 2 >= p[i * 4]));

        // Across the seam the step is no bigger than between neighbours inside.
        double Step(int x0, int x1)
        {
            double sum = 0;
            for (int y = 0; y < t.Height; y++)
                for (int c = 0; c < 3; c++) sum += Math.Abs(p[(y * t.Width + x0) * 4 + c] - p[(y * t.Width + x1) * 4 + c]);
            return sum / t.Height;
        }
        double inside = Enumerable.Range(0, t.Width - 1).Average(x => Step(x, x + 1));
        Assert.True(Step(t.Width - 1, 0) < inside * 3 + 6, $"seam step {Step(t.Width - 1, 0):0.0} against {inside:0.0} inside");
    }
}
