/*
 * Checks how GameHost turns frame times into physics steps of fixed length. Most tests build a
 * host, run frames with chosen deltas and then read a step counter or the host's Time. Scaled time
 * drives the steps, with a cap per frame that drops the excess, while unscaled time and the frame
 * count go on even at scale zero.
 */
using Knockabout.Engine.Tests.Scene;

namespace Knockabout.Engine.Tests.Time;

public sealed class FixedStepTests
{
    private sealed class StepCounter : Probe
    {
        public int Steps;

        protected internal override void OnPhysicsStep() => Steps++;
    }

    /// <summary>
    /// Returns the host together with a counter attached to one of its objects, so a test can read
    /// the steps that components really received.
    /// </summary>
    private static (GameHost, StepCounter) Make(HostOptions? options = null)
    {
        var host = new GameHost(options);
        var c = host.Objects.Create("c").AddComponent(new StepCounter());
        return (host, c);
    }

    [Theory]
    [InlineData(1 / 60.0, 60, 60)]    // one step a frame
    [InlineData(1 / 120.0, 120, 60)]  // a step every other frame
    [InlineData(1 / 30.0, 30, 60)]    // two steps a frame
    [InlineData(0.1, 10, 50)]         // six due each frame, capped at five
    [InlineData(300.0, 1, 5)]         // a 5-minute pause counts as one clamped frame
    [InlineData(double.PositiveInfinity, 1, 0)] // a broken clock is no time at all
    public void Steps_follow_scaled_time_with_a_cap_and_a_long_frame_clamp(double frameDelta, int frames, int expectedSteps)
    {
        // The rows rest on a default step of 1/60 s: 30 frames of 1/30 s make one second, hence 60
        // steps. Frames of 0.1 s are due six steps but get five, so ten of them give 50.
        var (host, c) = Make();
        host.RunFrames(frames, frameDelta);
        Assert.Equal(expectedSteps, c.Steps);
        Assert.Equal(expectedSteps, host.Time.PhysicsStepCount);
    }

    [Fact]
    public void A_backlog_beyond_the_cap_is_dropped_not_replayed()
    {
        var (host, c) = Make();
        host.RunFrame(300);
        // Forgets the steps of the long frame, so that only the 60 normal frames count. Any
        // backlog still owed would push the total above 60.
        c.Steps = 0;
        host.RunFrames(60, 1 / 60.0);
        Assert.Equal(60, c.Steps);
    }

    [Fact]
    public void Time_scale_zero_stops_physics_and_game_time_but_not_real_time()
    {
        var (host, c) = Make();
        host.Time.Scale = 0;
        host.RunFrames(30);
        Assert.Equal(0, c.Steps);
        Assert.Equal(0, host.Time.Time);
        // Thirty frames at the default delta of 1/60 s are half a second of real time.
        Assert.Equal(0.5, host.Time.UnscaledTime, 4);
        Assert.Equal(30, host.Time.FrameCount);

        host.Time.Scale = 2;
        host.RunFrames(30);
        // At scale 2 the same half second counts as one second of game time, which holds 60 steps.
        Assert.Equal(60, c.Steps);
        Assert.Equal(1.0, host.Time.Time, 4);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_bad_time_scale_is_refused(float scale)
    {
        var host = new GameHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Time.Scale = scale);
        // The setter must refuse before it stores anything, so the default of 1 is still there.
        Assert.Equal(1f, host.Time.Scale);
    }

    [Fact]
    public void Delta_is_the_fixed_delta_inside_a_step_and_the_frame_delta_outside()
    {
        var host = new GameHost(new HostOptions { FixedDelta = 0.02f });
        // The value -1 is no possible delta, so a callback that never ran would fail the checks
        // below.
        float inStep = -1, inFrame = -1;
        var o = host.Objects.Create("o");
        o.AddComponent(new DeltaReader(h => inStep = h.Time.Delta, h => inFrame = h.Time.Delta));
        // A frame of 0.05 s holds at least two steps of 0.02 s, so both callbacks run, and the two
        // lengths differ enough not to be mistaken for each other.
        host.RunFrames(3, 0.05);
        Assert.Equal(0.02f, inStep);
        Assert.Equal(0.05f, inFrame);
    }

    private sealed class DeltaReader(Action<GameHost> step, Action<GameHost> frame) : Knockabout.Engine.Scene.Component
    {
        protected internal override void OnPhysicsStep() => step(Host);

        protected internal override void OnFrame() => frame(Host);
    }
}
