using Knockabout.Engine.Audio;
using Knockabout.Engine.Services;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Levels;

namespace Knockabout.Game.UI;

/// <summary>
/// The settings window: the sound and music sliders (their levels live in the game state for the run),
/// the battery saver (the lowest graphics quality) and the privacy-policy page.
/// </summary>
public sealed class SettingsWindow : GameWindow
{
    public Slider? soundSlider;
    public Slider? musicSlider;

    /// <summary>Slides in, then shows the levels in use; a slider that changes runs its handler, as a player's move would.</summary>
    public override void ShowWindow()
    {
        base.ShowWindow();
        if (soundSlider is not null) soundSlider.Value = BossGame.soundLevel;
        if (musicSlider is not null) musicSlider.Value = BossGame.musicLevel;
    }

    public void SetSoundLevel(float value)
    {
        Host.GetSystem<AudioSystem>().MasterVolume = value;
        SoundManager.Instance?.SetOutDoorSound(value);
        BossGame.soundLevel = value;
    }

    public void SetMusicLevel(float value)
    {
        BossGame.musicLevel = value;
        SoundManager.Instance?.SetMusicSound(value);
    }

    /// <summary>The lowest quality level until the game ends; nothing else changes.</summary>
    public void BatterySaver() => Host.Services.TryGet<QualitySettings>()?.SetQualityLevel(0);

    /// <summary>Opens the privacy policy: the page shipped with the game unless the build names an address.</summary>
    public void Privacy() => Host.Services.TryGet<IWebPageOpener>()?.Open(BuildSettings.PrivacyPolicyUrl);
}
