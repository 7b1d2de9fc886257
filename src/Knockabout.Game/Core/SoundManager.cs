using Knockabout.Engine.Audio;

namespace Knockabout.Game.Core;

/// <summary>
/// The level's sound groups: glides the outdoor and music volumes of the mixer (decibels, -80 is silence)
/// and, when the level is made, brings the listener's master volume back to the player's sound level.
/// </summary>
public sealed class SoundManager : SceneSingleton<SoundManager>
{
    public const string OutdoorParameter = "OutdoorV";
    public const string MusicParameter = "MusicV";

    /// <summary>How long a volume glide takes.</summary>
    public const float GlideSeconds = 0.5f;

    public AudioMixer? mixer;
    public AudioMixerGroup? outdoor;
    public AudioMixerGroup? music;

    protected override void OnCreated()
    {
        // The loading cover silenced everything; the new level's sound comes back here.
        Host.GetSystem<AudioSystem>().MasterVolume = BossGame.soundLevel;
    }

    public void SetOutDoorSound(float volume) => Glide(OutdoorParameter, volume);

    public void SetMusicSound(float volume) => Glide(MusicParameter, volume);

    private void Glide(string parameter, float volume)
    {
        if (mixer is null) return;
        Host.Tweens.MixerParameter(mixer, parameter, volume, GlideSeconds);
    }
}
