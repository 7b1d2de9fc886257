using System.Numerics;

namespace Knockabout.Engine.Audio;

/// <summary>
/// One playing instance of a clip, owned by the <see cref="AudioSystem"/>: a source's main clip or one of
/// its one-shots. Voices are pooled and reused; hold one only while <see cref="AudioSystem.Voices"/> holds it.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice() { }

    public int Id { get; internal set; }

    public AudioClip Clip { get; internal set; } = null!;

    public AudioSource Source { get; internal set; } = null!;

    /// <summary>Played with <see cref="AudioSource.PlayOneShot"/>: it never loops and its source's Play does not stop it.</summary>
    public bool IsOneShot { get; internal set; }

    /// <summary>The one-shot's volume scale (1 for the main clip).</summary>
    public float VolumeScale { get; internal set; } = 1f;

    public float Pitch { get; internal set; } = 1f;

    public bool Loop { get; internal set; }

    /// <summary>Seconds of the clip played so far (at pitch 1 this is real time).</summary>
    public float Time { get; internal set; }

    /// <summary>The gain sent to the device by the latest mix.</summary>
    public float Gain { get; internal set; }

    /// <summary>The pan sent to the device by the latest mix (-1 left, +1 right).</summary>
    public float Pan { get; internal set; }

    /// <summary>The source's position at the latest mix.</summary>
    public Vector3 Position { get; internal set; }

    internal bool Started;
    internal bool Ended;

    public override string ToString() => $"voice {Id}: {Clip?.Name} on {Source}";
}
