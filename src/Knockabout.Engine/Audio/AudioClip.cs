namespace Knockabout.Engine.Audio;

/// <summary>
/// A sound: mono PCM samples in [-1, 1] at a sample rate. Made from generated samples (or loaded by
/// content); the device uploads it on first play. Shared by every source that plays it.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "a clip needs a positive sample rate");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Mono samples, one per tick of <see cref="SampleRate"/>.</summary>
    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Always 1: the engine mixes mono voices and pans them.</summary>
    public int Channels => 1;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>A clip of <paramref name="seconds"/> whose sample at time t (seconds) is <paramref name="sampleAt"/>(t), clamped to [-1, 1].</summary>
    public static AudioClip Generate(string name, float seconds, Func<float, float> sampleAt, int sampleRate = 44100)
    {
        if (!float.IsFinite(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a clip's length must be finite and not negative");
        var samples = new float[(int)MathF.Round(seconds * sampleRate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(sampleAt(i / (float)sampleRate), -1f, 1f);
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>Silence of a given length (tests, placeholders).</summary>
    public static AudioClip Silence(string name, float seconds, int sampleRate = 8000) =>
        Generate(name, seconds, static _ => 0f, sampleRate);

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
