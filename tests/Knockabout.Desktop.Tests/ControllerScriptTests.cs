/*
 * Parses a short script into commands, then replays them frame by frame into an InputState and
 * notes what a game would see. The number before each command is the frame on which it takes
 * effect. Both halves matter: the first checks the parsed keys and kinds, the second their timing.
 */
using System.Numerics;
using Knockabout.Desktop.Cli;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;

namespace Knockabout.Desktop.Tests;

/// <summary>The controller in input scripts: its buttons, its stick and its plug, as the game then sees them.</summary>
public class ControllerScriptTests
{
    [Fact]
    public void The_controller_is_scripted_by_its_buttons_stick_and_plug()
    {
        var list = InputScript.Parse("""
            10 pad A
            11 pad rb
            12 stick -1 0.5
            13 stick 0 0
            14 pad disconnect
            15 pad B
            16 pad Start
            """, "pad.txt");
        Assert.Equal(Key.PadSouth, list[0].Key);
        Assert.Equal(Key.PadRightShoulder, list[1].Key);
        Assert.Equal((InputCommandKind.Stick, new Vector2(-1, 0.5f)), (list[2].Kind, list[2].Position));
        Assert.Equal(InputCommandKind.PadDisconnect, list[4].Kind);

        var replay = new InputReplay(list, new Log());
        var state = new InputState();
        var seen = new List<string>();
        for (long frame = 1; frame <= 17; frame++)
        {
            // BeginFrame has to come before Poll: it ends the previous frame's key-down state, so
            // each press is seen on one frame only.
            state.BeginFrame();
            replay.Poll(state, frame);
            if (state.GetKeyDown(Key.PadSouth)) seen.Add($"{frame} A");
            if (state.GetKeyDown(Key.PadRightShoulder)) seen.Add($"{frame} RB");
            if (state.GetKeyDown(Key.PadEast)) seen.Add($"{frame} B");
            if (state.GetKeyDown(Key.PadStart)) seen.Add($"{frame} Start");
            if (frame == 12) Assert.Equal(new Vector2(-1, 0.5f), state.Stick);
            if (frame == 14) Assert.False(state.PadConnected);
            // Frame 15 follows the disconnect on 14, so pressing a button is what plugs the pad
            // back in.
            if (frame is 10 or 15) Assert.True(state.PadConnected);
        }
        Assert.Equal(new[] { "10 A", "11 RB", "15 B", "16 Start" }, seen);
        Assert.Equal(InputDevice.Pad, state.LastDevice);
    }
}
