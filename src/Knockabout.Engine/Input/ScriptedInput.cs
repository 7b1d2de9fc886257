using System.Numerics;

namespace Knockabout.Engine.Input;

/// <summary>
/// Input from a script: taps, key presses and pointer moves at given frame numbers. Used by tests and
/// replays. A tap presses the primary pointer at a point in its frame and releases it in the next one;
/// a key press likewise.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly SortedDictionary<long, List<Action<InputState>>> _byFrame = new();
    private readonly List<Key> _releaseNext = new();

    /// <summary>Another source polled after the script, such as a bot or the real device.</summary>
    public IInputSource? Next { get; set; }

    public ScriptedInput Tap(long frame, Vector2 position) => At(frame, s =>
    {
        s.PointerPosition = position;
        s.Press(Key.PrimaryPointer);
        _releaseNext.Add(Key.PrimaryPointer);
    });

    public ScriptedInput Tap(long frame, float x, float y) => Tap(frame, new Vector2(x, y));

    public ScriptedInput PressKey(long frame, Key key) => At(frame, s =>
    {
        s.Press(key);
        _releaseNext.Add(key);
    });

    /// <summary>A press of a controller button; it connects the controller first if it was not.</summary>
    public ScriptedInput PressPad(long frame, Key button)
    {
        if (InputState.DeviceOf(button) != InputDevice.Pad) throw new ArgumentException($"{button} is not a controller button", nameof(button));
        return At(frame, s =>
        {
            s.SetPadConnected(true);
            s.Press(button);
            _releaseNext.Add(button);
        });
    }

    /// <summary>Leans the stick from this frame on (0, 0 lets it go); it connects the controller first if it was not.</summary>
    public ScriptedInput Stick(long frame, Vector2 lean) => At(frame, s =>
    {
        s.SetPadConnected(true);
        s.Stick = Vector2.Clamp(lean, -Vector2.One, Vector2.One);
    });

    /// <summary>Plugs the controller in or pulls it out.</summary>
    public ScriptedInput ConnectPad(long frame, bool connected) => At(frame, s => s.SetPadConnected(connected));

    public ScriptedInput MovePointer(long frame, Vector2 position) => At(frame, s => s.PointerPosition = position);

    /// <summary>Runs any action on the input state at a frame (holding, dragging, ...).</summary>
    public ScriptedInput At(long frame, Action<InputState> action)
    {
        if (!_byFrame.TryGetValue(frame, out var list)) _byFrame[frame] = list = new List<Action<InputState>>();
        list.Add(action);
        return this;
    }

    /// <summary>The last frame that has something scripted, or 0.</summary>
    public long LastFrame => _byFrame.Count == 0 ? 0 : _byFrame.Keys.Max();

    public void Poll(InputState state, long frame)
    {
        if (_releaseNext.Count > 0)
        {
            // A controller pulled out meanwhile has let go already: releasing again changes nothing.
            foreach (var k in _releaseNext) state.Release(k);
            _releaseNext.Clear();
        }
        if (_byFrame.TryGetValue(frame, out var actions))
            foreach (var a in actions) a(state);
        Next?.Poll(state, frame);
    }
}
