/*
 * Checks that a Cooldown, a reusable sequence of callbacks and waits, keeps the timing of an
 * equivalent iterator, can be restarted without allocating, and copes with a restart while
 * running. Sequences run on a component of a private host, and Restart's result is what goes to
 * StartSequence, since it may be another object than the one it was called on.
 */
using Knockabout.Engine.Scene;
using Knockabout.Engine.Sequences;
using Knockabout.Engine.Tests.Scene;

namespace Knockabout.Engine.Tests.Sequences;

public sealed class CooldownTests
{
    private readonly GameHost _host = new();
    private readonly Component _owner;
    private readonly List<string> _log = new();

    public CooldownTests() => _owner = _host.Objects.Create("owner").AddComponent(new Quiet());

    private void Note(string what) => _log.Add($"{what}@{_host.Time.FrameCount}");

    private IEnumerator<Wait> AsIterator(float first, float? second)
    {
        Note("begin");
        yield return Wait.ForSeconds(first);
        Note("after");
        // A null second wait ends the sequence without an "end" line; a wait of 0 still yields and
        // logs it.
        if (second is not { } s) yield break;
        yield return Wait.ForSeconds(s);
        Note("end");
    }

    [Theory]
    [InlineData(0.5f, null)]
    [InlineData(0.1f, 0.4f)]
    [InlineData(0f, 0f)]
    public void Runs_on_the_same_frames_as_the_iterator_it_replaces(float first, float? second)
    {
        _owner.StartSequence(AsIterator(first, second));
        _host.RunFrames(60);
        var expected = _log.ToArray();
        _log.Clear();

        var cooldown = new Cooldown(() => Note("begin"), () => first, () => Note("after"),
            second is { } s ? () => s : null, () => Note("end"));
        var start = _host.Time.FrameCount;
        _owner.StartSequence(cooldown.Restart());
        // The iterator ran first on the fresh host, so only these entries need shifting: with a
        // start of 60, "after@90" becomes "after@30".
        _host.RunFrames(60);
        // The same steps, the same number of frames after the start.
        Assert.Equal(expected, _log.Select(e => Shift(e, -start)).ToArray());
        Assert.True(cooldown.Finished);
    }

    private static string Shift(string entry, long by)
    {
        var at = entry.IndexOf('@');
        return entry[..(at + 1)] + (long.Parse(entry[(at + 1)..]) + by);
    }

    [Fact]
    public void Starting_it_again_once_finished_allocates_nothing()
    {
        int ran = 0;
        var cooldown = new Cooldown(() => ran++, () => 0.05f, null);
        // Warm-up rounds, so that one-time allocations fall before the measurement. 0.05 s is
        // three frames, so five let a round finish.
        for (int i = 0; i < 3; i++)
        {
            _owner.StartSequence(cooldown.Restart());
            _host.RunFrames(5);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            _owner.StartSequence(cooldown.Restart());
            _host.RunFrames(5);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three warm-up rounds and twenty measured ones, so none was skipped.
        Assert.Equal(23, ran);
    }

    [Fact]
    public void Restarted_while_it_still_runs_it_finishes_and_a_copy_runs_beside_it()
    {
        int ends = 0;
        var cooldown = new Cooldown(null, () => 1f, () => ends++);
        _owner.StartSequence(cooldown.Restart());
        _host.RunFrames(10);
        Assert.False(cooldown.Finished);
        var second = cooldown.Restart();
        Assert.NotSame(cooldown, second);
        _owner.StartSequence(second);
        // Enough for both: the first has about 50 frames left, the second 60.
        _host.RunFrames(120);
        Assert.Equal(2, ends);
        Assert.True(cooldown.Finished);
    }
}
