using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;

namespace Knockabout.Desktop.Cli;

/// <summary>
/// Plays an input script back. A tap or key press lasts one frame. A click finds its button through
/// <see cref="FindButton"/> (label to screen point) in that frame; a button that is not there is logged.
/// </summary>
public sealed class InputReplay : IInputSource
{
    private readonly List<InputCommand> _commands;
    private readonly Log _log;
    private readonly List<Key> _releaseNext = new();
    private int _next;

    public InputReplay(List<InputCommand> commands, Log log)
    {
        _commands = commands;
        _log = log;
    }

    /// <summary>Finds a visible button by its label, or null. Set once the UI can answer.</summary>
    public Func<string, Vector2?>? FindButton { get; set; }

    /// <summary>Another source polled after the script (the real device, a bot).</summary>
    public IInputSource? Next { get; set; }

    public void Poll(InputState state, long frame)
    {
        Next?.Poll(state, frame);
        // A tap lets go where it pressed, whatever the real mouse did meanwhile: a button clicks
        // only when released over it.
        if (_tapAt is { } held) state.PointerPosition = held;
        _tapAt = null;
        // A controller pulled out meanwhile has let go already: releasing again changes nothing.
        for (int i = 0; i < _releaseNext.Count; i++) state.Release(_releaseNext[i]);
        _releaseNext.Clear();
        // Skips lines whose frame has passed, so a script can start in a later scene too.
        while (_next < _commands.Count && _commands[_next].Frame <= frame)
        {
            var c = _commands[_next++];
            if (c.Frame < frame) continue;
            switch (c.Kind)
            {
                case InputCommandKind.Tap:
                    Tap(state, c.Position);
                    break;
                case InputCommandKind.Key:
                    state.Press(c.Key);
                    _releaseNext.Add(c.Key);
                    break;
                case InputCommandKind.Pad:
                    state.SetPadConnected(true);
                    state.Press(c.Key);
                    _releaseNext.Add(c.Key);
                    break;
                case InputCommandKind.Stick:
                    state.SetPadConnected(true);
                    state.Stick = c.Position;
                    break;
                case InputCommandKind.PadConnect:
                    state.SetPadConnected(true);
                    break;
                case InputCommandKind.PadDisconnect:
                    state.SetPadConnected(false);
                    break;
                case InputCommandKind.Click:
                    var at = FindButton?.Invoke(c.Label);
                    if (at is { } p) Tap(state, p);
                    else _log.Warning($"Input: no visible button \"{c.Label}\" at frame {frame} (line {c.Line})");
                    break;
            }
        }
    }

    private Vector2? _tapAt;

    private void Tap(InputState state, Vector2 p)
    {
        _tapAt = p;
        state.PointerPosition = p;
        state.Press(Key.PrimaryPointer);
        _releaseNext.Add(Key.PrimaryPointer);
    }
}
