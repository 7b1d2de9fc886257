namespace Knockabout.Content.Procedural;

/// <summary>The thrown weapons' sounds: each weapon its own, so a listener can tell what was thrown.</summary>
public static partial class Sounds
{
    private static readonly Lazy<SynthSound[]> ShotPack = new(() => Make(3, "Shot", Shot));
    private static readonly Lazy<SynthSound[]> PipeRingPack = new(() => Make(2, "PipeRing", PipeRing));
    private static readonly Lazy<SynthSound[]> PipeBurstPack = new(() => Make(2, "PipeBurst", PipeBurst));
    private static readonly Lazy<SynthSound[]> CeramicPack = new(() => Make(4, "CeramicKnock", Ceramic));
    private static readonly Lazy<SynthSound> FlushSound = new(() => new SynthSound("Flush", MakeFlush(new Random(31))));
    // The two tunes are the longest sounds to make: each on a worker of its own at start-up, as the first
    // level's load (its music box in the shop) waits for them.
    private static readonly Lazy<SynthSound> TwinkleTune = new(() => new SynthSound("TuneTwinkle", Twinkle()));
    private static readonly Lazy<SynthSound> EliseTune = new(() => new SynthSound("TuneElise", Elise()));
    private static readonly Lazy<SynthSound[]> TunePack = new(() => [TwinkleTune.Value, EliseTune.Value]);
    private static readonly Lazy<SynthSound[]> JanglePack = new(() => Make(3, "MusicBoxJangle", Jangle));
    private static readonly Lazy<SynthSound[]> ExplosionPack = new(() => Make(2, "Explosion", Explosion));
    private static readonly Lazy<SynthSound[]> BuzzPack = new(() => Make(4, "Buzz", Buzz));
    private static readonly Lazy<SynthSound> StabSound = new(() => new SynthSound("Stab", MakeStab(new Random(47))));

    /// <summary>Pistol shots: a sharp crack on a short boom.</summary>
    public static IReadOnlyList<SynthSound> Shots => ShotPack.Value;

    /// <summary>A pipe ringing as it leaves the hand: long, loud, metallic.</summary>
    public static IReadOnlyList<SynthSound> PipeRings => PipeRingPack.Value;

    /// <summary>A pipe bursting: a clanging crash with rattling pieces.</summary>
    public static IReadOnlyList<SynthSound> PipeBursts => PipeBurstPack.Value;

    /// <summary>A toilet's knocks: hard, bright ceramic.</summary>
    public static IReadOnlyList<SynthSound> CeramicKnocks => CeramicPack.Value;

    /// <summary>The flush a toilet gives as it is thrown.</summary>
    public static SynthSound Flush => FlushSound.Value;

    /// <summary>The music box's two tunes on a plucked tine: "Twinkle, Twinkle" and the opening of "Für Elise".</summary>
    public static IReadOnlyList<SynthSound> MusicBoxTunes => TunePack.Value;

    /// <summary>A knocked music box: its comb jangles over a wooden knock.</summary>
    public static IReadOnlyList<SynthSound> MusicBoxJangles => JanglePack.Value;

    /// <summary>A fuel can going up: a deep boom with a long roar.</summary>
    public static IReadOnlyList<SynthSound> Explosions => ExplosionPack.Value;

    /// <summary>An angry swarm's buzz.</summary>
    public static IReadOnlyList<SynthSound> Buzzes => BuzzPack.Value;

    /// <summary>A knife going in.</summary>
    public static SynthSound Stab => StabSound.Value;

    /// <summary>
    /// Reading this property already synthesises the packs, before anything is enumerated, because
    /// each argument to Concat and Append reads a Lazy's value.
    /// </summary>
    private static IEnumerable<SynthSound> WeaponSounds =>
        Shots.Concat(PipeRings).Concat(PipeBursts).Concat(CeramicKnocks).Append(Flush).Concat(MusicBoxTunes)
            .Concat(MusicBoxJangles).Concat(Explosions).Concat(Buzzes).Append(Stab);

    private static void WarmWeapons() => Parallel.Invoke(
        () => _ = TwinkleTune.Value, () => _ = EliseTune.Value, () => _ = ShotPack.Value, () => _ = PipeRingPack.Value, () => _ = PipeBurstPack.Value, () => _ = CeramicPack.Value,
        () => _ = FlushSound.Value, () => _ = TunePack.Value, () => _ = JanglePack.Value, () => _ = ExplosionPack.Value,
        () => _ = BuzzPack.Value, () => _ = StabSound.Value);

    /// <summary>
    /// White noise between -1 and 1. Each call advances rng, so an extra draw in a generator alters
    /// everything drawn after it.
    /// </summary>
    private static float Noise1(Random rng) => (float)rng.NextDouble() * 2 - 1;

    private static float[] Shot(Random rng)
    {
        var s = new float[Synth.Samples(0.45f)];
        var crack = Synth.Biquad.BandPass(2500 + (float)rng.NextDouble() * 1500, 0.8f);
        var boom = Synth.Biquad.LowPass(180);
        for (int i = 0; i < s.Length; i++)
        {
            // One noise sample feeds both filters, so crack and boom come from the same burst.
            float t = i / (float)Synth.Rate, n = Noise1(rng);
            // The sine's falling frequency is multiplied by t, not summed as a phase, so the heard
            // pitch starts at 260 Hz, dips to about 33 Hz at 20 ms and then settles at 60 Hz.
            s[i] = crack.Process(n) * Synth.Envelope(t, 0.0003f, 0.012f) * 3f
                   + boom.Process(n) * Synth.Envelope(t, 0.001f, 0.09f) * 6f
                   + MathF.Sin(MathF.Tau * (60 + 200 * MathF.Exp(-t / 0.01f)) * t) * Synth.Envelope(t, 0.001f, 0.06f) * 0.7f;
        }
        return Synth.Finish(s, 0.95f);
    }

    // A steel pipe's partials: far from harmonic, which is what makes it clang rather than sing.
    private static readonly float[] PipeRatios = [1f, 2.76f, 5.40f, 8.93f];

    private static float[] PipeRing(Random rng)
    {
        var s = new float[Synth.Samples(1.6f)];
        float hz = 480 + (float)rng.NextDouble() * 120;
        Synth.Ring(s, 0, hz, 1f, 0.5f, PipeRatios);
        // A second ring 1.3% sharp and 4 ms late beats against the first: at 500 Hz the two
        // fundamentals differ by 6.5 Hz, a slow throb.
        Synth.Ring(s, 0.004f, hz * 1.013f, 0.6f, 0.45f, PipeRatios);
        // The strike itself: 10 ms of noise fading in a straight line to zero, added over the
        // rings.
        for (int i = 0; i < Synth.Samples(0.01f); i++) s[i] += Noise1(rng) * (1 - i / (float)Synth.Samples(0.01f));
        return Synth.Finish(s, 0.95f);
    }

    private static float[] PipeBurst(Random rng)
    {
        var s = new float[Synth.Samples(1.4f)];
        var low = Synth.Biquad.LowPass(900);
        // This loop assigns samples, so it has to run before the Ring calls mix into the buffer.
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            s[i] = low.Process(Noise1(rng)) * Synth.Envelope(t, 0.001f, 0.12f) * 2f;
        }
        // The crash, then pieces clattering down, each ringing a little.
        Synth.Ring(s, 0, 330 + (float)rng.NextDouble() * 60, 1f, 0.35f, PipeRatios);
        // Nine pieces, each starting in its own slot: the first at 0.08 to 0.14 s, the last at
        // 0.88 to 0.94 s. Their strength falls from 0.35 to about 0.12.
        for (int k = 0; k < 9; k++)
        {
            float at = 0.08f + k * 0.1f + (float)rng.NextDouble() * 0.06f;
            Synth.Ring(s, at, 900 + (float)rng.NextDouble() * 1400, 0.35f * (1 - k / 12f), 0.05f, PipeRatios);
        }
        return Synth.Finish(s, 0.95f);
    }

    private static float[] Ceramic(Random rng)
    {
        var s = new float[Synth.Samples(0.4f)];
        float hz = 1500 + (float)rng.NextDouble() * 500;
        Synth.Ring(s, 0, hz, 0.8f, 0.045f, [1f, 1.59f, 2.41f, 3.3f]);
        var thud = Synth.Biquad.LowPass(300);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate, n = Noise1(rng);
            // Adds to the ring already in the buffer: a low thud and a very short click of raw
            // noise.
            s[i] += thud.Process(n) * Synth.Envelope(t, 0.001f, 0.04f) * 3f + n * Synth.Envelope(t, 0.0002f, 0.004f) * 0.6f;
        }
        return Synth.Finish(s, 0.9f);
    }

    private static float[] MakeFlush(Random rng)
    {
        var s = new float[Synth.Samples(2.2f)];
        var water = Synth.Biquad.BandPass(700, 1.2f);
        var gurgle = Synth.Biquad.BandPass(250, 4f);
        for (int i = 0; i < s.Length; i++)
        {
            // u is the fraction of the flush played. The 2.2 repeats the buffer length, so change
            // both together: with u above 1, the power of a negative 1 - u below would be NaN.
            float t = i / (float)Synth.Rate, u = t / 2.2f, n = Noise1(rng);
            // The rush swells and drains away, with a swirl that slows as the bowl empties.
            float swell = MathF.Min(1, u * 8) * MathF.Pow(1 - u, 1.3f);
            // Retunes every 32 samples to save work. It also fires at i = 0, so these settings
            // replace the constructor's before any sample is filtered.
            if ((i & 31) == 0)
            {
                // The swirl's rate is the slope of (3 - 2u)t, which is 3 - 4u turns a second: it
                // starts at 3, stops at u = 0.75 and then turns back slowly.
                water.SetBandPass(500 + 500 * MathF.Sin(MathF.Tau * (3 - 2 * u) * t) * 0.5f + 300 * (1 - u), 1.2f);
                gurgle.SetBandPass(180 + 120 * MathF.Abs(MathF.Sin(MathF.Tau * 6 * t)), 5f);
            }
            // The gurgle's weight jumps from 0.6 to 2.5 halfway through, so it takes over as the
            // rush fades.
            s[i] = water.Process(n) * swell + gurgle.Process(n) * swell * (u > 0.5f ? 2.5f : 0.6f);
        }
        return Synth.Finish(s, 0.8f);
    }

    private const float C5 = 523.25f;

    /// <summary>
    /// Equal temperament, twelve steps to the octave: -3 gives 440 Hz and 12 gives 1046.5 Hz.
    /// </summary>
    private static float Hz(int semisFromC5) => C5 * MathF.Pow(2, semisFromC5 / 12f);

    // A melody as (semitones from C5, length in beats), played note after note.
    private static float[] Play((int Semi, float Beats)[] notes, float beat, (float AtBeat, int Semi)[] bass)
    {
        float total = notes.Sum(n => n.Beats) * beat + 1.5f;
        var s = new float[Synth.Samples(total)];
        // A tune is seconds long: made in stretches on the cores at hand, each stretch taking every note in
        // the same order, so each sample adds up as one pass would add it.
        const int stretches = 8;
        int length = (s.Length + stretches - 1) / stretches;
        Parallel.For(0, stretches, k =>
        {
            int lo = k * length, hi = Math.Min(s.Length, lo + length);
            float at = 0;
            foreach (var (semi, beats) in notes)
            {
                Synth.Pluck(s, at, Hz(semi), 1f, 0.7f, lo, hi);
                at += beats * beat;
            }
            foreach (var (atBeat, semi) in bass) Synth.Pluck(s, atBeat * beat, Hz(semi), 0.45f, 1f, lo, hi);
        });
        return Synth.Finish(s, 0.85f, 0.01f);
    }

    private static float[] Twinkle()
    {
        (int, float)[] line1 = [(0, 1), (0, 1), (7, 1), (7, 1), (9, 1), (9, 1), (7, 2)];
        (int, float)[] line2 = [(5, 1), (5, 1), (4, 1), (4, 1), (2, 1), (2, 1), (0, 2)];
        (int, float)[] line3 = [(7, 1), (7, 1), (5, 1), (5, 1), (4, 1), (4, 1), (2, 2)];
        // Six lines of 8 beats make 48 beats, or 17.28 s at 0.36 s a beat, before the ring-out.
        var notes = line1.Concat(line2).Concat(line3).Concat(line3).Concat(line1).Concat(line2).ToArray();
        // A bass note on every bar: I I IV I, V I V I ...
        int[] roots = [-24, -24, -19, -24, -17, -24, -17, -24, -24, -17, -24, -17, -24, -24, -19, -24];
        var bass = roots.Select((r, i) => (i * 2f, r)).ToArray();
        return Play(notes, 0.36f, bass);
    }

    private static float[] Elise()
    {
        (int, float)[] run = [(4, 1), (3, 1), (4, 1), (3, 1), (4, 1), (-1, 1), (2, 1), (0, 1), (-3, 3)];
        (int, float)[] rise1 = [(-12, 1), (-8, 1), (-3, 1), (-1, 3)];
        (int, float)[] rise2 = [(-8, 1), (-4, 1), (-1, 1), (0, 3)];
        (int, float)[] rise3 = [(-8, 1), (0, 1), (-1, 1), (-3, 3)];
        // The lone -8 is a pickup into the repeated run. The whole is 47 beats, 9.4 s at 0.2 s
        // each.
        var notes = run.Concat(rise1).Concat(rise2).Concat([(-8, 1f)]).Concat(run).Concat(rise1).Concat(rise3).ToArray();
        (float, int)[] bass = [(8, -27), (14, -32), (20, -27), (33, -27), (39, -32), (45, -27)];
        return Play(notes, 0.2f, bass);
    }

    private static float[] Jangle(Random rng)
    {
        var s = new float[Synth.Samples(1.2f)];
        // Seven tines, all struck within 80 ms. Next excludes its upper bound, so steps run from
        // -5 to 18, about 392 to 1480 Hz.
        for (int k = 0; k < 7; k++)
            Synth.Pluck(s, (float)rng.NextDouble() * 0.08f, Hz(rng.Next(-5, 19)), 0.5f + (float)rng.NextDouble() * 0.5f, 0.5f);
        var wood = Synth.Biquad.BandPass(420, 3f);
        for (int i = 0; i < Synth.Samples(0.08f); i++)
            s[i] += wood.Process(Noise1(rng)) * Synth.Envelope(i / (float)Synth.Rate, 0.001f, 0.02f) * 3f;
        return Synth.Finish(s, 0.85f);
    }

    private static float[] Explosion(Random rng)
    {
        var s = new float[Synth.Samples(2.6f)];
        var low = Synth.Biquad.LowPass(400);
        var sub = Synth.Biquad.LowPass(90);
        float brown = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate, n = Noise1(rng);
            // A leaky sum that turns white noise into a deep rumble; keeping 98% each time holds
            // it within 10 either way instead of letting it drift off.
            brown = brown * 0.98f + n * 0.2f;
            // The roar darkens as it fades: the cutoff falls from 2750 Hz to about 1170 Hz at 0.15
            // s and on towards 250 Hz.
            if ((i & 63) == 0) low.SetLowPass(2500 * MathF.Exp(-t / 0.15f) + 250, 0.707f);
            s[i] = low.Process(n) * Synth.Envelope(t, 0.002f, 0.5f) * 1.5f
                   + sub.Process(brown) * Synth.Envelope(t, 0.004f, 0.7f) * 8f
                   + MathF.Sin(MathF.Tau * (35 + 60 * MathF.Exp(-t / 0.05f)) * t) * Synth.Envelope(t, 0.002f, 0.3f);
        }
        return Synth.Finish(s, 0.95f);
    }

    private static float[] Buzz(Random rng)
    {
        float len = 0.9f + (float)rng.NextDouble() * 0.4f;
        var s = new float[Synth.Samples(len)];
        var body = Synth.Biquad.BandPass(900, 2f);
        // wob is a random starting angle for the pitch wander and the flutter, so variants do not
        // waver in step.
        float phase = 0, f0 = 190 + (float)rng.NextDouble() * 60, wob = (float)rng.NextDouble() * 6;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate, u = t / len;
            // A swarm: the pitch wanders and the loudness flutters as bees pass.
            phase += f0 * (1 + 0.06f * MathF.Sin(MathF.Tau * 3.1f * t + wob) + 0.03f * MathF.Sin(MathF.Tau * 11 * t)) / Synth.Rate;
            float flutter = 0.7f + 0.3f * MathF.Sin(MathF.Tau * 7 * t + wob);
            // Fades in over the first tenth and out over the last sixth, so the buzz does not
            // start or stop with a click.
            float edge = MathF.Min(1, u * 10) * MathF.Min(1, (1 - u) * 6);
            // The second saw runs at 2.01 times the phase, just off the octave, so it drifts
            // against the first and roughens the tone.
            s[i] = (body.Process(Synth.Saw(phase)) * 2f + Synth.Saw(phase * 2.01f) * 0.15f) * flutter * edge;
        }
        return Synth.Finish(s, 0.8f);
    }

    private static float[] MakeStab(Random rng)
    {
        var s = new float[Synth.Samples(0.6f)];
        var wet = Synth.Biquad.BandPass(1200, 3f);
        var thud = Synth.Biquad.LowPass(160);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate, n = Noise1(rng);
            // The wet band slides from 1850 Hz down towards 250 Hz, passing about 840 Hz at 0.12
            // s.
            if ((i & 31) == 0) wet.SetBandPass(1600 * MathF.Exp(-t / 0.12f) + 250, 4f);
            s[i] = n * Synth.Envelope(t, 0.0002f, 0.006f) * 0.8f
                   + wet.Process(n) * Synth.Envelope(t, 0.01f, 0.12f) * 3f
                   + thud.Process(n) * Synth.Envelope(t, 0.001f, 0.06f) * 4f;
        }
        return Synth.Finish(s, 0.9f);
    }
}
