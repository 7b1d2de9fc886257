/*
 * Measures in frame numbers when sequences resume, stop and start one another. The helper
 * iterators write the current FrameCount to a shared list, and RunFrames drives them. Starting a
 * sequence runs it at once up to its first wait, so code before that wait logs the frame of the
 * start, while code after it logs the frame of the resume.
 */
using Knockabout.Engine.Scene;
using Knockabout.Engine.Sequences;
using Knockabout.Engine.Tests.Scene;

namespace Knockabout.Engine.Tests.Sequences;

public sealed class SequenceTests
{
    private readonly GameHost _host = new();
    private readonly Component _owner;
    private readonly List<long> _resumedAt = new();

    /// <summary>
    /// A Quiet overrides no per-frame hook, so what the tests see comes from the sequences alone.
    /// </summary>
    public SequenceTests() => _owner = _host.Objects.Create("owner").AddComponent(new Quiet());

    /// <summary>
    /// Logs after each wait, so starting it writes nothing and each entry marks a wait that ran
    /// out.
    /// </summary>
    private IEnumerator<Wait> Seconds(float s, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            yield return Wait.ForSeconds(s);
            _resumedAt.Add(_host.Time.FrameCount);
        }
    }

    /// <summary>
    /// Logs before each wait, so the start itself gives the first entry. It never ends on its own.
    /// </summary>
    private IEnumerator<Wait> Frames()
    {
        while (true)
        {
            _resumedAt.Add(_host.Time.FrameCount);
            yield return Wait.Frame;
        }
    }

    [Theory]
    [InlineData(1.0f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(0f, 1)] // no wait still waits for the next frame
    public void Waits_count_seconds_of_game_time(float seconds, long frame)
    {
        _owner.StartSequence(Seconds(seconds));
        _host.RunFrames(100);
        Assert.Equal(new[] { frame }, _resumedAt);
        // A finished sequence leaves the runner.
        Assert.Equal(0, _host.Sequences.Count);
    }

    [Fact]
    public void A_frame_wait_resumes_once_per_frame_starting_at_once()
    {
        _owner.StartSequence(Frames());
        Assert.Equal(new long[] { 0 }, _resumedAt); // ran up to its first wait when started
        _host.RunFrames(3);
        Assert.Equal(new long[] { 0, 1, 2, 3 }, _resumedAt);
    }

    [Fact]
    public void Everything_stands_still_at_time_scale_zero()
    {
        _owner.StartSequence(Frames());
        _owner.StartSequence(Seconds(0.5f));
        _host.Time.Scale = 0;
        _host.RunFrames(120);
        // The single 0 comes from the start; in 120 frames neither the frame wait nor the timed
        // wait resumed.
        Assert.Equal(new long[] { 0 }, _resumedAt);

        _host.Time.Scale = 1;
        _host.RunFrames(30);
        // FrameCount went on to 120 during the standstill, so the new entries lie in 121 to 150:
        // 30 from the frame waits and one from the half second, which had lost no time while the
        // scale was zero.
        Assert.Equal(31, _resumedAt.Count(f => f > 120)); // 30 frame waits and the half second
        Assert.Contains(150L, _resumedAt);
    }

    [Fact]
    public void A_sequence_stops_when_its_object_dies_or_it_is_stopped()
    {
        var handle = _owner.StartSequence(Frames());
        var other = _host.Objects.Create("other").AddComponent(new Quiet());
        int otherSteps = 0;
        IEnumerator<Wait> Count() { while (true) { otherSteps++; yield return Wait.Frame; } }
        var otherHandle = other.StartSequence(Count());
        _host.RunFrames(2);

        _host.Objects.Destroy(other.SceneObject);
        _owner.StopSequence(handle);
        Assert.False(_host.Sequences.IsRunning(handle));
        _host.RunFrames(3);

        Assert.Equal(new long[] { 0, 1, 2 }, _resumedAt);
        // One step at the start and one in each of the two frames; the destroyed owner gets no
        // fourth, although its object was never asked to stop the sequence.
        Assert.Equal(3, otherSteps);
        Assert.False(_host.Sequences.IsRunning(otherHandle));
        Assert.Equal(0, _host.Sequences.Count);
        Assert.Equal(SequenceHandle.None, other.StartSequence(Count())); // the dead start nothing
    }

    [Fact]
    public void A_sequence_started_by_a_sequence_waits_for_the_next_frame()
    {
        var inner = new List<long>();
        IEnumerator<Wait> Inner() { while (true) { inner.Add(_host.Time.FrameCount); yield return Wait.Frame; } }
        IEnumerator<Wait> Outer()
        {
            yield return Wait.Frame;
            _owner.StartSequence(Inner());
        }
        _owner.StartSequence(Outer());
        _host.RunFrames(3);
        // Outer passes its wait in frame 1 and starts Inner, which logs 1 at once. If the runner
        // also stepped the newcomer in that same frame, 1 would appear twice.
        Assert.Equal(new long[] { 1, 2, 3 }, inner);
    }

    [Fact]
    public void Many_sequences_grow_the_runner_without_losing_any_even_from_inside_a_step()
    {
        for (int i = 0; i < 100; i++) _owner.StartSequence(Seconds(0.1f, 2));
        IEnumerator<Wait> Spawner()
        {
            yield return Wait.Frame;
            // These starts happen while the runner is stepping this very sequence, so its storage
            // may grow in the middle of a step.
            for (int i = 0; i < 100; i++) _owner.StartSequence(Seconds(0.1f, 2));
            yield return Wait.Frame;
            // The marker, which no frame number can equal, shows that the spawner itself was still
            // resumed after the growth.
            _resumedAt.Add(-1);
        }
        _owner.StartSequence(Spawner());
        _host.RunFrames(20);
        // 100 sequences with two entries each make 200, the spawned 100 make another 200, and the
        // marker makes 401. Two waits of 0.1 seconds take about 12 frames, so 20 frames are enough
        // for both groups.
        Assert.Equal(401, _resumedAt.Count);
        Assert.Contains(-1L, _resumedAt);
    }
}
