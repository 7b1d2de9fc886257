/*
 * Draws one texture of light rays and synthesises two short sounds by arithmetic. Each result sits
 * in a Lazy, so the first read of its property runs the matching Make method and later reads
 * return the same object. The sound makers fill a float buffer at Synth.Rate and hand it to
 * Synth.Finish before wrapping it in a SynthSound.
 */
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Procedural;

/// <summary>The reveal effect's light beams and its two sounds, made once.</summary>
public static class RevealArt
{
    private static readonly Lazy<Texture2D> BeamPicture = new(MakeBeams);
    private static readonly Lazy<SynthSound> Begin = new(MakeBegin);
    private static readonly Lazy<SynthSound> End = new(MakeEnd);

    /// <summary>Twelve soft golden rays from the centre, fading outward, on a clear background.</summary>
    public static Texture2D Beams => BeamPicture.Value;

    /// <summary>A rising shimmer as the screen darkens.</summary>
    public static SynthSound BeginSound => Begin.Value;

    /// <summary>A bright major arpeggio as the picture grows.</summary>
    public static SynthSound EndSound => End.Value;

    private static Texture2D MakeBeams()
    {
        const int size = 256;
        // Pixels the loop skips keep this fill, whose alpha is 0, so the corners stay clear.
        var canvas = new PixelCanvas(size, size, new Color(1, 1, 1, 0));
        const int rays = 12;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples pixel centres on a -1 to 1 square: x = 0 gives about -0.996 and x = 255
                // gives 0.996, so the picture is symmetrical.
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // Past the unit circle, 1 - r would be negative and the square root below would
                // give NaN.
                if (r > 1) continue;
                // One unit of a is one ray, from -6 to 6 round the circle. Both ends fall on a
                // whole number because rays is an integer, so no seam shows.
                float a = MathF.Atan2(dy, dx) / MathF.Tau * rays;
                float ray = MathF.Abs(a - MathF.Round(a)) * 2; // 0 in the middle of a ray, 1 between two
                // Full strength up to ray = 0.23 and nothing from 0.62, which leaves clear gaps
                // between rays.
                float inRay = Math.Clamp(1.6f - ray * 2.6f, 0, 1);
                float glow = MathF.Max(0, 1 - r * 2.2f);
                float alpha = MathF.Min(1, inRay * MathF.Sqrt(1 - r) + glow * 0.8f);
                canvas.Set(x, y, new Color(1f, 0.86f + 0.14f * glow, 0.35f + 0.5f * glow, alpha));
            }
        return canvas.ToTexture("Reveal beams", repeat: false);
    }

    private static SynthSound MakeBegin()
    {
        var s = new float[Synth.Samples(1.0f)];
        var rng = new Random(4242);
        float phase = 0, phase2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float f = 300 + 900 * t * t;
            // Phase is summed sample by sample because the pitch climbs from 300 to 1200 Hz; the
            // second voice runs a fifth above.
            phase += f / Synth.Rate;
            phase2 += f * 1.5f / Synth.Rate;
            float env = MathF.Min(1, t * 6) * (1 - t) ;
            float shimmer = ((float)rng.NextDouble() * 2 - 1) * 0.08f * t;
            s[i] = env * (0.45f * MathF.Sin(MathF.Tau * phase) + 0.25f * Synth.Triangle(phase2)) + shimmer;
        }
        return new SynthSound("RevealBegin", Synth.Finish(s, 0.7f));
    }

    private static SynthSound MakeEnd()
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        const float step = 0.11f, ring = 0.7f;
        var s = new float[Synth.Samples(step * notes.Length + ring)];
        for (int n = 0; n < notes.Length; n++)
        {
            int start = Synth.Samples(step * n);
            // Each note rings on to the end of the buffer, so notes overlap and must be added, not
            // assigned.
            for (int i = start; i < s.Length; i++)
            {
                float t = (i - start) / (float)Synth.Rate;
                float env = Synth.Envelope(t, 0.005f, 0.35f);
                float ph = notes[n] * t;
                s[i] += env * (0.5f * MathF.Sin(MathF.Tau * ph) + 0.2f * MathF.Sin(MathF.Tau * ph * 2) + 0.08f * MathF.Sin(MathF.Tau * ph * 3));
            }
        }
        return new SynthSound("RevealEnd", Synth.Finish(s, 0.75f));
    }
}
