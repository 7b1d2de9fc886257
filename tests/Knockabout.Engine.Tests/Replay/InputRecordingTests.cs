/*
 * Records frame steps and input, saves and reloads them, and plays them back against what was seen
 * while recording. The round trip test drives one InputState, notes what it reports each frame,
 * and expects a second state fed by InputPlayer to report the same. Per frame the order is
 * NextDelta, BeginFrame, Poll, so the step is known before the input arrives. The other tests hold
 * down the size of a steady recording and check that truncated bytes are refused.
 */
using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Replay;

namespace Knockabout.Engine.Tests.Replay;

/// <summary>The packed frames give back every step bit for bit and every input as it happened.</summary>
public sealed class InputRecordingTests
{
    public static TheoryData<string, double[]> Steps => new()
    {
        { "steady 60 Hz, off the grid", [1.0 / 60, 1.0 / 60, 1.0 / 60] },
        { "a window's jitter on the grid", [0.0167, 0.0166, 0.0168, 0.0161, 0.0174, 0.0167] },
        { "jumps beyond a byte", [0.0167, 0.2503, 0.0001, 0.0333, 0.0167] },
        { "off the grid between on it", [0.0167, 1.0 / 144, 0.0169, Math.PI / 100, 0.0167] },
        { "nothing, and steps the clock takes as nothing", [0.0167, 0, double.NaN, -1, double.PositiveInfinity, 0.0167] },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Every_recorded_step_and_input_comes_back_exactly(string what, double[] steps)
    {
        // The text only labels the case in the test run; the discard keeps an unused parameter
        // from being reported.
        _ = what;
        var input = new InputState { ScreenSize = new Vector2(1280, 720) };
        var recording = new InputRecording();
        recording.Begin(input);
        var seen = new List<(double, bool, bool, Vector2)>();
        // Goes round the steps three times, so the change from the last step back to the first is
        // recorded too. The shortest case has three steps and still gives nine frames, enough to
        // reach the key tap at frame 5.
        for (int f = 0; f < steps.Length * 3; f++)
        {
            input.BeginFrame();
            if (f % 4 == 1) { input.PointerPosition = new Vector2(f * 10, 700 - f); input.Press(Key.PrimaryPointer); }
            if (f % 4 == 2) input.Release(Key.PrimaryPointer);
            // Pressed and released within one frame, so the key is never held at a frame's end.
            // The release must still come back, which a record of held keys alone would lose. The
            // pointer goes down in the same frame, since 5 % 4 is 1.
            if (f == 5) { input.Press(Key.Alpha2); input.Release(Key.Alpha2); }
            double step = steps[f % steps.Length];
            recording.RecordFrame(step, input);
            // NaN, infinite and negative steps are expected to play back as 0; any other step
            // returns unchanged.
            double taken = double.IsFinite(step) && step >= 0 ? step : 0;
            seen.Add((taken, input.GetKeyDown(Key.PrimaryPointer), input.GetKeyUp(Key.Alpha2), input.PointerPosition));
        }

        var saved = InputRecording.FromSaved(recording.CopyFrames(), recording.FrameCount, recording.StartPointer, recording.StartScreen, recording.StartHeld);
        var player = new InputPlayer(saved);
        var state = new InputState { ScreenSize = new Vector2(1280, 720) };
        player.RestoreStart(state);
        foreach (var (step, down, alphaUp, pointer) in seen)
        {
            // Comparing bits catches an error in the last place. None of the recorded steps is
            // 0.5, so a player that just handed its argument back would fail.
            Assert.Equal(BitConverter.DoubleToInt64Bits(step), BitConverter.DoubleToInt64Bits(player.NextDelta(0.5)));
            state.BeginFrame();
            player.Poll(state, NullInputSource.Instance, 0);
            Assert.Equal((down, alphaUp, pointer), (state.GetKeyDown(Key.PrimaryPointer), state.GetKeyUp(Key.Alpha2), state.PointerPosition));
        }
        Assert.True(player.Finished);
    }

    [Fact]
    public void A_steady_window_costs_a_byte_a_frame()
    {
        var input = new InputState();
        var recording = new InputRecording();
        recording.Begin(input);
        // The step cycles through about 16.36, 16.67 and 16.98 ms, put on the grid by OnGrid, with
        // no input at all. Each difference must fit the one byte a frame may cost.
        for (int f = 0; f < 3600; f++) recording.RecordFrame(InputRecording.OnGrid(1.0 / 60 + (f % 3 - 1) * 0.00031), input);
        // The first frame writes its step whole.
        Assert.Equal(3600 + 8, recording.Length);
    }

    /// <summary>
    /// The count still promises two frames, so losing even one byte leaves the last one incomplete.
    /// Loading must throw at once, not later during playback.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Frames_cut_short_are_refused(int cut)
    {
        var input = new InputState();
        var recording = new InputRecording();
        recording.Begin(input);
        input.PointerPosition = new Vector2(3, 4);
        recording.RecordFrame(1.0 / 60, input);
        recording.RecordFrame(0.25, input);
        var bytes = recording.CopyFrames();
        Assert.Throws<InvalidDataException>(() => InputRecording.FromSaved(bytes[..^cut], 2, Vector2.Zero, new Vector2(800, 600), []));
    }
}
