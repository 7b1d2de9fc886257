using Knockabout.Engine.Input;
using Knockabout.Game.Replay;

namespace Knockabout.Game.Tests.Replay;

/// <summary>
/// Which stretch of a play its clip shows, and how its pictures fall on the play's frames: the replay's
/// slow motion, both moments when they fit in one clip, the fall when they do not, the end when there
/// is neither; never longer than the clip may be.
/// </summary>
public sealed class ClipMomentTests
{
    private static PlayRecording Play(int frames, int hit, int fall, int stop = -1, int playFrame = 50, double step = 1.0 / 60)
    {
        var r = new PlayRecording();
        var input = new InputState();
        r.frames.Begin(input);
        for (int i = 0; i < frames; i++) r.frames.RecordFrame(step, input);
        r.outcome.hardestHitFrame = hit;
        r.outcome.fallFrame = fall;
        r.outcome.stopFrame = stop;
        r.outcome.playFrame = playFrame;
        return r;
    }

    [Theory]
    // hit, fall: the first and last frames shown (as frames played)
    [InlineData(300, 320, 290, 400)] // close together: from the hit's window to the fall's
    [InlineData(320, 300, 295, 380)] // the fall first, the hardest hit as he lies there
    [InlineData(300, -1, 290, 350)] // a hit and no fall
    [InlineData(-1, 300, 295, 380)] // a fall with no hit (his own footing)
    [InlineData(200, 900, 895, 980)] // too far apart for one clip: the fall is the moment
    [InlineData(5, -1, 1, 55)] // a window that would start before the first frame starts there
    [InlineData(1150, 1190, 1140, 1200)] // the windows run past the last frame: the clip ends there
    public void The_clip_shows_the_slow_motion_of_the_replay(int hit, int fall, int first, int last)
    {
        var m = ClipMoment.Choose(Play(1200, hit, fall))!;
        Assert.Equal(first, m.First);
        Assert.Equal(last, m.Last);
        // Shown as the replay shows it: a 60 Hz frame at a third of the speed for every picture of 15 a second.
        Assert.All(m.Pictures, p => Assert.InRange(p.Frame, first, last));
        Assert.Equal(m.Pictures.Select(p => p.Frame).Distinct().Count(), m.Pictures.Count);
        double expected = (last - first + 1) / 60.0 / ReplayDirector.SlowMotion;
        Assert.InRange(m.Seconds, expected - 1.0 / ClipMoment.FramesPerSecond, expected + 1.0 / ClipMoment.FramesPerSecond);
        Assert.Equal((int)Math.Round(m.Seconds * 100), Enumerable.Range(0, m.Pictures.Count).Sum(m.Centiseconds));
    }

    [Fact]
    public void At_full_speed_a_picture_is_taken_every_fourth_frame_of_a_60_hz_play()
    {
        // No hit and no fall: the last seconds before the end, at the replay's own speed.
        var m = ClipMoment.Choose(Play(1200, -1, -1, stop: 1000))!;
        Assert.Equal(1001, m.Last);
        Assert.Equal(1001 - 239, m.First);
        Assert.Equal(ClipMoment.EndSeconds * ClipMoment.FramesPerSecond, m.Pictures.Count);
        Assert.All(m.Pictures, p => Assert.Equal(1, p.Ticks));
        Assert.Equal([762, 766, 770], m.Pictures.Take(3).Select(p => p.Frame));
    }

    [Fact]
    public void A_short_play_without_a_moment_shows_it_from_when_throwing_opened_never_its_menus()
    {
        var m = ClipMoment.Choose(Play(260, -1, -1, stop: 220, playFrame: 51))!;
        Assert.Equal(52, m.First);
        Assert.Equal(221, m.Last);
    }

    [Fact]
    public void A_clip_is_cut_at_its_longest_and_a_slow_frame_of_a_slow_machine_is_one_picture_held()
    {
        // 20 Hz frames: in slow motion each stays on screen for a sixth of a second, two and a half ticks.
        var m = ClipMoment.Choose(Play(3000, 300, 330, step: 1.0 / 20))!;
        Assert.Equal(ClipMoment.MaxSeconds, m.Seconds, 6);
        Assert.Contains(m.Pictures, p => p.Ticks > 1);
        Assert.Equal(800, Enumerable.Range(0, m.Pictures.Count).Sum(m.Centiseconds));
        Assert.True(m.Last < 330 + 80, $"the clip ran on to frame {m.Last}");
    }

    [Fact]
    public void A_play_without_frames_has_no_clip() => Assert.Null(ClipMoment.Choose(Play(0, -1, -1)));
}
