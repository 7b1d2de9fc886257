using Knockabout.Content.Procedural;

namespace Knockabout.Content.Levels.City;

/// <summary>The street's own sound, synthesised once on first use (or at start-up, through the level's definition).</summary>
public static class CitySounds
{
    private static readonly Lazy<SynthSound> Street = new(MakeStreet);

    /// <summary>Street ambience: traffic rumble, passing cars and birds, looping.</summary>
    public static SynthSound StreetAmbience => Street.Value;

    /// <summary>Every sound of the level, each made on its first call: what start-up makes ahead.</summary>
    public static IReadOnlyList<Func<SynthSound>> All => [() => StreetAmbience];

    private static SynthSound MakeStreet()
    {
        var rng = new Random(99);
        float len = 10f;
        var s = new float[Synth.Samples(len)];
        var rumble = Synth.Biquad.LowPass(120);
        var hiss = Synth.Biquad.BandPass(900, 0.7f);
        var car = Synth.Biquad.BandPass(300, 1.5f);
        float brown = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float white = (float)rng.NextDouble() * 2 - 1;
            brown = brown * 0.995f + white * 0.05f;
            float traffic = rumble.Process(brown) * 2.5f + hiss.Process(white) * 0.05f;
            // Two cars pass, rising and falling (the same at both ends, so the loop is seamless).
            float pass = 0;
            foreach (var at in new[] { 2.5f, 7f })
            {
                float d = (t - at) / 1.2f;
                pass += MathF.Exp(-d * d);
            }
            if ((i & 63) == 0) car.SetBandPass(250 + 200 * pass, 1.5f);
            traffic += car.Process(white) * pass * 0.5f;
            s[i] = traffic;
        }
        // Birds: little chirps, sine sweeps.
        for (int k = 0; k < 14; k++)
        {
            float at = (float)rng.NextDouble() * (len - 0.5f);
            float f0 = 2800 + (float)rng.NextDouble() * 1500;
            int start = Synth.Samples(at), n = Synth.Samples(0.08f + (float)rng.NextDouble() * 0.06f);
            float phase = 0;
            for (int j = 0; j < n && start + j < s.Length; j++)
            {
                float u = j / (float)n;
                phase += (f0 * (1 + 0.4f * MathF.Sin(MathF.PI * u))) / Synth.Rate;
                s[start + j] += MathF.Sin(MathF.Tau * phase) * MathF.Sin(MathF.PI * u) * 0.08f;
            }
        }
        return SynthLoops.Loop("StreetAmbience", s, 0.6f);
    }
}
