using Knockabout.Content.Procedural;

namespace Knockabout.Content.Levels.Factory;

/// <summary>
/// The sounds of the factory hall and its machines, synthesised once on first use (or at start-up, through the
/// level's definition). The loops cross-fade their tails into their heads.
/// </summary>
public static class FactorySounds
{
    private static readonly Lazy<SynthSound> Factory = new(MakeFactory);
    private static readonly Lazy<SynthSound> Engine = new(MakeEngine);
    private static readonly Lazy<SynthSound> Slam = new(MakeSlam);

    /// <summary>A factory hall: mains hum, a conveyor's rattle, the thump of presses and a far hiss of air.</summary>
    public static SynthSound FactoryAmbience => Factory.Value;

    /// <summary>A car engine ticking over, looping.</summary>
    public static SynthSound CarEngine => Engine.Value;

    /// <summary>The slam of a press coming down.</summary>
    public static SynthSound PressSlam => Slam.Value;

    /// <summary>Every sound of the level, each made on its first call: what start-up makes ahead.</summary>
    public static IReadOnlyList<Func<SynthSound>> All => [() => FactoryAmbience, () => CarEngine, () => PressSlam];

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
        return SynthLoops.Loop("FactoryAmbience", s, 0.6f);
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
        return SynthLoops.Loop("CarEngine", s, 0.8f, fade: 0.1f);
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
}
