/*
 * Checks that the settings window's sliders, the static BossGame levels, the master volume and the
 * mixer parameters agree. The constructor builds one window with two sliders in a fresh game host,
 * and each slider's listener records its call before passing the value to the window. The recorded
 * list therefore tells a silent slider update from one that ran a handler. Tests write BossGame or
 * a slider, then run frames before they read the mixer.
 */
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Services;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Levels;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.UI;

/// <summary>
/// BossGame holds its levels in static members, and xUnit does not run classes of one collection in
/// parallel, so tests in this collection cannot overwrite each other's levels.
/// </summary>
[Collection("GameState")]
public sealed class SettingsWindowTests
{
    private readonly GameHost _host = new();
    private readonly AudioMixer _mixer;
    private readonly SettingsWindow _settings;
    private readonly List<string> _calls = new();

    public SettingsWindowTests()
    {
        _mixer = new AudioMixer("Main", _host.Log);
        var outdoor = _mixer.AddGroup("Outdoor", SoundManager.OutdoorParameter);
        var music = _mixer.AddGroup("Music", SoundManager.MusicParameter);
        _host.Objects.BeginBuild();
        _host.Objects.Create("Sound").AddComponent(new SoundManager { mixer = _mixer, outdoor = outdoor, music = music });
        var o = _host.Objects.Create("Settings");
        Slider S(string name, float min, float max, float value)
        {
            var so = _host.Objects.Create(name, o.Transform);
            so.AddComponent<UIRect>();
            var s = so.AddComponent(new Slider { MinValue = min, MaxValue = max });
            s.SetValueWithoutNotify(value);
            return s;
        }
        var sound = S("sound", 0, 1, 1);
        var musicSlider = S("music", -80, 0, 0);
        _settings = o.AddComponent(new SettingsWindow { soundSlider = sound, musicSlider = musicSlider, tran = o.AddComponent(new UIRect()) });
        // The call is recorded before the window acts on it, so the list holds the order and value
        // of every notification.
        sound.OnValueChanged.AddListener(v => { _calls.Add($"sound {v}"); _settings.SetSoundLevel(v); });
        musicSlider.OnValueChanged.AddListener(v => { _calls.Add($"music {v}"); _settings.SetMusicLevel(v); });
        _host.Objects.EndBuild();
        _host.RunFrames(1);
    }

    /// <summary>
    /// A parameter the mixer does not know reads as NaN, which fails a comparison with a real level
    /// instead of passing as zero.
    /// </summary>
    private float Param(string name) => _mixer.GetFloat(name, out var v) ? v : float.NaN;

    [Fact]
    public void Showing_sets_the_sliders_to_the_levels_and_only_a_change_runs_a_handler()
    {
        // The sliders start at 1 and 0, the levels a new host sets, so this first showing changes
        // nothing and must notify nobody.
        _settings.ShowWindow();
        Assert.Empty(_calls);

        BossGame.soundLevel = 0.25f;
        BossGame.musicLevel = -20f;
        _host.RunFrames(60);
        _settings.ShowWindow();
        Assert.Equal(new[] { "sound 0.25", "music -20" }, _calls);
        var audio = _host.GetSystem<AudioSystem>();
        Assert.Equal(0.25f, audio.MasterVolume);
        // The master volume must follow at once, while the mixer parameters are read only after 40
        // frames.
        _host.RunFrames(40);
        Assert.Equal(0.25f, Param("OutdoorV"), 3);
        Assert.Equal(-20f, Param("MusicV"), 3);
    }

    [Fact]
    public void The_sound_slider_sets_volume_outdoor_level_and_state_and_the_music_slider_its_own()
    {
        _settings.soundSlider!.Value = 0.6f;
        Assert.Equal(0.6f, BossGame.soundLevel);
        Assert.Equal(0.6f, _host.GetSystem<AudioSystem>().MasterVolume);
        _settings.musicSlider!.Value = -10f;
        Assert.Equal(-10f, BossGame.musicLevel);
        _host.RunFrames(40);
        Assert.Equal(0.6f, Param("OutdoorV"), 3);
        Assert.Equal(-10f, Param("MusicV"), 3);
    }

    [Fact]
    public void A_new_run_starts_the_levels_again_at_one_and_zero()
    {
        BossGame.soundLevel = 0.1f;
        BossGame.musicLevel = -50f;
        // Building the host is enough to reset both levels; no scene is started and no frame is
        // run.
        _ = new GameHost();
        Assert.Equal(1f, BossGame.soundLevel);
        Assert.Equal(0f, BossGame.musicLevel);
    }

    [Fact]
    public void The_battery_saver_picks_the_lowest_quality_and_privacy_opens_the_policy_page()
    {
        var quality = _host.Services.Get<QualitySettings>();
        // Rules out a start at level 0, where the later check would pass without BatterySaver
        // doing anything.
        Assert.NotEqual(0, quality.CurrentLevel);
        _settings.BatterySaver();
        Assert.Equal(0, quality.CurrentLevel);
        Assert.False(quality.Shadows);
        _settings.Privacy();
        var opener = (RecordingWebPageOpener)_host.Services.Get<IWebPageOpener>();
        // The page shipped beside the game, as a file address.
        Assert.Equal(new[] { new Uri(Path.Combine(AppContext.BaseDirectory, BuildSettings.BundledPrivacyPolicy)).AbsoluteUri }, opener.Opened);
    }
}
