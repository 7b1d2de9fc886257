using Knockabout.Content.Procedural;

namespace Knockabout.Content.Tests.Procedural;

/// <summary>Blood on his suit stays blood: stains that grow with the stage, never the cloth turned another colour.</summary>
public sealed class BloodStageTests
{
    /// <summary>Share of the texture where blood shows through strongly, its mean strength there, and the spread of its shades.</summary>
    private static (float Covered, float MeanAlpha, float ShadeSpread) Measure(int stage)
    {
        var t = Textures.BloodStage(stage);
        int covered = 0, n = t.Width * t.Height;
        double alphaSum = 0, r = 0, r2 = 0;
        for (int i = 0; i < n; i++)
        {
            float a = t.Pixels[i * 4 + 3] / 255f;
            if (a <= 0.5f) continue;
            covered++;
            alphaSum += a;
            // What the cloth becomes where the blood is: its shade times its strength.
            double shade = t.Pixels[i * 4] / 255.0 * a;
            r += shade;
            r2 += shade * shade;
        }
        if (covered == 0) return (0, 0, 0);
        double mean = r / covered;
        return (covered / (float)n, (float)(alphaSum / covered), (float)Math.Sqrt(Math.Max(0, r2 / covered - mean * mean)));
    }

    [Fact]
    public void Each_stage_bleeds_more_and_the_heaviest_still_leaves_most_of_the_suit_showing()
    {
        var stages = Enumerable.Range(0, Textures.BloodStageCount).Select(Measure).ToArray();
        for (int s = 1; s < stages.Length; s++)
            Assert.True(stages[s].Covered > stages[s - 1].Covered, $"stage {s} covers {stages[s].Covered:P0}, no more than stage {s - 1}");
        Assert.True(stages[^1].Covered is >= 0.15f and <= 0.45f,
            "coverage by stage: " + string.Join(", ", stages.Select(m => $"{m.Covered:P0} (strength {m.MeanAlpha:0.00}, shades {m.ShadeSpread:0.000})")));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Heavy_blood_is_stains_of_many_shades_through_which_the_cloth_shows(int stage)
    {
        var (_, meanAlpha, spread) = Measure(stage);
        // A flat recolour has one shade at full strength.
        Assert.True(meanAlpha < 0.9f, $"blood covers the cloth at {meanAlpha:0.00} where it is");
        Assert.True(spread > 0.04f, $"the blood's shades spread only {spread:0.000}");
    }
}
