namespace Knockabout.Engine.Audio;

/// <summary>
/// A group of an <see cref="AudioMixer"/> that sources output to. Its volume is the mixer's exposed
/// parameter named <see cref="VolumeParameter"/> (decibels), times its parent group's volume.
/// </summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, string? volumeParameter, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        VolumeParameter = volumeParameter;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>The exposed parameter that sets this group's volume in decibels; none: 0 dB.</summary>
    public string? VolumeParameter { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>The group's linear gain: its volume and its ancestors' multiplied (0 at -80 dB or below).</summary>
    public float Gain
    {
        get
        {
            float g = 1f;
            for (var grp = this; grp is not null; grp = grp.Parent)
            {
                if (grp.VolumeParameter is not null && grp.Mixer.TryGetValue(grp.VolumeParameter, out var db))
                    g *= AudioMixer.DecibelsToGain(db);
            }
            return g;
        }
    }

    public override string ToString() => $"{Mixer.Name}/{Name}";
}
