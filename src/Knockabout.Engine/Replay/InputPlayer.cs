using System.Numerics;
using Knockabout.Engine.Input;

namespace Knockabout.Engine.Replay;

/// <summary>
/// Plays a recording's frames back: each frame gets the recorded step and the recorded input, so the play
/// repeats whatever the frame times of this machine. The devices are still read into a scratch state, so a
/// key or a click can ask to skip; pointer positions are scaled to the screen of the moment when it is not
/// the size the play was recorded at.
/// </summary>
public sealed class InputPlayer : IFramePlayback
{
    private readonly InputRecording _recording;
    private readonly InputRecording.Reader _reader;
    private readonly InputState _live = new();
    private InputRecording.Frame _next;
    private bool _hasNext;

    public InputPlayer(InputRecording recording)
    {
        _recording = recording;
        _reader = recording.Read();
        _hasNext = _reader.Next(out _next);
    }

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed { get; private set; }

    /// <summary>Every recorded frame has been played.</summary>
    public bool Finished => !_hasNext;

    /// <summary>The step the next frame will take (0 once finished).</summary>
    public double UpcomingDelta => _hasNext ? _next.Delta : 0;

    /// <summary>A key went down or the pointer was pressed on the devices since the playback began.</summary>
    public bool SkipRequested { get; private set; }

    /// <summary>Puts back the keys held and the pointer as they were when the recording began.</summary>
    public void RestoreStart(InputState state)
    {
        state.ReleaseAll();
        state.BeginFrame();
        foreach (var k in _recording.StartHeld) state.SetHeld(k, true);
        state.PointerPosition = Scale(_recording.StartPointer, _recording.StartScreen, state.ScreenSize);
    }

    public double NextDelta(double realDelta) => _hasNext ? _next.Delta : realDelta;

    /// <summary>What the devices did in the last frame watched (the window's own keys, such as a screenshot, are read here).</summary>
    public InputState Live => _live;

    /// <summary>
    /// Reads the devices into <see cref="Live"/> without playing a frame: a window that holds a frame on
    /// screen (slow motion) still sees every key and click, so any of them can ask to skip.
    /// </summary>
    public void WatchDevices(IInputSource live, Vector2 screen, long frame)
    {
        _live.BeginFrame();
        _live.ScreenSize = screen;
        live.Poll(_live, frame);
        for (int k = 1; k < _live.KeyCount; k++)
        {
            var key = (Key)k;
            // Screenshots and full screen are the window's, not the play's.
            if (key is Key.F2 or Key.F3 or Key.F11) continue;
            if (_live.GetKeyDown(key)) SkipRequested = true;
        }
    }

    public void Poll(InputState state, IInputSource live, long frame)
    {
        WatchDevices(live, state.ScreenSize, frame);
        if (!_hasNext) return;
        var screen = _live.ScreenSize;
        state.ScreenSize = screen;
        state.PointerPosition = Scale(_next.Pointer, _next.Screen, screen);
        _reader.ApplyKeys(_next, state);
        FramesPlayed++;
        _hasNext = _reader.Next(out _next);
    }

    private static Vector2 Scale(Vector2 p, Vector2 from, Vector2 to) =>
        from == to || from.X <= 0 || from.Y <= 0 ? p : p * (to / from);
}
