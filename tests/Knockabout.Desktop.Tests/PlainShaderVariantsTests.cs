using System.Numerics;
using Knockabout.Desktop.Backend;

namespace Knockabout.Desktop.Tests;

/// <summary>The per-corner lit shader's variants leave out only the reads they are named for, and only where nothing would be read.</summary>
public class PlainShaderVariantsTests
{
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    public void A_variant_makes_constant_exactly_the_branches_it_leaves_out(bool detail, bool still, bool moving)
    {
        var source = PlainShaderVariants.Whole;
        var s = PlainShaderVariants.Fragment(detail, still, moving);

        Assert.Equal(detail, s.Contains(PlainShaderVariants.DetailTest));
        Assert.Equal(still, s.Contains(PlainShaderVariants.StillTest));
        Assert.Equal(moving, s.Contains(PlainShaderVariants.MovingTest));
        // Everything else is the shader as it stands: the same text once the three tests are made alike.
        static string Neutral(string t) => t.Replace(PlainShaderVariants.DetailTest, "@D").Replace("if (false) lit", "@S lit")
            .Replace(PlainShaderVariants.StillTest, "@S lit").Replace("if (false)", "@D")
            .Replace(PlainShaderVariants.MovingTest, "@M").Replace("if (false && ", "@M");
        Assert.Equal(Neutral(source), Neutral(s));
        if (detail && still && moving) Assert.Equal(source, s);
    }

    [Fact]
    public void A_shader_without_the_branch_to_leave_out_is_refused_rather_than_drawn_whole()
    {
        var changed = PlainShaderVariants.Whole.Replace(PlainShaderVariants.MovingTest, "if (shadowMoving >= 0.5 && ");
        var e = Assert.Throws<InvalidOperationException>(() => PlainShaderVariants.Fragment(changed, detail: true, still: true, moving: false));
        Assert.Contains("shadowMoving", e.Message);
        // One of two copies could be the wrong one: refused as well.
        var twice = PlainShaderVariants.Whole + PlainShaderVariants.Whole;
        Assert.Throws<InvalidOperationException>(() => PlainShaderVariants.Fragment(twice, detail: false, still: true, moving: true));
    }

    [Theory]
    // sphere at (x, y) with half-size r in the maps' coordinates; rectangle min x, min y, max x, max y → touches
    [InlineData(0.5, 0.5, 0.01, 0.4, 0.4, 0.6, 0.6, true)]    // inside
    [InlineData(0.3, 0.5, 0.1, 0.4, 0.4, 0.6, 0.6, true)]     // reaches exactly to its left edge
    [InlineData(0.29, 0.5, 0.1, 0.4, 0.4, 0.6, 0.6, false)]   // just short of it
    [InlineData(0.5, 0.75, 0.1, 0.4, 0.4, 0.6, 0.6, false)]   // above it
    [InlineData(0.5, 0.25, 0.2, 0.4, 0.4, 0.6, 0.6, true)]    // below it, reaching in
    [InlineData(0.5, 0.5, 1.0, 0.45, 0.45, 0.55, 0.55, true)] // round it
    public void A_sphere_touches_a_rectangle_of_the_maps_only_where_they_overlap(float x, float y, float r,
        float x0, float y0, float x1, float y1, bool touches) =>
        Assert.Equal(touches, PlainShaderVariants.Touches(new Vector2(x, y), r, new Vector4(x0, y0, x1, y1)));

    [Theory]
    [InlineData(0.5, 0.5, 0.1, false)]
    [InlineData(-0.2, 0.5, 0.1, true)]    // wholly left of the maps
    [InlineData(-0.05, 0.5, 0.1, false)]  // straddles their edge
    [InlineData(0.5, 1.3, 0.2, true)]     // beyond their top
    [InlineData(1.5, 1.5, 1.0, false)]    // a big one reaching back in
    public void A_sphere_wholly_beyond_the_maps_reads_no_shadow(float x, float y, float r, bool outside) =>
        Assert.Equal(outside, PlainShaderVariants.OutsideMaps(new Vector2(x, y), r));
}
