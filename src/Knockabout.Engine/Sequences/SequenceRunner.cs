using Knockabout.Engine.Gui;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Sequences;

/// <summary>
/// Runs timed sequences (C# iterators yielding <see cref="Wait"/>). A started sequence runs at once up to
/// its first wait; afterwards sequences advance once per frame, after the frame hooks, never twice in one
/// frame. Seconds count game time; at time scale 0 nothing advances. A sequence stops when its owner's
/// object dies, when it is stopped, or when it ends.
/// </summary>
public sealed class SequenceRunner
{
    private struct Entry
    {
        public long Id;
        public Component Owner;
        public IEnumerator<Wait> Body;
        public double ResumeAt;
        public long ReadyFrame;
        public bool Stopped;
    }

    private readonly GameHost _host;
    private Entry[] _entries = new Entry[64];
    private int _count;
    private long _nextId;
    private bool _advancing;

    internal SequenceRunner(GameHost host) => _host = host;

    public int Count => _count;

    public SequenceHandle Start(Component owner, IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.IsAlive) return SequenceHandle.None;
        var id = ++_nextId;
        if (!MoveNext(owner, body)) return new SequenceHandle(id);
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        _entries[_count++] = Make(id, owner, body);
        return new SequenceHandle(id);
    }

    private Entry Make(long id, Component owner, IEnumerator<Wait> body)
    {
        var w = body.Current;
        return new Entry
        {
            Id = id,
            Owner = owner,
            Body = body,
            ResumeAt = w.IsFrame ? 0 : _host.Time.Time + w.Seconds,
            ReadyFrame = _host.Time.FrameCount + 1,
        };
    }

    public bool IsRunning(SequenceHandle handle)
    {
        for (int i = 0; i < _count; i++)
            if (_entries[i].Id == handle.Id && !_entries[i].Stopped) return true;
        return false;
    }

    public void Stop(SequenceHandle handle)
    {
        for (int i = 0; i < _count; i++)
            if (_entries[i].Id == handle.Id) _entries[i].Stopped = true;
    }

    internal void Advance()
    {
        if (_host.Time.Scale == 0 || _host.Time.Paused || _count == 0) return;
        _advancing = true;
        double now = _host.Time.Time;
        long frame = _host.Time.FrameCount;
        // Sequences started during this pass are appended and are not ready before the next frame.
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (e.Stopped || !e.Owner.IsAlive) { e.Stopped = true; continue; }
            if (frame < e.ReadyFrame || now < e.ResumeAt) continue;
            var owner = e.Owner;
            var body = e.Body;
            if (MoveNext(owner, body))
            {
                // The array may have grown inside the step: index again.
                ref var again = ref _entries[i];
                var w = body.Current;
                again.ResumeAt = w.IsFrame ? 0 : now + w.Seconds;
                again.ReadyFrame = frame + 1;
            }
            else
            {
                _entries[i].Stopped = true;
            }
        }
        _advancing = false;
        Compact();
    }

    private bool MoveNext(Component owner, IEnumerator<Wait> body)
    {
        try
        {
            return body.MoveNext();
        }
        catch (Exception ex) when (_host.Options.CatchComponentExceptions)
        {
            _host.ReportException(ex, owner);
            return false;
        }
    }

    private void Compact()
    {
        if (_advancing) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            if (_entries[r].Stopped) continue;
            if (w != r) _entries[w] = _entries[r];
            w++;
        }
        for (int i = w; i < _count; i++) _entries[i] = default;
        _count = w;
    }
}
