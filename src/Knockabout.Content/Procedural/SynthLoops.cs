namespace Knockabout.Content.Procedural;

/// <summary>Seamless loops of generated sound.</summary>
public static class SynthLoops
{
    // Cross-fades the last stretch into the first, so the loop has no seam.
    public static SynthSound Loop(string name, float[] s, float peak, float fade = 0.5f)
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
