using System.Numerics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Audio;

/// <summary>
/// The run's audio: its voices, listener, master volume and device. Every frame, in the audio phase, it
/// starts new voices on the device, advances the playing ones by real (unscaled) time, so sounds play on
/// while the game is paused, ends those past their clip's length unless they loop, and sends each its
/// gain and pan: source volume × one-shot scale × distance roll-off (weighted by spatial blend) × mixer
/// group level × <see cref="MasterVolume"/>, panned along the listener's right axis.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioVoice> _voices = new();
    private readonly Stack<AudioVoice> _pool = new();
    private readonly List<AudioListener> _listeners = new();
    private float _masterVolume = 1f;
    private int _nextId;
    private IAudioDevice _device = new NullAudioDevice();

    /// <summary>The device voices go to. A <see cref="NullAudioDevice"/> unless the desktop sets its own (before play starts).</summary>
    public IAudioDevice Device
    {
        get => _device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == _device) return;
            for (int i = 0; i < _voices.Count; i++)
            {
                // The old device forgets its voices; the new one picks them up at the next mix.
                if (_voices[i].Started && _device.IsAvailable) _device.StopVoice(_voices[i].Id);
                _voices[i].Started = false;
            }
            _device = value;
        }
    }

    /// <summary>The recording device of a headless run, or null when a real device is in use.</summary>
    public NullAudioDevice? NullDevice => _device as NullAudioDevice;

    /// <summary>The listener's master volume, a factor in [0, 1] over every voice.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Every voice is held silent where it is (the player's pause); they go on from there when it ends.</summary>
    public bool Paused { get; set; }

    /// <summary>The voices sounding or about to start, in the order they were started.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>The listener positional voices are heard from: the first enabled one, or null.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    /// <summary>Linear attenuation by distance for a roll-off: 1 within <paramref name="min"/>.</summary>
    public static float DistanceAttenuation(AudioRolloff rolloff, float min, float max, float distance)
    {
        if (distance <= min) return 1f;
        if (max <= min) return 0f;
        switch (rolloff)
        {
            case AudioRolloff.Linear:
                return distance >= max ? 0f : (max - distance) / (max - min);
            default:
                // Inverse distance, held at its value at the maximum distance beyond it.
                return MathF.Max(min, 1e-3f) / MathF.Min(distance, max);
        }
    }

    /// <summary>
    /// The gain and pan a source's voice gets heard from a listener at <paramref name="listenerPosition"/>
    /// whose right axis is <paramref name="listenerRight"/>.
    /// </summary>
    public float ComputeGain(AudioSource source, float volumeScale, Vector3 listenerPosition, Vector3 listenerRight, out float pan)
    {
        pan = 0f;
        if (source.Mute) return 0f;
        float gain = source.Volume * volumeScale * _masterVolume;
        if (source.OutputGroup is { } group) gain *= group.Gain;
        float blend = source.SpatialBlend;
        if (blend > 0f)
        {
            var offset = source.Transform.Position - listenerPosition;
            float d = offset.Length();
            float atten = DistanceAttenuation(source.Rolloff, source.MinDistance, source.MaxDistance, d);
            gain *= 1f + (atten - 1f) * blend;
            if (d > 1e-5f) pan = Math.Clamp(Vector3.Dot(offset / d, listenerRight), -1f, 1f) * blend;
        }
        return gain;
    }

    internal void AddListener(AudioListener l)
    {
        if (!_listeners.Contains(l)) _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    internal AudioVoice StartVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        var v = _pool.Count > 0 ? _pool.Pop() : new AudioVoice();
        v.Id = ++_nextId;
        v.Clip = clip;
        v.Source = source;
        v.IsOneShot = oneShot;
        v.VolumeScale = volumeScale;
        v.Pitch = source.Pitch;
        v.Loop = !oneShot && source.Loop;
        v.Time = 0f;
        v.Gain = 0f;
        v.Pan = 0f;
        v.Started = false;
        v.Ended = false;
        _voices.Add(v);
        source.VoiceCount++;
        return v;
    }

    /// <summary>Ends a voice now; the device hears of it at the next mix.</summary>
    internal void EndVoice(AudioVoice v)
    {
        if (v.Ended) return;
        v.Ended = true;
        v.Source.VoiceCount--;
        if (v.Source.MainVoice == v) v.Source.MainVoice = null;
    }

    internal void StopSource(AudioSource source)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Source == source) EndVoice(_voices[i]);
    }

    protected internal override void Mix()
    {
        if (_voices.Count == 0) return;
        float dt = Paused ? 0f : Host.Time.UnscaledDelta;
        long frame = Host.Time.FrameCount;
        bool send = _device.IsAvailable;
        Vector3 listenerPos = Vector3.Zero;
        Vector3 listenerRight = -Vector3.UnitX;
        if (Listener is { } l)
        {
            listenerPos = l.Transform.Position;
            listenerRight = l.Transform.Right;
        }

        int kept = 0;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            var src = v.Source;
            if (!v.Ended && !src.IsActiveAndEnabled) EndVoice(v);
            if (!v.Ended)
            {
                if (v.Started)
                {
                    v.Time += dt * v.Pitch;
                    float length = v.Clip.Length;
                    if (v.Time >= length)
                    {
                        if (v.Loop && length > 0) v.Time %= length;
                        else EndVoice(v);
                    }
                }
            }
            if (v.Ended)
            {
                if (v.Started && send) _device.StopVoice(v.Id);
                v.Started = false;
                if (src.RemoveWhenDone && src.VoiceCount == 0 && src.IsAlive) Host.Objects.Destroy(src.SceneObject);
                v.Source = null!;
                v.Clip = null!;
                _pool.Push(v);
                continue;
            }
            v.Position = src.Transform.Position;
            float pan = 0f;
            v.Gain = Paused ? 0f : ComputeGain(src, v.VolumeScale, listenerPos, listenerRight, out pan);
            v.Pan = pan;
            if (send)
            {
                if (!v.Started) _device.StartVoice(new AudioVoiceStart(v.Id, v.Clip, v.Pitch, v.Loop, src.SceneObject.Name, frame));
                _device.SetVoice(v.Id, v.Gain, v.Pan);
            }
            v.Started = true;
            _voices[kept++] = v;
        }
        if (kept < _voices.Count) _voices.RemoveRange(kept, _voices.Count - kept);
    }

    protected internal override void Shutdown()
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Started && _device.IsAvailable) _device.StopVoice(_voices[i].Id);
        _voices.Clear();
    }
}
