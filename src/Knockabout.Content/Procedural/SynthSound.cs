namespace Knockabout.Content.Procedural;

/// <summary>A generated sound: mono PCM samples in [-1, 1] at <see cref="SampleRate"/>, with a name.</summary>
public sealed record SynthSound(string Name, float[] Samples, int SampleRate = SynthSound.DefaultRate)
{
    public const int DefaultRate = 44100;

    public float Duration => Samples.Length / (float)SampleRate;

    /// <summary>Whether it is meant to play as a seamless loop.</summary>
    public bool Loop { get; init; }
}
