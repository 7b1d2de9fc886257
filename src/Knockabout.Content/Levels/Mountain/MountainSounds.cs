using Knockabout.Content.Procedural;

namespace Knockabout.Content.Levels.Mountain;

/// <summary>
/// The sounds of the mountain and its helicopter, synthesised once on first use (or at start-up, through the
/// level's definition). The loops cross-fade their tails into their heads.
/// </summary>
public static class MountainSounds
{
    private static readonly Lazy<SynthSound> Wind = new(MakeWind);
    private static readonly Lazy<SynthSound> Rotor = new(MakeRotor);

    /// <summary>Mountain wind in gusts, with the odd far crow.</summary>
    public static SynthSound MountainWind => Wind.Value;

    /// <summary>A helicopter's rotor chop, looping.</summary>
    public static SynthSound RotorChop => Rotor.Value;

    /// <summary>Every sound of the level, each made on its first call: what start-up makes ahead.</summary>
    public static IReadOnlyList<Func<SynthSound>> All => [() => MountainWind, () => RotorChop];

    private static SynthSound MakeWind()
    {
        var rng = new Random(43);
        const float len = 12f;
        var s = new float[Synth.Samples(len)];
        var band = Synth.Biquad.BandPass(400, 1.2f);
        var low = Synth.Biquad.LowPass(300);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float white = (float)rng.NextDouble() * 2 - 1;
            // Gusts: slow swells, whole cycles in the loop's length.
            float gust = 0.45f + 0.35f * MathF.Sin(MathF.Tau * t / len * 2) + 0.2f * MathF.Sin(MathF.Tau * t / len * 5 + 1);
            if ((i & 63) == 0) band.SetBandPass(250 + 700 * gust, 1.4f);
            s[i] = band.Process(white) * gust * 1.2f + low.Process(white) * 0.6f * gust;
        }
        foreach (var at in new[] { 3.1f, 3.5f, 9.2f })
        {
            int start = Synth.Samples(at), n = Synth.Samples(0.25f);
            for (int j = 0; j < n && start + j < s.Length; j++)
            {
                float u = j / (float)n;
                float f = 900 - 300 * u;
                s[start + j] += Synth.Saw(f * j / Synth.Rate) * MathF.Sin(MathF.PI * u) * 0.05f;
            }
        }
        return SynthLoops.Loop("MountainWind", s, 0.6f);
    }

    private static SynthSound MakeRotor()
    {
        var rng = new Random(59);
        const float len = 2f;
        var s = new float[Synth.Samples(len)];
        var chop = Synth.Biquad.LowPass(500);
        var whine = Synth.Biquad.BandPass(2400, 6);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float white = (float)rng.NextDouble() * 2 - 1;
            float blade = MathF.Exp(-(t * 12 % 1) * 5);
            s[i] = chop.Process(white) * blade * 3 + whine.Process(white) * 0.1f;
        }
        return SynthLoops.Loop("RotorChop", s, 0.8f, fade: 0.1f);
    }
}
