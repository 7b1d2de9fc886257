/*
 * Checks how SoundManager moves the mixer's parameters and restores the master volume, and how
 * clips are drawn from a SoundPack and sources are set up for the outdoor group. The constructor
 * exposes both parameters at 0 on a new mixer, and Make then builds the manager on the same host,
 * so a test starts from known levels. The glide test runs frames by hand and reads the mixer back
 * through Param. The seed test compares draws with those of a second GameHost given the same seed.
 */
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Game.Core;
using Knockabout.Game.Props;

namespace Knockabout.Game.Tests.Core;

[Collection("GameState")]
public sealed class SoundManagerTests
{
    private readonly GameHost _host = new();
    private readonly AudioMixer _mixer;

    public SoundManagerTests()
    {
        _mixer = new AudioMixer("Main", _host.Log);
        _mixer.ExposeParameter(SoundManager.OutdoorParameter, 0);
        _mixer.ExposeParameter(SoundManager.MusicParameter, 0);
    }

    private SoundManager Make()
    {
        // The mixer and the group are assigned inside the build, so the manager has both by the
        // time EndBuild completes it.
        _host.Objects.BeginBuild();
        var sm = _host.Objects.Create("Sound").AddComponent<SoundManager>();
        sm.mixer = _mixer;
        sm.outdoor = _mixer.AddGroup("Outdoor", SoundManager.OutdoorParameter);
        _host.Objects.EndBuild();
        return sm;
    }

    /// <summary>
    /// A name the mixer doesn't know reads as NaN, which fails the range and equality checks, where
    /// a 0 would pass some of them.
    /// </summary>
    private float Param(string name) => _mixer.GetFloat(name, out var v) ? v : float.NaN;

    [Fact]
    public void Creation_restores_the_master_volume_to_the_sound_level()
    {
        var audio = _host.GetSystem<AudioSystem>();
        BossGame.soundLevel = 0.6f;
        audio.MasterVolume = 0; // as the loading cover leaves it
        Make();
        Assert.Equal(0.6f, audio.MasterVolume);
    }

    [Fact]
    public void A_glide_reaches_its_target_in_half_a_second_and_a_second_glide_starts_from_where_the_first_is()
    {
        var sm = Make();
        sm.SetMusicSound(-80);
        // At 60 frames a second this is a quarter of a second, half the glide, so the level must
        // lie strictly between its two ends.
        _host.RunFrames(15);
        float midway = Param(SoundManager.MusicParameter);
        Assert.InRange(midway, -79f, -1f);
        sm.SetMusicSound(0);
        _host.RunFrames(1);
        // One frame after the turn the level may not be below the midway value: a second glide
        // that first finished the old one, or began at -80, would be caught here.
        Assert.InRange(Param(SoundManager.MusicParameter), midway - 0.01f, 0);
        _host.RunFrames(40);
        Assert.Equal(0, Param(SoundManager.MusicParameter), 3);
        Assert.Equal(0, Param(SoundManager.OutdoorParameter), 3);
    }

    [Fact]
    public void An_empty_pack_gives_no_clip_and_says_so()
    {
        Assert.Null(new SoundPack().GetSound(_host.Random, _host.Log));
        Assert.Contains("SoundPack.sounds is empty; a pack must hold at least one clip",
            _host.MemoryLog!.Texts(Knockabout.Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void A_component_draws_its_clip_from_its_own_run_not_from_a_newer_one()
    {
        var pack = new SoundPack(Enumerable.Range(0, 8).Select(i => AudioClip.Silence($"knock{i}", 0.1f)));
        _host.Objects.BeginBuild();
        var sound = _host.Objects.Create("Prop").AddComponent(new SoundEmitter { packSound = pack });
        _host.Objects.EndBuild();
        // The twin has the seed of the emitter's own host, so it repeats that host's numbers. The
        // newer host is made before the draws, to tempt the emitter into using the latest run.
        var twin = new GameHost(new HostOptions { Seed = _host.Options.Seed });
        var newer = new GameHost(new HostOptions { Seed = _host.Options.Seed + 1 }); // the newest run
        var drawn = Enumerable.Range(0, 12).Select(_ => sound.GetSound()).ToArray();
        Assert.Equal(Enumerable.Range(0, 12).Select(_ => pack.GetSound(twin.Random, twin.Log)), drawn);
        // The newer run's numbers are untouched: it draws as a fresh run of its seed does.
        var fresh = new GameHost(new HostOptions { Seed = newer.Options.Seed });
        Assert.Equal(Enumerable.Range(0, 12).Select(_ => pack.GetSound(fresh.Random, fresh.Log)),
            Enumerable.Range(0, 12).Select(_ => pack.GetSound(newer.Random, newer.Log)));
    }

    [Fact]
    public void A_pack_of_one_always_gives_that_clip_and_objects_are_set_up_for_the_outdoor_group()
    {
        var clip = AudioClip.Silence("thud", 0.1f);
        var pack = new SoundPack(new[] { clip });
        for (int i = 0; i < 20; i++) Assert.Same(clip, pack.GetSound(_host.Random, _host.Log));

        var sm = Make();
        // The source comes after Make because the settings call is handed no manager: it has to
        // find the present one to reach its outdoor group.
        var source = _host.Objects.Create("Prop").AddComponent<AudioSource>();
        SoundObjectSettings.SetSoundObjectParams(source);
        Assert.Equal(1f, source.SpatialBlend);
        Assert.False(source.PlayOnAwake);
        Assert.Equal(AudioRolloff.Linear, source.Rolloff);
        Assert.Equal(20f, source.MaxDistance);
        Assert.Same(sm.outdoor, source.OutputGroup);
    }
}
