namespace Knockabout.Desktop.Backend;

/// <summary>
/// The per-corner lit surface (the levels for renderers that draw every pixel on the CPU) without the parts
/// a draw does not need. A software rasteriser runs both sides of every branch under a mask, so a texture
/// read behind a uniform that is off is paid at every pixel all the same: the detail textures of materials
/// that have none, the moving shadow map's lookup on things far from every moving caster, and both maps'
/// lookups on things beyond the maps' edge. Each variant
/// is the same source with those branches made constant, so the compiler drops them; what is drawn where
/// they would have run is unchanged.
/// </summary>
public static class PlainShaderVariants
{
    // The exact texts the variants make constant; a change to the shader that loses one fails the tests.
    public const string DetailTest = "if (detailOn > 0.5)";
    public const string MovingTest = "if (shadowMoving > 0.5 && ";
    public const string StillTest = "if (shadowStill > 0.5) lit";

    /// <summary>The whole fragment stage the variants are made from.</summary>
    public static string Whole => LitShaderSource.PlainFragment;

    /// <summary>The fragment stage with the detail textures, the still and the moving shadow map read or left out.</summary>
    public static string Fragment(bool detail, bool still, bool moving) => Fragment(LitShaderSource.PlainFragment, detail, still, moving);

    public static string Fragment(string source, bool detail, bool still, bool moving)
    {
        var s = source;
        if (!detail) s = Replace(s, DetailTest, "if (false)");
        if (!still) s = Replace(s, StillTest, "if (false) lit");
        if (!moving) s = Replace(s, MovingTest, "if (false && ");
        return s;
    }

    /// <summary>Whether a sphere seen in the sun's maps (as in <see cref="Touches"/>) lies wholly outside them, where nothing is looked up.</summary>
    public static bool OutsideMaps(System.Numerics.Vector2 at, float reach) => !Touches(at, reach, new System.Numerics.Vector4(0, 0, 1, 1));

    private static string Replace(string source, string what, string with)
    {
        int at = source.IndexOf(what, StringComparison.Ordinal);
        if (at < 0 || source.IndexOf(what, at + what.Length, StringComparison.Ordinal) >= 0)
            throw new InvalidOperationException($"The lit shader no longer has one \"{what}\" to leave out");
        return string.Concat(source.AsSpan(0, at), with, source.AsSpan(at + what.Length));
    }

    /// <summary>
    /// Whether a bounding sphere, seen in the sun's depth maps (<paramref name="at"/>, half-size
    /// <paramref name="reach"/>, in the maps' texture coordinates), can touch the moving casters' rectangle
    /// (min x, min y, max x, max y): only then does what it covers read the moving map.
    /// </summary>
    public static bool Touches(System.Numerics.Vector2 at, float reach, System.Numerics.Vector4 rect) =>
        at.X + reach >= rect.X && at.X - reach <= rect.Z && at.Y + reach >= rect.Y && at.Y - reach <= rect.W;
}
