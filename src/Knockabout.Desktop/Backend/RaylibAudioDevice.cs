using System.Runtime.InteropServices;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Gui;
using Raylib_cs;

namespace Knockabout.Desktop.Backend;

/// <summary>
/// Plays the engine's voices through raylib. Each clip is uploaded once as a raylib sound; every voice
/// of it plays on an alias of that sound (aliases share the samples but not their playback), so the
/// same clip can sound many times at once. Looping voices play as music streams, which loop without
/// a gap. Gain and pan come from the engine's mixer every frame.
/// <para>
/// Streams are fed from a thread of their own, every few milliseconds, into buffers of
/// <see cref="StreamBufferFrames"/> frames, so a slow frame of the game (a heavy scene, a software
/// renderer) never lets the music or the ambience run dry. The lock keeps the game's thread and the
/// feeder off the same stream at once.
/// </para>
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Frames of each of a stream's two buffers: about 85 ms at 48 kHz, far more than the feeder's period.</summary>
    public const int StreamBufferFrames = 4096;

    /// <summary>How often the feeder tops the streams up.</summary>
    public const int FeedMilliseconds = 5;

    private readonly Lock _streamGate = new();
    private readonly List<Music> _streams = new();
    private readonly Thread? _feeder;
    private volatile bool _stopFeeding;
    private sealed class ClipSounds
    {
        public Sound Source;
        public readonly Stack<Sound> FreeAliases = new();
        public byte[]? Wav;
    }

    private readonly struct Voice
    {
        public Voice(ClipSounds clip, Sound alias)
        {
            Clip = clip;
            Alias = alias;
            Music = default;
            IsMusic = false;
        }

        public Voice(ClipSounds clip, Music music)
        {
            Clip = clip;
            Alias = default;
            Music = music;
            IsMusic = true;
        }

        public ClipSounds Clip { get; }
        public Sound Alias { get; }
        public Music Music { get; }
        public bool IsMusic { get; }
    }

    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ids = new();
    private readonly bool _opened;

    /// <summary>
    /// Opens the sound device; without one, logs one warning and stays silent. While it opens, the
    /// sound library's own complaints (ALSA's lines, raylib's warning) are kept off the console: the
    /// game's line says what matters.
    /// </summary>
    public RaylibAudioDevice(Log log)
    {
        using (QuietAudioLibraries.Open())
            Raylib.InitAudioDevice();
        _opened = true;
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable)
        {
            log.Warning("Audio: no sound device could be opened; the game runs silent");
            return;
        }
        log.Info("Audio: sound device ready");
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        _feeder = new Thread(Feed) { IsBackground = true, Name = "Audio feeder", Priority = ThreadPriority.AboveNormal };
        _feeder.Start();
    }

    private void Feed()
    {
        while (!_stopFeeding)
        {
            lock (_streamGate)
                for (int i = 0; i < _streams.Count; i++) Raylib.UpdateMusicStream(_streams[i]);
            Thread.Sleep(FeedMilliseconds);
        }
    }

    public bool IsAvailable { get; }

    /// <summary>Voices started since the device opened.</summary>
    public int VoicesStarted { get; private set; }

    public void StartVoice(in AudioVoiceStart voice)
    {
        if (!IsAvailable || voice.Clip.Samples.Length == 0) return;
        var clip = GetClip(voice.Clip);
        VoicesStarted++;
        if (voice.Loop)
        {
            clip.Wav ??= EncodeWav(voice.Clip);
            Music music;
            fixed (byte* p = clip.Wav)
            fixed (byte* ext = ".wav\0"u8)
            {
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, p, clip.Wav.Length);
            }
            music.Looping = true;
            Raylib.SetMusicPitch(music, voice.Pitch);
            Raylib.SetMusicVolume(music, 0);
            lock (_streamGate)
            {
                Raylib.PlayMusicStream(music);
                _streams.Add(music);
            }
            _voices[voice.Id] = new Voice(clip, music);
            return;
        }
        var alias = clip.FreeAliases.Count > 0 ? clip.FreeAliases.Pop() : Raylib.LoadSoundAlias(clip.Source);
        Raylib.SetSoundPitch(alias, voice.Pitch);
        // Silent until the mixer's first gain arrives in the same frame.
        Raylib.SetSoundVolume(alias, 0);
        Raylib.PlaySound(alias);
        _voices[voice.Id] = new Voice(clip, alias);
    }

    public void SetVoice(int id, float gain, float pan)
    {
        if (!_voices.TryGetValue(id, out var v)) return;
        // raylib's pan runs from 1 (left) to 0 (right).
        float rlPan = Math.Clamp(0.5f - pan * 0.5f, 0f, 1f);
        float g = Math.Max(0, gain);
        if (v.IsMusic)
        {
            Raylib.SetMusicVolume(v.Music, g);
            Raylib.SetMusicPan(v.Music, rlPan);
        }
        else
        {
            Raylib.SetSoundVolume(v.Alias, g);
            Raylib.SetSoundPan(v.Alias, rlPan);
        }
    }

    public void StopVoice(int id)
    {
        if (!_voices.Remove(id, out var v)) return;
        if (v.IsMusic)
        {
            lock (_streamGate)
            {
                RemoveStream(v.Music);
                Raylib.StopMusicStream(v.Music);
                Raylib.UnloadMusicStream(v.Music);
            }
        }
        else
        {
            Raylib.StopSound(v.Alias);
            v.Clip.FreeAliases.Push(v.Alias);
        }
    }

    /// <summary>Once a frame from the game's thread; the feeder thread keeps the streams fed, so nothing is left to do here.</summary>
    public void Update()
    {
    }

    private void RemoveStream(Music music)
    {
        for (int i = 0; i < _streams.Count; i++)
            if (_streams[i].Stream.Buffer == music.Stream.Buffer)
            {
                _streams.RemoveAt(i);
                return;
            }
    }

    private ClipSounds GetClip(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var c)) return c;
        c = new ClipSounds();
        fixed (float* p = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = p };
            c.Source = Raylib.LoadSoundFromWave(wave);
        }
        _clips[clip] = c;
        return c;
    }

    /// <summary>A 16-bit mono WAV file of the clip, for raylib's music streams.</summary>
    private static byte[] EncodeWav(AudioClip clip)
    {
        int n = clip.Samples.Length;
        var bytes = new byte[44 + n * 2];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BitConverter.TryWriteBytes(span[4..], 36 + n * 2);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BitConverter.TryWriteBytes(span[16..], 16);
        BitConverter.TryWriteBytes(span[20..], (short)1);
        BitConverter.TryWriteBytes(span[22..], (short)1);
        BitConverter.TryWriteBytes(span[24..], clip.SampleRate);
        BitConverter.TryWriteBytes(span[28..], clip.SampleRate * 2);
        BitConverter.TryWriteBytes(span[32..], (short)2);
        BitConverter.TryWriteBytes(span[34..], (short)16);
        "data"u8.CopyTo(span[36..]);
        BitConverter.TryWriteBytes(span[40..], n * 2);
        var pcm = MemoryMarshal.Cast<byte, short>(span[44..]);
        for (int i = 0; i < n; i++) pcm[i] = (short)Math.Clamp(clip.Samples[i] * 32767f, -32768f, 32767f);
        return bytes;
    }

    public void Dispose()
    {
        _stopFeeding = true;
        _feeder?.Join();
        _ids.Clear();
        _ids.AddRange(_voices.Keys);
        foreach (var id in _ids) StopVoice(id);
        foreach (var c in _clips.Values)
        {
            while (c.FreeAliases.Count > 0) Raylib.UnloadSoundAlias(c.FreeAliases.Pop());
            Raylib.UnloadSound(c.Source);
        }
        _clips.Clear();
        if (_opened && IsAvailable) Raylib.CloseAudioDevice();
    }
}
