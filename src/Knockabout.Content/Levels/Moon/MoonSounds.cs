using Knockabout.Content.Procedural;

namespace Knockabout.Content.Levels.Moon;

/// <summary>
/// The sounds of the moon, synthesised once on first use (or at start-up, through the
/// level's definition). The loops cross-fade their tails into their heads.
/// </summary>
public static class MoonSounds
{
    private static readonly Lazy<SynthSound> Moon = new(MakeMoon);

    /// <summary>Inside a space suit: a low drone, breathing and the beeps of the radio.</summary>
    public static SynthSound MoonAmbience => Moon.Value;

    /// <summary>Every sound of the level, each made on its first call: what start-up makes ahead.</summary>
    public static IReadOnlyList<Func<SynthSound>> All => [() => MoonAmbience];

    private static SynthSound MakeMoon()
    {
        var rng = new Random(47);
        const float len = 10f;
        var s = new float[Synth.Samples(len)];
        var breath = Synth.Biquad.BandPass(1200, 0.9f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float white = (float)rng.NextDouble() * 2 - 1;
            float drone = MathF.Sin(MathF.Tau * 55 * t) * 0.3f + MathF.Sin(MathF.Tau * 82.5f * t + MathF.Sin(MathF.Tau * 0.2f * t)) * 0.15f;
            // In and out every five seconds.
            float b = MathF.Pow(MathF.Max(0, MathF.Sin(MathF.Tau * t / 5)), 2);
            s[i] = drone + breath.Process(white) * b * 0.25f;
        }
        foreach (var at in new[] { 1.5f, 1.7f, 6.8f })
        {
            int start = Synth.Samples(at), n = Synth.Samples(0.09f);
            for (int j = 0; j < n && start + j < s.Length; j++)
                s[start + j] += MathF.Sin(MathF.Tau * 1760 * j / Synth.Rate) * 0.12f * MathF.Min(1, (n - j) / 200f);
        }
        return SynthLoops.Loop("MoonAmbience", s, 0.6f);
    }
}
