namespace Knockabout.Engine.Sequences;

/// <summary>
/// A short sequence kept and started again each time: it does something, waits, does the next thing,
/// and (optionally) waits once more and finishes. A knock's sound, a muzzle flash, a throw's rest: things
/// that happen on every hit would otherwise make a new iterator each time. Start it again only once it
/// has finished (its owner's flag says so); one restarted while it still runs goes on, and a copy starts.
/// </summary>
public sealed class Cooldown : IEnumerator<Wait>
{
    private readonly Action? _begin;
    private readonly Func<float> _wait;
    private readonly Action? _after;
    private readonly Func<float>? _thenWait;
    private readonly Action? _end;
    private int _step = Done;

    private const int Done = 4;

    /// <param name="begin">Done at the start (the moment the sequence is started).</param>
    /// <param name="wait">Seconds of game time to wait after it, read as the wait begins.</param>
    /// <param name="after">Done when that wait is over.</param>
    /// <param name="thenWait">Seconds to wait after that (none when null).</param>
    /// <param name="end">Done when the second wait is over.</param>
    public Cooldown(Action? begin, Func<float> wait, Action? after, Func<float>? thenWait = null, Action? end = null)
    {
        _begin = begin;
        _wait = wait;
        _after = after;
        _thenWait = thenWait;
        _end = end;
    }

    /// <summary>Whether the last start has run to its end (true before the first).</summary>
    public bool Finished => _step == Done;

    /// <summary>
    /// This sequence from its start again, for <c>StartSequence</c>. One still running (its owner's flag
    /// was cleared by hand) is left to run: a copy of it starts instead.
    /// </summary>
    public IEnumerator<Wait> Restart()
    {
        var run = Finished ? this : new Cooldown(_begin, _wait, _after, _thenWait, _end);
        run._step = 0;
        return run;
    }

    public Wait Current { get; private set; }

    object System.Collections.IEnumerator.Current => Current;

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _begin?.Invoke();
                Current = Wait.ForSeconds(_wait());
                _step = 1;
                return true;
            case 1:
                _after?.Invoke();
                if (_thenWait is null)
                {
                    _step = Done;
                    return false;
                }
                Current = Wait.ForSeconds(_thenWait());
                _step = 2;
                return true;
            case 2:
                _end?.Invoke();
                _step = Done;
                return false;
            default:
                return false;
        }
    }

    public void Reset() => _step = 0;

    public void Dispose() { }
}
