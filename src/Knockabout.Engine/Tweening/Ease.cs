/*
 * Turns a tween's time fraction into the fraction of the distance covered, which Tween.Step passes
 * to Apply as the lerp weight. The curves start at 0 and end at 1, up to float rounding, but the
 * Back and Elastic ones leave that range on the way.
 */
namespace Knockabout.Engine.Tweening;

/// <summary>Easing curves. <see cref="Easing.Default"/> is the one every tween uses unless told otherwise.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    OutBack,
    InBack,
    OutElastic,
    OutBounce,
}

public static class Easing
{
    /// <summary>The default easing of the whole game.</summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>The eased fraction for a time fraction t in [0, 1].</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Clamps only the input; NaN fails both comparisons and passes through.
        t = t < 0 ? 0 : t > 1 ? 1 : t;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float f = t - 1; return f * f * f + 1; }
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : (t - 1) * (2 * t - 2) * (2 * t - 2) + 1;
            // Overshoots before settling: t = 0.5 gives about 1.088.
            case Ease.OutBack: { const float s = 1.70158f; float f = t - 1; return f * f * ((s + 1) * f + s) + 1; }
            case Ease.InBack: { const float s = 1.70158f; return t * t * ((s + 1) * t - s); }
            case Ease.OutElastic:
                // At t = 1 the formula below gives about 1.0005, so the ends are returned exactly.
                if (t == 0 || t == 1) return t;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t - 0.075f) * (2 * MathF.PI) / 0.3f) + 1;
            case Ease.OutBounce: return Bounce(t);
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        // n equals d squared, so the first arc reaches 1 at t = 1/d; change them together.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        // Shifting t centres the arc on its low point: 0.5 becomes about -0.045, giving 0.766.
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5 / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
