/*
 * Checks the tweens a GameHost runs: easing, start values, delay, killing, restarting and the
 * effect of time scale. A test hands over a getter, a setter, a target and a duration, then runs
 * frames of 1/60 s and reads the value back. A tween takes its start from the getter when it
 * begins to move, not when it is created, and leaves the queue once it has finished or its object
 * is destroyed.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Tweening;

namespace Knockabout.Engine.Tests.Tweening;

public sealed class TweenTests
{
    private readonly GameHost _host = new();

    [Fact]
    public void The_default_easing_is_used_and_the_value_lands_on_the_target_once()
    {
        float v = 2;
        int completed = 0;
        var o = _host.Objects.Create("o");
        var t = _host.Tweens.Float(o, () => v, x => v = x, 12, 1f);
        t.OnComplete(() => completed++);
        Assert.Equal(Easing.Default, t.Ease);

        _host.RunFrames(30);
        // Thirty frames are half of the one-second tween, so the value is the start 2 plus the
        // eased part of the distance 10.
        Assert.Equal(2 + 10 * Easing.Evaluate(Easing.Default, 0.5f), v, 3);
        // Runs ten frames past the end, where an overshoot or a second completion would show.
        _host.RunFrames(40);
        Assert.Equal(12f, v);
        Assert.Equal(1, completed);
        Assert.Equal(0, _host.Tweens.Count);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.OutElastic, 0f, 0f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    public void Easings_meet_their_ends(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Vectors_and_colours_tween_from_where_they_are_when_the_tween_begins()
    {
        var o = _host.Objects.Create("o");
        var colour = Color.Black;
        _host.Tweens.Move(o.Transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        _host.Tweens.Color(o, () => colour, c => colour = c, Color.White, 0.5f).SetEase(Ease.Linear);
        o.Transform.Position = new Vector3(0, 4, 0); // moved before the first step: the start is read then

        _host.RunFrames(15);
        // Fifteen frames are 0.25 s, which is half of the colour's 0.5 s but a quarter of the
        // move's 1 s. From (0, 4, 0) to (10, 0, 0) that gives x = 10 * 0.25 = 2.5 and y = 4 - 4 *
        // 0.25 = 3.
        Assert.Equal(0.5f, colour.R, 3);
        Assert.Equal(1f, colour.A);
        var p = o.Transform.Position;
        Assert.Equal(2.5f, p.X, 3);
        Assert.Equal(3f, p.Y, 3);

        _host.RunFrames(60);
        // Compared without tolerance: the end must be the target itself, not a sum that comes
        // close to it.
        Assert.Equal(new Vector3(10, 0, 0), o.Transform.Position);
        Assert.Equal(Color.White, colour);
    }

    [Fact]
    public void A_tween_whose_target_dies_is_dropped_without_completing()
    {
        var o = _host.Objects.Create("o");
        float v = 0;
        bool completed = false;
        _host.Tweens.Float(o, () => v, x => v = x, 1, 1f).OnComplete(() => completed = true);
        _host.RunFrames(10);
        var at = v;
        _host.Objects.Destroy(o);
        // Long enough for the tween to have finished if it were still alive, so an unchanged value
        // proves that it was dropped.
        _host.RunFrames(100);
        Assert.Equal(at, v);
        Assert.False(completed);
        Assert.Equal(0, _host.Tweens.Count);
    }

    [Fact]
    public void Scaled_tweens_stand_still_at_time_scale_zero_and_unscaled_ones_go_on()
    {
        float scaled = 0, unscaled = 0;
        // With null in place of an object, the tween is tied to no object's lifetime.
        _host.Tweens.Float(null, () => scaled, x => scaled = x, 1, 0.5f);
        _host.Tweens.Float(null, () => unscaled, x => unscaled = x, 1, 0.5f).SetUnscaled();
        _host.Time.Scale = 0;
        // One second of real time is twice the duration, so the unscaled tween has reached its
        // target.
        _host.RunFrames(60);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
    }

    [Fact]
    public void Delay_holds_the_start_and_kill_stops_where_it_is()
    {
        float v = 0;
        var t = _host.Tweens.Float(null, () => v, x => v = x, 1, 1f).SetDelay(0.5f);
        // At 29 frames, about 0.483 s, the delay of 0.5 s is not quite over. The 15 frames after
        // that lead to about 0.733 s, well inside the tween.
        _host.RunFrames(29);
        Assert.Equal(0f, v);
        _host.RunFrames(15);
        Assert.InRange(v, 0.01f, 0.99f);
        // Killing must neither jump to the target nor return to the start; the value stays as last
        // written.
        t.Kill();
        var at = v;
        _host.RunFrames(60);
        Assert.Equal(at, v);
    }

    [Fact]
    public void A_tween_begun_again_starts_from_where_the_value_stands_and_is_queued_once()
    {
        float v = 0;
        var o = _host.Objects.Create("o");
        var t = _host.Tweens.Float(o, () => v, x => v = x, 10, 0.5f);
        _host.RunFrames(15);
        float midway = v;
        Assert.InRange(midway, 1f, 9.9f);

        // Restarted while running: it is not added a second time, and runs its full time from here.
        _host.Tweens.Restart(t.Retarget(-10, 0.5f));
        Assert.Equal(1, _host.Tweens.Count);
        // A single frame is enough to tell the directions apart, as the old target 10 lies above
        // the current value and the new one, -10, below it.
        _host.RunFrames(1);
        Assert.True(v < midway, "heads for the new target");
        // Together with the frame above this makes 41, more than the 30 frames that the new 0.5 s
        // takes.
        _host.RunFrames(40);
        Assert.Equal(-10f, v);
        Assert.Equal(0, _host.Tweens.Count);

        // Finished and dropped: a restart queues it again.
        _host.Tweens.Restart(t.Retarget(4, 0.1f));
        // The handle stays usable after its tween has left the queue, so a restart has to add it
        // again and not just reset its clock.
        Assert.Equal(1, _host.Tweens.Count);
        _host.RunFrames(10);
        Assert.Equal(4f, v);
    }
}
