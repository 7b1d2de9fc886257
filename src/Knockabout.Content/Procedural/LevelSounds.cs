namespace Knockabout.Content.Procedural;

/// <summary>
/// The sounds of the factory, mountain and moon sets and of their machines, synthesised once on first
/// use (or at start-up through <see cref="Warm"/>). The loops cross-fade their tails into their heads.
/// </summary>
public static class LevelSounds
{
    private static readonly Lazy<SynthSound> Factory = new(MakeFactory);
    private static readonly Lazy<SynthSound> Wind = new(MakeWind);
    private static readonly Lazy<SynthSound> Moon = new(MakeMoon);
    private static readonly Lazy<SynthSound> Engine = new(MakeEngine);
    private static readonly Lazy<SynthSound> Rotor = new(MakeRotor);
    private static readonly Lazy<SynthSound> Slam = new(MakeSlam);

    /// <summary>A factory hall: mains hum, a conveyor's rattle, the thump of presses and a far hiss of air.</summary>
    public static SynthSound FactoryAmbience => Factory.Value;

    /// <summary>Mountain wind in gusts, with the odd far crow.</summary>
    public static SynthSound MountainWind => Wind.Value;

    /// <summary>Inside a space suit: a low drone, breathing and the beeps of the radio.</summary>
    public static SynthSound MoonAmbience => Moon.Value;

    /// <summary>A car engine ticking over, looping.</summary>
    public static SynthSound CarEngine => Engine.Value;

    /// <summary>A helicopter's rotor chop, looping.</summary>
    public static SynthSound RotorChop => Rotor.Value;

    /// <summary>The slam of a press coming down.</summary>
    public static SynthSound PressSlam => Slam.Value;

    public static IEnumerable<SynthSound> All => [FactoryAmbience, MountainWind, MoonAmbience, CarEngine, RotorChop, PressSlam];

    public static void Warm() => Parallel.Invoke(
        () => _ = Factory.Value, () => _ = Wind.Value, () => _ = Moon.Value,
        () => _ = Engine.Value, () => _ = Rotor.Value, () => _ = Slam.Value);

    private static SynthSound MakeFactory()
    {
        var rng = new Random(41);
        const float len = 8f;
        var s = new float[Synth.Samples(len)];
        var rattle = Synth.Biquad.BandPass(1800, 3);
        var hiss = Synth.Biquad.BandPass(5000, 0.8f);
        var thud = Synth.Biquad.LowPass(160);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float white = (float)rng.NextDouble() * 2 - 1;
            float hum = MathF.Sin(MathF.Tau * 50 * t) * 0.12f + MathF.Sin(MathF.Tau * 100 * t) * 0.06f;
            // The conveyor's rollers click eight times a second.
            float click = MathF.Exp(-(t * 8 % 1) * 30);
            float r = rattle.Process(white) * (0.15f + 0.5f * click);
            // A press every second, on the beat, so the loop stays in time.
            float pt = t % 1f;
            float press = thud.Process(white) * 6 * MathF.Exp(-pt * 14) + MathF.Sin(MathF.Tau * (45 + 60 * MathF.Exp(-pt * 25)) * pt) * MathF.Exp(-pt * 10) * 0.5f;
            s[i] = hum + r + hiss.Process(white) * 0.04f + press * 0.6f;
        }
        return Loop("FactoryAmbience", s, 0.6f);
    }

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
        return Loop("MountainWind", s, 0.6f);
    }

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
        return Loop("MoonAmbience", s, 0.6f);
    }

    private static SynthSound MakeEngine()
    {
        var rng = new Random(53);
        const float len = 2f;
        var s = new float[Synth.Samples(len)];
        var body = Synth.Biquad.LowPass(400);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            // Four cylinders at 1500 rpm: 50 firings a second, each a short knock.
            float firing = MathF.Exp(-(t * 50 % 1) * 6);
            float white = (float)rng.NextDouble() * 2 - 1;
            s[i] = body.Process(white * firing * 3) + Synth.Saw(50 * t) * 0.2f + Synth.Square(100 * t, 0.3f) * 0.05f;
        }
        return Loop("CarEngine", s, 0.8f, fade: 0.1f);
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
        return Loop("RotorChop", s, 0.8f, fade: 0.1f);
    }

    private static SynthSound MakeSlam()
    {
        var rng = new Random(61);
        var s = new float[Synth.Samples(0.7f)];
        var metal = Synth.Biquad.BandPass(700, 8);
        var low = Synth.Biquad.LowPass(200);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float white = (float)rng.NextDouble() * 2 - 1;
            s[i] = low.Process(white) * 5 * MathF.Exp(-t * 12) + metal.Process(white) * 2 * MathF.Exp(-t * 6)
                   + MathF.Sin(MathF.Tau * (40 + 80 * MathF.Exp(-t * 30)) * t) * MathF.Exp(-t * 8);
        }
        return new SynthSound("PressSlam", Synth.Finish(s, 0.95f));
    }

    // Cross-fades the last stretch into the first, so the loop has no seam.
    private static SynthSound Loop(string name, float[] s, float peak, float fade = 0.5f)
    {
        int n = Synth.Samples(fade);
        var looped = new float[s.Length - n];
        for (int i = 0; i < looped.Length; i++)
        {
            looped[i] = s[i];
            if (i < n)
            {
                float w = i / (float)n;
                looped[i] = s[i] * w + s[looped.Length + i] * (1 - w);
            }
        }
        return new SynthSound(name, Synth.Finish(looped, peak, 0)) { Loop = true };
    }
}
