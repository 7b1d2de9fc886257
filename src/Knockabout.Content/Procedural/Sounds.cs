namespace Knockabout.Content.Procedural;

/// <summary>
/// The game's sounds, synthesised once (on first use, or at start-up through <see cref="Warm"/>) and
/// shared. Each pack holds several variants so repeats do not sound mechanical.
/// </summary>
public static partial class Sounds
{
    private static readonly Lazy<SynthSound[]> HitPack = new(() => Make(6, "Hit", Hit));
    private static readonly Lazy<SynthSound[]> GruntPack = new(() => Make(6, "Grunt", Grunt));
    private static readonly Lazy<SynthSound[]> ScreamPack = new(() => Make(4, "Scream", Scream));
    private static readonly Lazy<SynthSound[]> WhooshPack = new(() => Make(4, "Whoosh", Whoosh));
    private static readonly Lazy<SynthSound> Music = new(MakeMusic);
    private static readonly Lazy<SynthSound> StartMusic = new(MakeStartUpMusic);

    /// <summary>Body thuds: a low knock with a slap on top.</summary>
    public static IReadOnlyList<SynthSound> Hits => HitPack.Value;

    /// <summary>Short hurt grunts.</summary>
    public static IReadOnlyList<SynthSound> Grunts => GruntPack.Value;

    /// <summary>Long falling screams.</summary>
    public static IReadOnlyList<SynthSound> Screams => ScreamPack.Value;

    /// <summary>The air a throw moves.</summary>
    public static IReadOnlyList<SynthSound> Whooshes => WhooshPack.Value;

    /// <summary>The menu music: 8 bars at 112 beats a minute, looping seamlessly.</summary>
    public static SynthSound MenuMusic => Music.Value;

    /// <summary>The start-up scene's own tune: slower and dreamier than the menus', 8 bars at 92 beats a minute, looping.</summary>
    public static SynthSound StartUpMusic => StartMusic.Value;

    /// <summary>Every sound, in a fixed order.</summary>
    public static IEnumerable<SynthSound> All =>
        Hits.Concat(Grunts).Concat(Screams).Concat(Whooshes).Append(MenuMusic).Append(StartUpMusic).Concat(WeaponSounds);

    /// <summary>Synthesises everything now, the packs in parallel.</summary>
    public static void Warm()
    {
        Parallel.Invoke(
            WarmWeapons, () => _ = HitPack.Value, () => _ = GruntPack.Value, () => _ = ScreamPack.Value,
            () => _ = WhooshPack.Value, () => _ = Music.Value, () => _ = StartMusic.Value);
    }

    private static SynthSound[] Make(int count, string name, Func<Random, float[]> make) =>
        Enumerable.Range(0, count).Select(i => new SynthSound($"{name}{i + 1}", make(new Random(StableHash.Of(name) ^ (i * 7919) ^ 12345)))).ToArray();

    private static float[] Hit(Random rng)
    {
        float len = 0.35f + (float)rng.NextDouble() * 0.15f;
        var s = new float[Synth.Samples(len)];
        float f0 = 90 + (float)rng.NextDouble() * 60, f1 = 40 + (float)rng.NextDouble() * 15;
        var slap = Synth.Biquad.BandPass(900 + (float)rng.NextDouble() * 1200, 1.2f);
        var body = Synth.Biquad.LowPass(500);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float f = f1 + (f0 - f1) * MathF.Exp(-t / 0.04f);
            phase += f / Synth.Rate;
            float knock = MathF.Sin(MathF.Tau * phase) * Synth.Envelope(t, 0.002f, 0.09f);
            float noise = (float)rng.NextDouble() * 2 - 1;
            float crack = slap.Process(noise) * Synth.Envelope(t, 0.001f, 0.018f) * 2.5f;
            float thump = body.Process(noise) * Synth.Envelope(t, 0.001f, 0.05f) * 1.5f;
            s[i] = knock + crack + thump;
        }
        return Synth.Finish(s, 0.95f);
    }

    private static float[] Grunt(Random rng)
    {
        float len = 0.28f + (float)rng.NextDouble() * 0.2f;
        float f0 = 105 + (float)rng.NextDouble() * 50;
        float f1 = 480 + (float)rng.NextDouble() * 200, f2 = 1000 + (float)rng.NextDouble() * 400;
        var s = Synth.Voice(len, u => f0 * (1.15f - 0.3f * u), u => MathF.Min(1, u * 12) * MathF.Pow(1 - u, 1.5f), f1, f2, rng, 0.35f);
        return Synth.Finish(s, 0.85f);
    }

    private static float[] Scream(Random rng)
    {
        float len = 1.3f + (float)rng.NextDouble() * 0.6f;
        float peak = 420 + (float)rng.NextDouble() * 150;
        var s = Synth.Voice(len, u => peak * (0.75f + 0.35f * MathF.Sin(MathF.PI * MathF.Min(1, u * 1.6f)) - 0.35f * u * u),
            u => MathF.Min(1, u * 10) * (u > 0.75f ? (1 - u) / 0.25f : 1), 850 + (float)rng.NextDouble() * 150, 1300 + (float)rng.NextDouble() * 300, rng, 0.25f);
        return Synth.Finish(s, 0.85f);
    }

    private static float[] Whoosh(Random rng)
    {
        float len = 0.3f + (float)rng.NextDouble() * 0.15f;
        var s = new float[Synth.Samples(len)];
        var f = Synth.Biquad.BandPass(500, 2);
        float top = 1400 + (float)rng.NextDouble() * 1200;
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            float bell = MathF.Sin(MathF.PI * MathF.Pow(u, 0.7f));
            if ((i & 31) == 0) f.SetBandPass(350 + (top - 350) * bell, 2.2f);
            s[i] = f.Process((float)rng.NextDouble() * 2 - 1) * bell * bell;
        }
        return Synth.Finish(s, 0.7f);
    }

    // A bouncy major progression: I - vi - IV - V, twice; the melody varies on the second pass.
    private static SynthSound MakeMusic() => MakeTune("MenuMusic", 112,
        [0, 9, 5, 7, 0, 9, 5, 7],
        [12, 16, 19, 16, 21, 19, 16, 14, 17, 21, 17, 14, 19, 17, 14, 11],
        [12, 16, 19, 24, 21, 19, 16, 19, 17, 21, 24, 21, 19, 14, 11, 7], drums: 1f);

    // The title's tune: IV - I - V - vi at a stroll, a lighter beat, the melody an octave lower.
    private static SynthSound MakeStartUpMusic() => MakeTune("StartUpMusic", 92,
        [5, 0, 7, 9, 5, 0, 7, 0],
        [9, 12, 16, 12, 7, 12, 16, 19, 14, 11, 7, 11, 16, 12, 9, 12],
        [9, 12, 17, 21, 19, 16, 12, 16, 14, 19, 23, 19, 16, 12, 7, 12], drums: 0.4f, leadOctave: 0);

    private static SynthSound MakeTune(string name, float bpm, int[] roots, int[] melodyA, int[] melodyB, float drums, int leadOctave = 12)
    {
        float beat = 60f / bpm;
        int bars = roots.Length;
        var s = new float[Synth.Samples(bars * 4 * beat)];
        const float baseHz = 130.81f; // C3
        float Hz(int semis) => baseHz * MathF.Pow(2, semis / 12f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float beats = t / beat;
            int bar = (int)(beats / 4) % bars;
            float inBeat = beats - MathF.Floor(beats);
            int root = roots[bar];
            // Bass on every beat, octave jump on the off-beat.
            float bassHz = Hz(root - 12) * ((int)(beats * 2) % 2 == 1 ? 2 : 1);
            float halfBeat = beats * 2 - MathF.Floor(beats * 2);
            float bass = Synth.Triangle(bassHz * t) * MathF.Exp(-halfBeat * 3) * 0.5f;
            // Chord stabs on the off-beats.
            float stab = 0;
            if (halfBeat < 0.5f && (int)(beats * 2) % 2 == 1)
            {
                foreach (var iv in new[] { 0, 4, 7 })
                {
                    int third = (root == 9 && iv == 4) ? 3 : iv; // the vi chord is minor
                    stab += Synth.Square(Hz(root + third) * t, 0.25f);
                }
                stab *= 0.07f * MathF.Exp(-halfBeat * 6);
            }
            // Melody in eighths over two bars per phrase.
            int eighth = (int)(beats * 2) % 16;
            var mel = bar < bars / 2 ? melodyA : melodyB;
            float eighthPos = halfBeat;
            float lead = Synth.Square(Hz(mel[eighth] + leadOctave) * t, 0.5f) * 0.12f * MathF.Exp(-eighthPos * 2.5f) * MathF.Min(1, eighthPos * 60);
            // A soft kick and a hat.
            float kick = MathF.Sin(MathF.Tau * (50 + 90 * MathF.Exp(-inBeat * 30)) * inBeat * beat) * MathF.Exp(-inBeat * 14) * 0.5f;
            float hat = (Noise.Value(i, 0, 3) * 2 - 1) * MathF.Exp(-halfBeat * 40) * 0.05f;
            s[i] = bass + stab + lead + (kick + hat) * drums;
        }
        return new SynthSound(name, Synth.Finish(s, 0.8f, 0.0005f)) { Loop = true };
    }
}
