using Knockabout.Content.Procedural;

namespace Knockabout.Content.Levels.WorkingWithPhysics;

/// <summary>The test hall's own sound: the hum of its lights and ventilation, with a far-off clank now and then, looping.</summary>
public static class HallSounds
{
    private static readonly Lazy<SynthSound> Hum = new(MakeHum);

    public static SynthSound HallAmbience => Hum.Value;

    private static SynthSound MakeHum()
    {
        var rng = new Random(41);
        const float len = 8f;
        var s = new float[Synth.Samples(len)];
        var air = Synth.Biquad.LowPass(400);
        var vent = Synth.Biquad.BandPass(180, 0.9f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float white = (float)rng.NextDouble() * 2 - 1;
            // Mains hum and its harmonic (whole cycles in the loop, so it has no seam), and moving air.
            float hum = 0.12f * MathF.Sin(MathF.Tau * 50 * t) + 0.06f * MathF.Sin(MathF.Tau * 100 * t);
            float breathe = 0.8f + 0.2f * MathF.Sin(MathF.Tau * t / len * 2);
            s[i] = hum + air.Process(white) * 0.35f * breathe + vent.Process(white) * 0.08f;
        }
        // Clanks from the far end of the hall: short metallic rings, well inside the loop.
        foreach (float at in new[] { 1.7f, 5.2f })
        {
            int start = Synth.Samples(at), n = Synth.Samples(0.6f);
            float f = 420 + (float)rng.NextDouble() * 200;
            for (int j = 0; j < n; j++)
            {
                float u = j / (float)Synth.Rate;
                float ring = MathF.Sin(MathF.Tau * f * u) + 0.5f * MathF.Sin(MathF.Tau * f * 2.76f * u);
                s[start + j] += ring * Synth.Envelope(u, 0.002f, 0.12f) * 0.12f;
            }
        }
        return new SynthSound("HallAmbience", Synth.Finish(s, 0.5f, 0.05f)) { Loop = true };
    }
}
