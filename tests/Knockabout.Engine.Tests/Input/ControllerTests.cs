using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Replay;
using Knockabout.Engine.Tests.UI;

namespace Knockabout.Engine.Tests.Input;

/// <summary>The controller as input: its buttons and stick, its coming and going, and its pointer.</summary>
public sealed class ControllerTests
{
    [Fact]
    public void A_controller_pulled_out_lets_go_of_its_buttons_and_stick_and_the_prompts_go_back_to_the_keys()
    {
        var input = new ScriptedInput();
        var host = new GameHost(new HostOptions { Input = input });
        input.At(2, s => { s.SetPadConnected(true); s.Press(Key.PadSouth); s.Press(Key.PadRightShoulder); s.Stick = new Vector2(1, 0); })
             .ConnectPad(4, false);
        host.RunFrames(3);
        Assert.True(host.Input.PadConnected);
        Assert.True(host.Input.GetKey(Key.PadSouth));
        Assert.Equal(InputDevice.Pad, host.Input.LastDevice);

        host.RunFrames(1);
        Assert.False(host.Input.PadConnected);
        Assert.False(host.Input.GetKey(Key.PadSouth));
        Assert.True(host.Input.GetKeyUp(Key.PadRightShoulder));
        Assert.Equal(Vector2.Zero, host.Input.Stick);
        Assert.Equal(InputDevice.Keyboard, host.Input.LastDevice);
        // A press scripted before the pull lets go without a fault, and a new controller works at once.
        input.PressPad(6, Key.PadEast);
        host.RunFrames(2);
        Assert.True(host.Input.GetKeyDown(Key.PadEast));
    }

    [Theory]
    [InlineData(Key.Space, GameAction.Throw)]
    [InlineData(Key.PadSouth, GameAction.Throw)]
    [InlineData(Key.PadSouth, GameAction.Confirm)]
    [InlineData(Key.Enter, GameAction.Confirm)]
    [InlineData(Key.Escape, GameAction.Back)]
    [InlineData(Key.PadEast, GameAction.Back)]
    [InlineData(Key.Escape, GameAction.Menu)]
    [InlineData(Key.PadStart, GameAction.Menu)]
    [InlineData(Key.PadRightShoulder, GameAction.NextWeapon)]
    [InlineData(Key.PadLeftShoulder, GameAction.PreviousWeapon)]
    [InlineData(Key.Tab, GameAction.FocusNext)]
    [InlineData(Key.PadUp, GameAction.FocusPrevious)]
    public void Each_key_asks_for_its_action_and_no_other_of_its_kind(Key key, GameAction action)
    {
        var s = new InputState();
        s.Press(key);
        Assert.True(InputActions.Pressed(s, action));
        // The controls page names the key where the action's row is.
        var device = InputState.DeviceOf(key);
        Assert.Contains(InputActions.NameOf(key), InputActions.Describe(action, device));
        foreach (var other in new[] { GameAction.NextWeapon, GameAction.PreviousWeapon, GameAction.Throw, GameAction.Menu })
            if (other != action && !InputActions.KeysOf(other).Contains(key)) Assert.False(InputActions.Pressed(s, other));
    }

    [Fact]
    public void The_stick_moves_the_pointer_slowly_then_faster_and_let_go_in_a_menu_it_snaps_to_a_button()
    {
        var f = new UIFixture();
        f.Button("Play", pos: new Vector2(0, 0));
        f.Host.Input.PointerPosition = new Vector2(200, 360);
        f.Input.Stick(2, new Vector2(0.1f, 0)).Stick(3, new Vector2(1, 0));
        f.Host.RunFrames(2);
        Assert.Equal(200f, f.Host.Input.PointerPosition.X);
        float x0 = f.Host.Input.PointerPosition.X;
        f.Host.RunFrames(1);
        float first = f.Host.Input.PointerPosition.X - x0;
        Assert.InRange(first, 4f, 8f);
        f.Host.RunFrames(24);
        float before = f.Host.Input.PointerPosition.X;
        f.Host.RunFrames(1);
        Assert.True(f.Host.Input.PointerPosition.X - before > first * 2, "the pointer did not speed up as the stick was held");
        Assert.True(f.Host.Input.PointerPosition.X < 540, "the pointer has passed the button already");

        f.Input.Stick(f.Host.Time.FrameCount + 1, Vector2.Zero);
        f.Host.RunFrames(2);
        Assert.Equal(new Vector2(640, 360), f.Host.Input.PointerPosition);
        Assert.Equal("Play", (f.UI.Focused as Knockabout.Engine.UI.Button)?.Label);

        // Aiming, the arrows move it too, and nothing snaps.
        f.Host.Input.ArrowsAim = true;
        f.Input.At(f.Host.Time.FrameCount + 1, s => s.Press(Key.Up)).At(f.Host.Time.FrameCount + 10, s => s.Release(Key.Up));
        f.Host.RunFrames(12);
        Assert.Equal(640f, f.Host.Input.PointerPosition.X);
        Assert.True(f.Host.Input.PointerPosition.Y < 330);
    }

    [Fact]
    public void A_recording_keeps_the_controllers_presses_and_the_pointer_its_stick_moved()
    {
        var input = new ScriptedInput();
        var host = new GameHost(new HostOptions { Input = input });
        var recording = new InputRecording();
        recording.Begin(host.Input);
        host.Recorder = recording;
        input.Stick(2, new Vector2(-1, -1)).Stick(20, Vector2.Zero).PressPad(25, Key.PadSouth).PressPad(30, Key.PadRight);
        var seen = new List<(Vector2, bool, bool)>();
        for (int i = 0; i < 40; i++)
        {
            host.RunFrame(1.0 / 60);
            seen.Add((host.Input.PointerPosition, host.Input.GetKeyDown(Key.PadSouth), host.Input.GetKeyDown(Key.PadRight)));
        }
        host.Recorder = null;

        var copy = InputRecording.FromSaved(recording.CopyFrames(), recording.FrameCount, recording.StartPointer, recording.StartScreen, recording.StartHeld);
        var again = new GameHost(new HostOptions());
        again.Playback = new InputPlayer(copy);
        for (int i = 0; i < 40; i++)
        {
            again.RunFrame(1.0 / 60);
            Assert.Equal(seen[i], (again.Input.PointerPosition, again.Input.GetKeyDown(Key.PadSouth), again.Input.GetKeyDown(Key.PadRight)));
        }
    }
}
