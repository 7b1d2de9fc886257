namespace Knockabout.Engine.Audio;

/// <summary>
/// The sound device. It only plays samples: the <see cref="AudioSystem"/> decides which voices play,
/// at what gain and pan, and when they end. Called on the logic thread during the audio phase of a frame:
/// <see cref="StartVoice"/> once per voice, then <see cref="SetVoice"/> every frame while it plays,
/// then <see cref="StopVoice"/> once (also for a voice that ended by itself).
/// </summary>
public interface IAudioDevice
{
    /// <summary>False when there is no sound output (no device, muted by the system); voices are then still timed but not sent.</summary>
    bool IsAvailable { get; }

    void StartVoice(in AudioVoiceStart voice);

    /// <summary>Gain is linear (0 silent, 1 as recorded); pan is -1 full left to +1 full right.</summary>
    void SetVoice(int id, float gain, float pan);

    void StopVoice(int id);
}
