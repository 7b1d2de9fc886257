/*
 * Checks how scripted and direct input turn into down, held and up states frame by frame. A
 * watcher component writes each frame's state as a short string, and the tests compare the whole
 * sequence. The last test drives InputState by hand, without a host.
 */
using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Input;

public sealed class InputTests
{
    private sealed class Watcher : Component
    {
        public readonly List<string> Seen = new();

        protected internal override void OnFrame()
        {
            var i = Host.Input;
            // Pointer letters stand before the bar and Space letters after it: "U|dh" is a frame
            // where the pointer came up while Space went down and is held.
            Seen.Add($"{(i.PointerDown ? "D" : "")}{(i.PointerHeld ? "H" : "")}{(i.PointerUp ? "U" : "")}|{(i.GetKeyDown(Key.Space) ? "d" : "")}{(i.GetKey(Key.Space) ? "h" : "")}{(i.GetKeyUp(Key.Space) ? "u" : "")}");
        }
    }

    [Fact]
    public void A_tap_is_down_one_frame_and_up_the_next_and_a_held_key_goes_down_once()
    {
        var script = new ScriptedInput()
            .Tap(2, 100, 200)
            .At(3, s => s.Press(Key.Space))
            .At(4, s => s.Press(Key.Space)) // still held: no second down
            .At(6, s => s.Release(Key.Space));
        var host = new GameHost(new HostOptions { Input = script });
        var w = host.Objects.Create("w").AddComponent(new Watcher());

        host.RunFrames(7);

        // The tap of frame 2 ends in frame 3, just as Space goes down; the release in frame 6
        // shows "u" without "h".
        Assert.Equal(new[] { "|", "DH|", "U|dh", "|h", "|h", "|u", "|" }, w.Seen);
        Assert.Equal(new Vector2(100, 200), host.Input.PointerPosition);
        Assert.Equal(6, script.LastFrame);
    }

    [Fact]
    public void Taps_on_consecutive_frames_each_go_down()
    {
        var host = new GameHost(new HostOptions { Input = new ScriptedInput().Tap(1, 0, 0).Tap(2, 5, 5) });
        var w = host.Objects.Create("w").AddComponent(new Watcher());
        host.RunFrames(3);
        // In frame 2 the first tap's release meets the second press, so all three pointer states
        // are true at once.
        Assert.Equal(new[] { "DH|", "DHU|", "U|" }, w.Seen);
    }

    [Fact]
    public void Releasing_everything_ends_every_hold()
    {
        var s = new InputState();
        s.Press(Key.A);
        s.Press(Key.PrimaryPointer);
        s.BeginFrame();
        // Its effect must show at once, with no second BeginFrame.
        s.ReleaseAll();
        Assert.True(s.GetKeyUp(Key.A) && s.PointerUp);
        Assert.False(s.GetKey(Key.A) || s.PointerHeld);
    }
}
