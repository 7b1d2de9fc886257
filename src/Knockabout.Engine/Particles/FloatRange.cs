using Knockabout.Engine.Gui;
using Knockabout.Engine.Services;

namespace Knockabout.Engine.Particles;

/// <summary>A value picked uniformly in [Min, Max] for each new particle; a constant when both are equal.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Pick(GameRandom random) => Min == Max ? Min : random.Range(Min, Max);
}
