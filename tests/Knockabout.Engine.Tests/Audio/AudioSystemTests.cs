/*
 * Checks the audio system without a sound card, by running a headless game host frame by frame. A
 * test makes a host, puts sources on objects, sets levels or calls Play, and then runs frames,
 * because gains, voice ends and stops are read after the system has updated. Results are read from
 * two places: the system's own voices, and the null device, which keeps a record of started sounds
 * and the set still live. Timings count frames of 1/60 s against one shared half-second clip.
 */
using System.Numerics;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Tweening;

namespace Knockabout.Engine.Tests.Audio;

public sealed class AudioSystemTests
{
    /// <summary>
    /// At 60 frames a second this lasts 30 frames, and the frame counts below are chosen around
    /// that. Changing the length means working them out again.
    /// </summary>
    private static readonly AudioClip Half = AudioClip.Silence("half", 0.5f);

    /// <summary>
    /// A new host for each call, so voices, log lines and the frame count start fresh and the
    /// expected frame numbers hold.
    /// </summary>
    private static (GameHost Host, AudioSystem Audio) MakeHost()
    {
        var host = new GameHost();
        return (host, host.GetSystem<AudioSystem>());
    }

    /// <summary>
    /// PlayOnAwake is turned off before the component is added, so the source stays silent until
    /// the test calls Play itself. Without a clip argument it gets the shared half-second one.
    /// </summary>
    private static AudioSource Source(GameHost host, Vector3 at, string name = "src", AudioClip? clip = null)
    {
        var o = host.Objects.Create(name);
        o.Transform.Position = at;
        return o.AddComponent(new AudioSource { PlayOnAwake = false, Clip = clip ?? Half });
    }

    [Fact]
    public void The_headless_device_keeps_the_latest_voices_not_every_one_of_a_long_run()
    {
        var device = new NullAudioDevice();
        // More than twice the kept number, so the device has to drop old entries for the next
        // check to pass.
        int started = NullAudioDevice.Kept * 3 + 7;
        for (int i = 0; i < started; i++) device.StartVoice(new AudioVoiceStart(i, Half, 1, false, "src", i));
        Assert.InRange(device.Played.Count, NullAudioDevice.Kept, 2 * NullAudioDevice.Kept);
        // In order, ending with the last one started.
        Assert.Equal(started - 1, device.Played[^1].Frame);
        // The loop index doubles as the frame number, so the oldest entry's frame must equal the
        // number dropped. If 307 were started and 107 remained, the first would be frame 200.
        Assert.Equal(started - device.Played.Count, device.Played[0].Frame);
    }

    // Listener at the origin; our right is -X, so a source at -X is heard on the right (+pan).
    [Theory]
    [InlineData(0f, 0f, 0f, 0.5f, 1f, 0f, 1f, 0f)]      // inside the minimum distance
    [InlineData(0f, 0f, 0f, 11f, 1f, 0f, 0.5f, 0f)]     // halfway along the roll-off, straight ahead
    [InlineData(0f, -5f, 0f, 0f, 1f, 0f, 0.8f, 1f)]     // on the right
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f, 0.8f, -1f)]     // on the left
    [InlineData(0f, 0f, 0f, 21f, 1f, 0f, 0f, 0f)]       // at the maximum distance: silent
    [InlineData(0f, 0f, 0f, 40f, 1f, 0f, 0f, 0f)]       // beyond it
    [InlineData(0f, 0f, 0f, 40f, 0f, 0f, 1f, 0f)]       // a 2D source ignores distance
    [InlineData(0f, 0f, 0f, 21f, 0.5f, 0f, 0.5f, 0f)]   // half blend: halfway between 2D and 3D
    [InlineData(0f, -5f, 0f, 0f, 0.5f, 0f, 0.9f, 0.5f)]
    [InlineData(180f, 5f, 0f, 0f, 1f, 0f, 0.8f, 1f)]    // listener turned round: +X is now on its right
    public void Gain_and_pan_follow_distance_side_and_blend(float listenerYaw, float x, float y, float z, float blend, float _, float gain, float pan)
    {
        var (host, audio) = MakeHost();
        var ears = host.Objects.Create("ears");
        ears.Transform.Rotation = MathUtil.Euler(0, listenerYaw, 0);
        ears.AddComponent<AudioListener>();
        var s = Source(host, new Vector3(x, y, z));
        s.SpatialBlend = blend;
        s.Rolloff = AudioRolloff.Linear;
        // With linear roll-off from 1 to 21 the gain is 1 - (distance - 1) / 20: 0.8 at 5 and 0.5
        // at 11. The blend then mixes that with the flat 2D value, so 0.8 at half blend gives 0.9,
        // and a pan of 1 gives 0.5.
        s.MinDistance = 1;
        s.MaxDistance = 21;
        s.Loop = true;
        s.Play();
        host.RunFrames(2);

        var v = Assert.Single(audio.Voices);
        Assert.Equal(gain, v.Gain, 3);
        Assert.Equal(pan, v.Pan, 3);
        // The device must have been handed the same figures; a right value in the voice list alone
        // would not be heard.
        var live = audio.NullDevice!.Live[v.Id];
        Assert.Equal(gain, live.Gain, 3);
        Assert.Equal(pan, live.Pan, 3);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Group_level_in_decibels_scales_its_voices(float db, float gain)
    {
        var (host, audio) = MakeHost();
        var mixer = new AudioMixer("Main", host.Log);
        var outdoor = mixer.AddGroup("Outdoor", "OutdoorV");
        var music = mixer.AddGroup("Music", "MusicV");
        var a = Source(host, Vector3.Zero, "a");
        a.OutputGroup = outdoor;
        var b = Source(host, Vector3.Zero, "b");
        // The second source goes through another group and acts as the control: its gain must stay
        // at 1 whatever the first group is set to.
        b.OutputGroup = music;
        a.Loop = b.Loop = true;
        a.Play();
        b.Play();

        Assert.True(mixer.SetFloat("OutdoorV", db));
        host.RunFrame(1 / 60.0);

        Assert.True(mixer.GetFloat("OutdoorV", out var back));
        // The level reads back exactly as set, even at -200. The gain is 10^(dB / 20), so -6.0206
        // gives 0.5.
        Assert.Equal(db, back);
        Assert.Equal(gain, audio.Voices.Single(v => v.Source == a).Gain, 3);
        Assert.Equal(1f, audio.Voices.Single(v => v.Source == b).Gain, 3);
    }

    [Fact]
    public void Unknown_mixer_parameter_is_refused_with_an_error_line()
    {
        var (host, _) = MakeHost();
        var mixer = new AudioMixer("Main", host.Log);
        mixer.AddGroup("Music", "MusicV");

        // The parameter is called MusicV, so this near miss must return false and leave an error
        // naming it, not throw or add a parameter.
        Assert.False(mixer.SetFloat("MusicVolume", -10));
        Assert.False(mixer.GetFloat("MusicVolume", out _));
        Assert.Contains(host.MemoryLog!.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("MusicVolume"));
        // NaN is refused although the name is right, and the group keeps the 0 dB it started with.
        Assert.False(mixer.SetFloat("MusicV", float.NaN));
        Assert.True(mixer.GetFloat("MusicV", out var db));
        Assert.Equal(0f, db);
    }

    [Fact]
    public void Master_volume_scales_every_voice_and_is_clamped()
    {
        var (host, audio) = MakeHost();
        var s = Source(host, Vector3.Zero);
        s.Volume = 0.8f;
        s.Loop = true;
        s.Play();

        audio.MasterVolume = 0.5f;
        host.RunFrame(1 / 60.0);
        // Source volume and master volume multiply: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, audio.Voices[0].Gain, 4);

        // The clamp to 1 is visible on the property at once, with no frame run in between.
        audio.MasterVolume = 3f;
        Assert.Equal(1f, audio.MasterVolume);
        audio.MasterVolume = float.NaN;
        host.RunFrame(1 / 60.0);
        // A NaN master volume must come out as silence; passed on, it would turn the gain into
        // NaN.
        Assert.Equal(0f, audio.Voices[0].Gain);
    }

    [Fact]
    public void One_shots_of_one_clip_overlap_and_end_with_the_clip()
    {
        var (host, audio) = MakeHost();
        var s = Source(host, Vector3.Zero, "boss");
        s.PlayOneShot(Half, 0.5f);
        host.RunFrames(6); // 0.1 s later, the same clip again
        s.PlayOneShot(Half);
        host.RunFrame(1 / 60.0);

        Assert.Equal(2, audio.Voices.Count);
        Assert.Equal(0.5f, audio.Voices[0].Gain, 4);
        Assert.Equal(1f, audio.Voices[1].Gain, 4);
        var dev = audio.NullDevice!;
        // A sound asked for between frames is recorded under the next frame: the first under 1,
        // the second, asked for after six frames, under 7.
        Assert.Equal(new[] { new PlayedSound("half", 1, "boss"), new PlayedSound("half", 7, "boss") }, dev.Played);

        // The first ends 0.5 s after it began, the second 0.1 s later.
        host.RunFrames(24);
        // This is frame 31, 30 frames after the first one-shot began, so it has ended while the
        // second, begun at frame 7, plays on until about frame 37.
        Assert.Single(audio.Voices);
        Assert.True(s.IsPlaying);
        host.RunFrames(8);
        Assert.Empty(audio.Voices);
        Assert.Empty(dev.Live);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_restarts_the_main_clip_and_a_looping_clip_keeps_going()
    {
        var (host, audio) = MakeHost();
        var s = Source(host, Vector3.Zero);
        s.Loop = true;
        s.Play();
        host.RunFrames(3);
        // Play on a source already playing starts its main clip afresh in place of the old voice:
        // two starts are recorded below, but one voice is live.
        s.Play();
        host.RunFrames(60); // two lengths of the clip

        var v = Assert.Single(audio.Voices);
        // The position wraps at the clip's end; after 60 frames an unwrapped time would be near 1
        // s, twice the length.
        Assert.True(v.Time < Half.Length);
        Assert.Equal(2, audio.NullDevice!.Played.Count);
        Assert.Single(audio.NullDevice.Live);

        s.Stop();
        host.RunFrame(1 / 60.0);
        Assert.Empty(audio.Voices);
        Assert.Empty(audio.NullDevice.Live);
    }

    [Fact]
    public void Sounds_play_on_while_time_is_stopped()
    {
        var (host, audio) = MakeHost();
        Source(host, Vector3.Zero).Play();
        host.Time.Scale = 0;
        // Forty frames are about 0.67 s, longer than the clip. The voice can end here only if
        // audio runs on real frame time, not on the scaled time, which stands still.
        host.RunFrames(40);
        Assert.Empty(audio.Voices);
    }

    [Fact]
    public void Play_on_awake_plays_when_enabled_unless_turned_off_and_disabling_stops()
    {
        var (host, audio) = MakeHost();
        var o = host.Objects.Create("radio");
        var playing = o.AddComponent(new AudioSource { Clip = Half, Loop = true });
        var quiet = host.Objects.Create("quiet").AddComponent(new AudioSource { Clip = Half, PlayOnAwake = false });
        host.RunFrame(1 / 60.0);
        Assert.True(playing.IsPlaying);
        Assert.False(quiet.IsPlaying);

        // The clip loops, so it would not end by itself: an empty device shows that disabling the
        // object stopped it.
        o.SetActive(false);
        host.RunFrame(1 / 60.0);
        Assert.False(playing.IsPlaying);
        Assert.Empty(audio.NullDevice!.Live);

        // A destroyed source's voices stop with it, in the same frame.
        o.SetActive(true);
        // Enabling the object again counts as waking, so the source starts once more without a
        // call to Play.
        host.RunFrame(1 / 60.0);
        Assert.Single(audio.NullDevice.Live);
        host.Objects.Destroy(o);
        host.RunFrame(1 / 60.0);
        Assert.Empty(audio.NullDevice.Live);

        quiet.SceneObject.SetActive(false);
        // Playing on an inactive object is a logged warning, not an exception.
        quiet.Play();
        Assert.Contains(host.MemoryLog!.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("disabled audio source"));
    }

    [Fact]
    public void Clip_played_at_a_point_is_heard_there_and_its_object_removes_itself()
    {
        var (host, audio) = MakeHost();
        host.Objects.Create("ears").AddComponent<AudioListener>();
        var src = AudioSource.PlayClipAtPoint(host, Half, new Vector3(-3, 0, 0), 0.7f);
        host.RunFrame(1 / 60.0);

        // The helper makes its own object, and the fixed name given to it is what the device
        // records as the source.
        Assert.Equal(new PlayedSound("half", 1, "One shot audio"), Assert.Single(audio.NullDevice!.Played));
        Assert.Equal(1f, audio.Voices[0].Pan, 3);
        Assert.Equal(new Vector3(-3, 0, 0), src.Transform.Position);

        // With the frame already run this makes 32, just past the clip's 30, so the temporary
        // object has had time to remove itself.
        host.RunFrames(31);
        Assert.False(src.SceneObject.IsAlive);
        Assert.Null(host.Objects.Find("One shot audio"));
        Assert.Empty(audio.Voices);
    }

    [Fact]
    public void Tweens_glide_a_mixer_parameter_and_a_source_volume()
    {
        var (host, audio) = MakeHost();
        var mixer = new AudioMixer("Main", host.Log);
        var music = mixer.AddGroup("Music", "MusicV");
        var s = Source(host, Vector3.Zero);
        s.OutputGroup = music;
        s.Loop = true;
        s.Play();

        host.Tweens.MixerParameter(mixer, "MusicV", -80f, 0.5f);
        host.Tweens.SourceVolume(s, 0.25f, 0.5f);
        // Half of the 30-frame tween. The range is wide so that the test does not depend on the
        // easing curve.
        host.RunFrames(15);
        mixer.GetFloat("MusicV", out var mid);
        Assert.InRange(mid, -79f, -1f);
        host.RunFrames(16);

        mixer.GetFloat("MusicV", out var end);
        Assert.Equal(-80f, end);
        Assert.Equal(0.25f, s.Volume, 4);
        // Exactly 0, not the 0.0001 that the decibel formula gives: -80 dB counts as full silence,
        // whatever the source volume.
        Assert.Equal(0f, audio.Voices[0].Gain);

        // A tween on an unknown parameter must log the error and let the frames run on, without
        // creating the parameter.
        host.Tweens.MixerParameter(mixer, "NoSuch", 0f, 0.5f);
        host.RunFrames(40);
        Assert.Contains(host.MemoryLog!.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("NoSuch"));
        Assert.False(mixer.HasParameter("NoSuch"));
    }
}
