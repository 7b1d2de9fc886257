using System.Numerics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Audio;

/// <summary>
/// Plays clips from its object's position. The <see cref="AudioSystem"/> works out every voice's gain and
/// pan each frame from <see cref="Volume"/>, the distance to the listener (<see cref="Rolloff"/> between
/// <see cref="MinDistance"/> and <see cref="MaxDistance"/>, weighted by <see cref="SpatialBlend"/>), the
/// <see cref="OutputGroup"/>'s level and the master volume. Disabling or destroying the source stops
/// its voices.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    internal AudioVoice? MainVoice;
    internal int VoiceCount;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Linear volume in [0, 1].</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed; 1 is as recorded. Read when a voice starts.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) && value > 0 ? MathF.Min(value, 3f) : 1f;
    }

    /// <summary>The main clip starts again when it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> whenever the source becomes enabled. True by default, as new sources are.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Silences the source's voices without stopping them.</summary>
    public bool Mute { get; set; }

    /// <summary>0: heard the same everywhere (2D); 1: fully positional (3D).</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>Within this distance a positional voice is at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Where the linear roll-off reaches silence.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>The mixer group the source outputs to; none: straight to the master volume.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>Any voice of this source (its clip or a one-shot) is sounding.</summary>
    public bool IsPlaying => VoiceCount > 0;

    /// <summary>Seconds into the main clip, or 0 when it is not playing.</summary>
    public float Time => MainVoice?.Time ?? 0f;

    /// <summary>Destroys its object once its last voice ends (the point sources of <see cref="PlayClipAtPoint"/>).</summary>
    internal bool RemoveWhenDone;

    private AudioSystem System => Host.GetSystem<AudioSystem>();

    /// <summary>Plays <see cref="Clip"/> from its start, stopping the main clip if it was playing (one-shots go on).</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (Clip is null)
        {
            Host.Log.Warning($"{this}: Play with no clip");
            return;
        }
        var sys = System;
        if (MainVoice is not null) sys.EndVoice(MainVoice);
        MainVoice = sys.StartVoice(this, Clip, oneShot: false, volumeScale: 1f);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (VoiceCount == 0) return;
        Host.TryGetSystem<AudioSystem>()?.StopSource(this);
    }

    /// <summary>Plays a clip once over whatever the source plays already; one-shots of the same clip overlap.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Host.Log.Warning($"{this}: PlayOneShot with no clip");
            return;
        }
        if (!CanPlay("PlayOneShot")) return;
        System.StartVoice(this, clip, oneShot: true, volumeScale: float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 0f);
    }

    /// <summary>
    /// Plays a clip at a world point on a temporary object ("One shot audio", fully positional) that
    /// removes itself when the clip has finished.
    /// </summary>
    public static AudioSource PlayClipAtPoint(GameHost host, AudioClip clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var obj = host.Objects.Create("One shot audio");
        obj.Transform.Position = position;
        var src = obj.AddComponent(new AudioSource { PlayOnAwake = false, SpatialBlend = 1f, Clip = clip, Volume = volume });
        src.RemoveWhenDone = true;
        src.Play();
        return src;
    }

    private bool CanPlay(string what)
    {
        if (IsAlive && Enabled && SceneObject.ActiveInHierarchy) return true;
        Host.Log.Warning($"{this}: cannot {what} on a disabled audio source");
        return false;
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void OnDisabled() => Stop();
}
