using Knockabout.Engine.Gui;
namespace Knockabout.Content.Procedural;

/// <summary>The building blocks of the generated sounds: oscillators, filters, envelopes.</summary>
public static class Synth
{
    public const int Rate = SynthSound.DefaultRate;

    /// <summary>A resonant filter (RBJ biquad), band-pass or low-pass, run sample by sample.</summary>
    public struct Biquad
    {
        private float _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public static Biquad BandPass(float freq, float q)
        {
            var f = new Biquad();
            f.SetBandPass(freq, q);
            return f;
        }

        public static Biquad LowPass(float freq, float q = 0.707f)
        {
            var f = new Biquad();
            f.SetLowPass(freq, q);
            return f;
        }

        public void SetBandPass(float freq, float q)
        {
            float w = MathF.Tau * Math.Clamp(freq, 20, Rate * 0.45f) / Rate, alpha = MathF.Sin(w) / (2 * q), a0 = 1 + alpha;
            _b0 = alpha / a0; _b1 = 0; _b2 = -alpha / a0; _a1 = -2 * MathF.Cos(w) / a0; _a2 = (1 - alpha) / a0;
        }

        public void SetLowPass(float freq, float q)
        {
            float w = MathF.Tau * Math.Clamp(freq, 20, Rate * 0.45f) / Rate, alpha = MathF.Sin(w) / (2 * q), c = MathF.Cos(w), a0 = 1 + alpha;
            _b0 = (1 - c) / 2 / a0; _b1 = (1 - c) / a0; _b2 = _b0; _a1 = -2 * c / a0; _a2 = (1 - alpha) / a0;
        }

        public float Process(float x)
        {
            float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }
    }

    public static int Samples(float seconds) => (int)(seconds * Rate);

    /// <summary>Attack then exponential decay.</summary>
    public static float Envelope(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    public static float Saw(float phase) => 2 * (phase - MathF.Floor(phase + 0.5f));

    public static float Square(float phase, float duty = 0.5f) => phase - MathF.Floor(phase) < duty ? 1 : -1;

    public static float Triangle(float phase) => 4 * MathF.Abs(phase - MathF.Floor(phase + 0.5f)) - 1;

    /// <summary>Scales to a peak of <paramref name="peak"/> and fades the ends to avoid clicks.</summary>
    public static float[] Finish(float[] s, float peak = 0.9f, float fadeSeconds = 0.004f)
    {
        float max = 1e-6f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        float k = peak / max;
        int fade = Math.Min(s.Length / 2, Samples(fadeSeconds));
        for (int i = 0; i < s.Length; i++)
        {
            float g = k;
            if (i < fade) g *= i / (float)fade;
            if (i >= s.Length - fade) g *= (s.Length - 1 - i) / (float)fade;
            s[i] *= g;
        }
        return s;
    }

    /// <summary>A voice: a buzzing source through two formant filters, with a pitch curve and an envelope.</summary>
    public static float[] Voice(float seconds, Func<float, float> pitch, Func<float, float> amp, float f1, float f2, Random rng, float breath = 0.15f)
    {
        var s = new float[Samples(seconds)];
        var a = Biquad.BandPass(f1, 5);
        var b = Biquad.BandPass(f2, 7);
        var c = Biquad.BandPass(f2 * 2.1f, 8);
        float phase = 0, vib = (float)rng.NextDouble() * 6;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate, u = t / seconds;
            float f = pitch(u) * (1 + 0.02f * MathF.Sin(MathF.Tau * (5.5f * t) + vib));
            phase += f / Rate;
            float src = Saw(phase) + breath * ((float)rng.NextDouble() * 2 - 1);
            s[i] = (a.Process(src) * 1.0f + b.Process(src) * 0.6f + c.Process(src) * 0.25f) * amp(u);
        }
        return s;
    }

    /// <summary>
    /// Adds one plucked music-box tine at <paramref name="start"/> seconds: a bright strike that rings
    /// down, a fundamental with a weaker high partial (a steel tooth's overtone is not harmonic).
    /// </summary>
    public static void Pluck(float[] s, float start, float hz, float gain = 1f, float ring = 0.9f) =>
        Pluck(s, start, hz, gain, ring, 0, s.Length);

    /// <summary>As <see cref="Pluck(float[], float, float, float, float)"/>, adding only to the samples in [<paramref name="lo"/>, <paramref name="hi"/>).</summary>
    public static void Pluck(float[] s, float start, float hz, float gain, float ring, int lo, int hi)
    {
        int from = Samples(start), n = Math.Min(s.Length - from, Samples(ring * 3));
        int j0 = Math.Max(0, lo - from), j1 = Math.Min(n, hi - from);
        for (int j = j0; j < j1; j++)
        {
            float t = j / (float)Rate;
            float env = Envelope(t, 0.0015f, ring);
            float tone = MathF.Sin(MathF.Tau * hz * t)
                         + 0.35f * MathF.Sin(MathF.Tau * hz * 2.76f * t) * MathF.Exp(-t / (ring * 0.3f))
                         + 0.12f * MathF.Sin(MathF.Tau * hz * 5.4f * t) * MathF.Exp(-t / 0.05f);
            s[from + j] += tone * env * gain;
        }
    }

    /// <summary>Adds a ringing metal partial set (a struck pipe, a bell): inharmonic sines decaying at their own rates.</summary>
    public static void Ring(float[] s, float start, float hz, float gain, float decay, ReadOnlySpan<float> ratios)
    {
        int from = Samples(start), n = Math.Min(s.Length - from, Samples(decay * 4));
        for (int k = 0; k < ratios.Length; k++)
        {
            float f = hz * ratios[k], d = decay / (1 + k * 0.6f), g = gain / (1 + k * 0.5f);
            for (int j = 0; j < n; j++)
            {
                float t = j / (float)Rate;
                s[from + j] += MathF.Sin(MathF.Tau * f * t) * Envelope(t, 0.0008f, d) * g;
            }
        }
    }
}
