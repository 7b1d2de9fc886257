/*
 * Checks what a throwing component or sequence does to the rest of the frame, with
 * CatchComponentExceptions on and off. When on, faults go to the log and the other hooks and
 * sequences carry on; when off, the exception leaves RunFrame but the host stays usable.
 */
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Sequences;

namespace Knockabout.Engine.Tests.Scene;

public sealed class FaultIsolationTests
{
    private sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void With_catching_on_a_throwing_hook_or_sequence_is_logged_and_the_frame_goes_on()
    {
        var host = new GameHost(new HostOptions { CatchComponentExceptions = true });
        var journal = new List<string>();
        var o = host.Objects.Create("o");
        o.AddComponent(new Thrower());
        var probe = o.AddComponent(new Probe { Journal = journal, Id = "p" });
        int after = 0;
        IEnumerator<Wait> Bad()
        {
            yield return Wait.Frame;
            throw new InvalidOperationException("bad step");
        }
        IEnumerator<Wait> Good() { while (true) { after++; yield return Wait.Frame; } }
        probe.StartSequence(Bad());
        probe.StartSequence(Good());

        host.RunFrames(3);

        Assert.Equal(3, journal.Count(l => l == "frame:p"));
        // One more than the three frames, because StartSequence already runs the body up to its
        // first yield.
        Assert.Equal(4, after);
        var errors = host.MemoryLog!.Texts(LogLevel.Error).ToArray();
        Assert.Equal(3, errors.Count(e => e.Contains("boom")));
        // A sequence that throws is dropped, so it logs once and only Good is left in the count
        // below. The component stays enabled and logs in each of the three frames.
        Assert.Equal(1, errors.Count(e => e.Contains("bad step")));
        Assert.Equal(1, host.Sequences.Count);
    }

    [Fact]
    public void Without_catching_the_fault_reaches_the_caller_and_the_host_can_go_on()
    {
        var host = new GameHost();
        var t = host.Objects.Create("o").AddComponent(new Thrower());
        Assert.Throws<InvalidOperationException>(() => host.RunFrame(1 / 60.0));
        Assert.Equal(FramePhase.Idle, host.Phase);
        // With the thrower off, the next frame must run through, which shows that the failed one
        // left nothing stuck.
        t.Enabled = false;
        host.RunFrame(1 / 60.0);
    }
}
