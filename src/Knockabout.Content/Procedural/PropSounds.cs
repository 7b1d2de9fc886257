/*
 * Synthesises sound effects as sample arrays, from filtered noise and decaying sine tones. The
 * short effects come in packs of variants built by Make, which hands each variant its own seeded
 * Random; the two long ones have fixed seeds of their own. These are made on first read of their
 * property and then kept, while Seaside makes a new looping sound on each call. Each maker mixes
 * its layers into one buffer, sample by sample, and passes it to Synth.Finish last. The random
 * draws come from one sequence per sound, so adding or reordering a draw changes what follows it.
 */
namespace Knockabout.Content.Procedural;

/// <summary>
/// The sounds of the props, the hazards and the sea: breaking glass and wood, clanks and thuds, splashes,
/// the hydrant's rush, the gas plate's whump, and the maker of the seaside ambiences. Synthesised once, like <see cref="Sounds"/>.
/// </summary>
public static class PropSounds
{
    /// <summary>
    /// Lazy's default mode lets one thread run the maker while others wait, so parallel warming and
    /// a read from elsewhere share one result.
    /// </summary>
    private static readonly Lazy<SynthSound[]> ShatterPack = new(() => Make(4, "Shatter", Shatter));
    private static readonly Lazy<SynthSound[]> SplinterPack = new(() => Make(4, "Splinter", Splinter));
    private static readonly Lazy<SynthSound[]> ClankPack = new(() => Make(4, "Clank", Clank));
    private static readonly Lazy<SynthSound[]> ThudPack = new(() => Make(4, "Thud", Thud));
    private static readonly Lazy<SynthSound[]> SplashPack = new(() => Make(5, "Splash", Splash));
    private static readonly Lazy<SynthSound> Rush = new(() => new SynthSound("WaterRush", MakeRush(new Random(31))));
    private static readonly Lazy<SynthSound> Whump = new(() => new SynthSound("FireWhump", MakeWhump(new Random(41))));

    /// <summary>Glass breaking: bright cracks and tinkles.</summary>
    public static IReadOnlyList<SynthSound> Shatters => ShatterPack.Value;

    /// <summary>Wood cracking and splintering.</summary>
    public static IReadOnlyList<SynthSound> Splinters => SplinterPack.Value;

    /// <summary>Hollow metal knocks: barrels, bollards, signs, hydrants.</summary>
    public static IReadOnlyList<SynthSound> Clanks => ClankPack.Value;

    /// <summary>Dull plastic and cardboard thumps: bins, crates, cans.</summary>
    public static IReadOnlyList<SynthSound> Thuds => ThudPack.Value;

    /// <summary>Something falling into water.</summary>
    public static IReadOnlyList<SynthSound> Splashes => SplashPack.Value;

    /// <summary>The jet of a broken hydrant (about 6 s).</summary>
    public static SynthSound WaterRush => Rush.Value;

    /// <summary>A gas plate bursting into flame, then roaring (about 6 s).</summary>
    public static SynthSound FireWhump => Whump.Value;

    /// <summary>
    /// Reading this property is enough to make the sounds: Concat and Append are deferred, but
    /// their arguments are evaluated at once, so each pack is built even if nobody enumerates the
    /// result.
    /// </summary>
    public static IEnumerable<SynthSound> All =>
        Shatters.Concat(Splinters).Concat(Clanks).Concat(Thuds).Concat(Splashes)
            .Append(WaterRush).Append(FireWhump);

    /// <summary>
    /// The seed depends on the name's length, not its letters: "Shatter" gives 7 * 7717 + 5 = 54024
    /// for the first variant and 54155 for the second. Two packs with names of equal length would
    /// get the same seeds. Variant names count from 1.
    /// </summary>
    private static SynthSound[] Make(int count, string name, Func<Random, float[]> make) =>
        Enumerable.Range(0, count).Select(i => new SynthSound($"{name}{i + 1}", make(new Random(name.Length * 7717 + i * 131 + 5)))).ToArray();

    /// <summary>
    /// White noise between -1 and 1. Inside this class the name means this method, not the Noise
    /// class of the same namespace.
    /// </summary>
    private static float Noise(Random rng) => (float)rng.NextDouble() * 2 - 1;

    private static float[] Shatter(Random rng)
    {
        float len = 0.6f + (float)rng.NextDouble() * 0.3f;
        var s = new float[Synth.Samples(len)];
        var crack = Synth.Biquad.BandPass(3500, 0.8f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            s[i] = crack.Process(Noise(rng)) * Synth.Envelope(t, 0.001f, 0.05f) * 2f;
        }
        // Shards: short high rings scattered after the crack.
        for (int k = 0; k < 22; k++)
        {
            // The power crowds the shards towards the crack: a draw of 0.5 becomes about 0.33, so
            // with len 0.6 that shard starts near 0.175 s instead of 0.26 s.
            float at = 0.01f + (float)Math.Pow(rng.NextDouble(), 1.6) * (len - 0.1f);
            float f = 2500 + (float)rng.NextDouble() * 5000;
            int start = Synth.Samples(at), n = Synth.Samples(0.04f + (float)rng.NextDouble() * 0.08f);
            // Later shards are quieter; one starting halfway through gets 0.125.
            float amp = 0.25f * (1 - at / len);
            // A shard can last up to 0.12 s but may start 0.09 s before the end, so the buffer's
            // end has to stop it.
            for (int j = 0; j < n && start + j < s.Length; j++)
            {
                float u = j / (float)Synth.Rate;
                s[start + j] += MathF.Sin(MathF.Tau * f * u) * MathF.Exp(-u * 60) * amp;
            }
        }
        return Synth.Finish(s, 0.85f);
    }

    private static float[] Splinter(Random rng)
    {
        float len = 0.45f + (float)rng.NextDouble() * 0.2f;
        var s = new float[Synth.Samples(len)];
        var body = Synth.Biquad.BandPass(700 + (float)rng.NextDouble() * 300, 1.5f);
        var snap = Synth.Biquad.BandPass(2200, 1.2f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float n = Noise(rng);
            // Several cracks in a quick run, as the grain gives way.
            float run = 0;
            // The cracks start at 0, 0.045, 0.09 and 0.135 s. Max keeps the time given to the
            // envelope from going negative, and the last factor mutes a crack until its start.
            for (int c = 0; c < 4; c++) run += Synth.Envelope(MathF.Max(0, t - c * 0.045f), 0.001f, 0.03f) * (t >= c * 0.045f ? 1 : 0);
            // Both filters take the same noise value, so the snap and the body sound as one event.
            s[i] = body.Process(n) * run * 1.6f + snap.Process(n) * Synth.Envelope(t, 0.001f, 0.012f) * 1.5f;
        }
        return Synth.Finish(s, 0.85f);
    }

    private static float[] Clank(Random rng)
    {
        float len = 0.5f;
        var s = new float[Synth.Samples(len)];
        float f0 = 320 + (float)rng.NextDouble() * 240;
        // Uneven ratios keep the overtones from fusing into a musical note, which gives the ring
        // its metallic colour.
        float[] ratios = [1f, 2.76f, 5.4f, 8.9f];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float v = 0;
            // Higher overtones start weaker and die sooner: after 0.1 s the first has e^-0.9,
            // about 41%, of its level left and the fourth e^-3.6, about 3%.
            for (int k = 0; k < ratios.Length; k++) v += MathF.Sin(MathF.Tau * f0 * ratios[k] * t) * MathF.Exp(-t * (9 + k * 9)) / (k + 1);
            s[i] = v + Noise(rng) * Synth.Envelope(t, 0.0005f, 0.006f) * 0.6f;
        }
        return Synth.Finish(s, 0.8f);
    }

    /// <summary>
    /// A low sine of 110 to 170 Hz gives the weight, and a burst of low-passed noise the contact.
    /// </summary>
    private static float[] Thud(Random rng)
    {
        float len = 0.25f;
        var s = new float[Synth.Samples(len)];
        var low = Synth.Biquad.LowPass(400 + (float)rng.NextDouble() * 300);
        float f = 110 + (float)rng.NextDouble() * 60;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            s[i] = MathF.Sin(MathF.Tau * f * t) * Synth.Envelope(t, 0.002f, 0.05f) + low.Process(Noise(rng)) * Synth.Envelope(t, 0.001f, 0.03f) * 2f;
        }
        return Synth.Finish(s, 0.8f);
    }

    private static float[] Splash(Random rng)
    {
        float len = 0.8f + (float)rng.NextDouble() * 0.4f;
        var s = new float[Synth.Samples(len)];
        var f = Synth.Biquad.BandPass(900, 0.9f);
        var plop = 140 + (float)rng.NextDouble() * 80;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            // Retunes every 64 samples rather than on each one, to save work. The centre slides
            // from 2400 Hz towards 600 Hz, and as i = 0 also passes the test, the 900 Hz set above
            // is replaced before any sound is filtered.
            if ((i & 63) == 0) f.SetBandPass(600 + 1800 * MathF.Exp(-t * 4), 0.9f);
            float wash = f.Process(Noise(rng)) * Synth.Envelope(t, 0.004f, 0.22f) * 2.2f;
            // The pitch factor falls from 3 to about 1.1 within 0.1 s, which makes the plop drop.
            float body = MathF.Sin(MathF.Tau * plop * (1 + 2 * MathF.Exp(-t * 30)) * t) * Synth.Envelope(t, 0.002f, 0.06f) * 0.8f;
            s[i] = wash + body;
        }
        // Droplets falling back.
        for (int k = 0; k < 10; k++)
        {
            float at = 0.15f + (float)rng.NextDouble() * (len - 0.3f);
            float fr = 900 + (float)rng.NextDouble() * 1500;
            int start = Synth.Samples(at), n = Synth.Samples(0.03f);
            for (int j = 0; j < n && start + j < s.Length; j++)
            {
                float u = j / (float)Synth.Rate;
                // Each droplet chirps upwards: the factor on fr grows from 1 to 1.6 over its 0.03
                // s.
                s[start + j] += MathF.Sin(MathF.Tau * fr * (1 + u * 20) * u) * MathF.Exp(-u * 120) * 0.2f;
            }
        }
        return Synth.Finish(s, 0.85f);
    }

    private static float[] MakeRush(Random rng)
    {
        float len = 6f;
        var s = new float[Synth.Samples(len)];
        var hiss = Synth.Biquad.BandPass(1400, 0.5f);
        var low = Synth.Biquad.LowPass(300);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float n = Noise(rng);
            // Two slow sines multiplied give an uneven waver between 0.7 and 1.
            float flutter = 0.85f + 0.15f * MathF.Sin(t * 37) * MathF.Sin(t * 5.3f);
            // Fades in over 0.05 s and out over the last 0.5 s, so the sound does not click at
            // either end.
            float env = MathF.Min(1, t * 20) * MathF.Min(1, (len - t) * 2);
            s[i] = (hiss.Process(n) * 1.3f + low.Process(n) * 0.8f) * flutter * env;
        }
        return Synth.Finish(s, 0.7f);
    }

    private static float[] MakeWhump(Random rng)
    {
        float len = 6f;
        var s = new float[Synth.Samples(len)];
        var roar = Synth.Biquad.LowPass(500);
        var crackle = Synth.Biquad.BandPass(2500, 1.5f);
        float brown = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float n = Noise(rng);
            // A leaky sum of the noise, which favours low frequencies. The 0.99 makes old values
            // fade and bounds the sum at 0.1 / 0.01 = 10.
            brown = brown * 0.99f + n * 0.1f;
            float whump = MathF.Sin(MathF.Tau * (45 + 60 * MathF.Exp(-t * 8)) * t) * Synth.Envelope(t, 0.01f, 0.35f) * 1.2f;
            float body = roar.Process(brown) * 3f * MathF.Min(1, t * 6) * MathF.Min(1, (len - t) * 1.5f);
            // About 8 samples in 10,000 start a pop. The draw happens on each sample, pop or not.
            float pops = rng.NextDouble() < 0.0008 ? 1 : 0;
            // The crackle filter gets silence between pops but still runs, so that each pop can
            // ring out.
            s[i] = whump + body + crackle.Process(n * pops * 30) * 0.3f;
        }
        return Synth.Finish(s, 0.8f);
    }

    /// <summary>
    /// A seaside ambience, looping: surf and gulls, and for a harbour water slapping on quays, creaking
    /// moorings and a distant horn. The Island and the Port each make their own with it.
    /// </summary>
    public static SynthSound Seaside(string name, int seed, int gulls, bool harbour)
    {
        // The result is not kept here, so a caller that wants it more than once must hold on to
        // it.
        var rng = new Random(seed);
        float len = 12f;
        var s = new float[Synth.Samples(len)];
        var surf = Synth.Biquad.BandPass(500, 0.6f);
        var deep = Synth.Biquad.LowPass(150);
        var slap = Synth.Biquad.BandPass(900, 1.2f);
        float brown = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float n = Noise(rng);
            brown = brown * 0.996f + n * 0.06f;
            // Waves break every 4 s on the beach; in a harbour the water slaps the quay more often and softer.
            float period = harbour ? 2f : 4f;
            float phase = (t % period) / period;
            // The sine rises and falls once per wave, and the power narrows its peak. The swell
            // runs from 0.2 to 1.2 on a beach and from 0.35 to 0.65 in a harbour, and sets both
            // the loudness and the brightness of the surf.
            float swell = harbour ? 0.35f + 0.3f * MathF.Pow(MathF.Sin(MathF.PI * phase), 6) : 0.2f + MathF.Pow(MathF.Sin(MathF.PI * phase), 3);
            if ((i & 63) == 0) surf.SetBandPass(350 + 700 * swell, 0.6f);
            float v = surf.Process(n) * swell * 0.9f + deep.Process(brown) * 1.8f;
            // Max drops the negative half of the sine; without it the even power would turn that
            // half into a second slap in each 1.3 s.
            if (harbour) v += slap.Process(n) * MathF.Pow(MathF.Max(0, MathF.Sin(MathF.Tau * t / 1.3f)), 12) * 0.4f;
            s[i] = v;
        }
        for (int k = 0; k < gulls; k++)
        {
            // A gull: two or three falling cries.
            float at = 0.5f + (float)rng.NextDouble() * (len - 2.5f);
            // Next(2) gives 0 or 1, hence two or three cries.
            int cries = 2 + rng.Next(2);
            float f0 = 1300 + (float)rng.NextDouble() * 500;
            for (int c = 0; c < cries; c++)
            {
                int start = Synth.Samples(at + c * 0.32f), n = Synth.Samples(0.24f);
                float ph = 0;
                for (int j = 0; j < n && start + j < s.Length; j++)
                {
                    float u = j / (float)n;
                    // The phase is summed in cycles because the pitch falls during the cry, from
                    // 1.25 to 0.8 times f0; adding small steps keeps the wave continuous.
                    ph += f0 * (1.25f - 0.45f * u) / Synth.Rate;
                    float tone = MathF.Sin(MathF.Tau * ph) + 0.4f * MathF.Sin(MathF.Tau * ph * 2.02f);
                    // The half sine is zero at both ends of the cry, so it starts and stops
                    // without a click.
                    s[start + j] += tone * MathF.Sin(MathF.PI * u) * 0.06f;
                }
            }
        }
        if (harbour)
        {
            // A ship's horn far off, and a rope creaking on a bollard.
            int start = Synth.Samples(6f), n = Synth.Samples(2.2f);
            // There is no check against the buffer's end: the horn runs from 6 to 8.2 s and relies
            // on the 12 s length.
            for (int j = 0; j < n; j++)
            {
                float u = j / (float)n, t = j / (float)Synth.Rate;
                float env = MathF.Min(1, u * 8) * MathF.Min(1, (1 - u) * 5);
                s[start + j] += (MathF.Sin(MathF.Tau * 110 * t) + 0.5f * MathF.Sin(MathF.Tau * 220 * t) + 0.25f * MathF.Sin(MathF.Tau * 330 * t)) * env * 0.09f;
            }
            for (int c = 0; c < 3; c++)
            {
                // Creaks start at 1.5, 4.8 and 8.1 s and last 0.5 s, so these too fit without a
                // bounds check.
                int at = Synth.Samples(1.5f + c * 3.3f), m = Synth.Samples(0.5f);
                var creak = Synth.Biquad.BandPass(420 + c * 60, 6f);
                for (int j = 0; j < m; j++)
                {
                    float u = j / (float)m;
                    // The high power turns the sine into 38 narrow ticks a second, which the sharp
                    // filter rings on as stick and slip.
                    float pulse = MathF.Pow(MathF.Max(0, MathF.Sin(MathF.Tau * 38 * j / Synth.Rate)), 20);
                    s[at + j] += creak.Process(pulse) * MathF.Sin(MathF.PI * u) * 0.5f;
                }
            }
        }
        // Cross-fade the tail into the head so the loop has no seam.
        int fade = Synth.Samples(0.5f);
        // The loop is 11.5 s long: the last 0.5 s is only used for blending into the start.
        var looped = new float[s.Length - fade];
        for (int i = 0; i < looped.Length; i++)
        {
            looped[i] = s[i];
            if (i < fade)
            {
                float w = i / (float)fade;
                // At i = 0 the weight is all on the tail, whose sample directly follows the loop's
                // last one, so the jump back continues the wave. Halfway through the fade both
                // count 0.5.
                looped[i] = s[i] * w + s[looped.Length + i] * (1 - w);
            }
        }
        return new SynthSound(name, Synth.Finish(looped, 0.6f, 0)) { Loop = true };
    }
}
