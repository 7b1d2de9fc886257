using System.Buffers.Binary;
using System.Numerics;
using Knockabout.Engine.Input;

namespace Knockabout.Engine.Replay;

/// <summary>
/// The frames of a play, packed: for each frame its real step and what the input did (keys that went down
/// or up, where the pointer went, the screen size). A frame with no input costs one byte when its step
/// repeats the last one or differs from it by up to 0.7 ms on the grid of <see cref="OnGrid"/> (a window's
/// measured frame times, rounded to it), so a minute is a few kilobytes. The buffer is kept and reused from
/// play to play: recording allocates only while it grows past its largest size so far.
/// </summary>
public sealed class InputRecording : IFrameRecorder
{
    // The low bits say what follows the flags byte; the high nibble codes a step on the grid: 0 none (the
    // last step again, or an exact step when NewDelta is set), 1 to 15 but 8 a change of -7 to +7 ticks,
    // and 8 a change written as a zigzag varint of ticks.
    private const byte NewDelta = 1, PointerMoved = 2, KeyEvents = 4, ScreenChanged = 8;
    private const int GridCodeShift = 4, GridVarint = 8;

    /// <summary>Ticks of the step grid in a second: 0.1 ms.</summary>
    public const double GridTicksPerSecond = 10_000;

    /// <summary>A measured frame time rounded to the grid, where a steady frame rate costs a byte a frame.</summary>
    public static double OnGrid(double seconds) =>
        double.IsFinite(seconds) && seconds is >= 0 and < 1e6 ? Math.Round(seconds * GridTicksPerSecond) / GridTicksPerSecond : seconds;

    private static bool TryTicks(double seconds, out long ticks)
    {
        ticks = 0;
        if (!double.IsFinite(seconds) || seconds < 0 || seconds >= 1e6) return false;
        double n = Math.Round(seconds * GridTicksPerSecond);
        if (n / GridTicksPerSecond != seconds) return false;
        ticks = (long)n;
        return true;
    }

    /// <summary>What happened to one key in a frame.</summary>
    public enum KeyChange : byte { Press = 1, Release = 2, PressThenRelease = 3, ReleaseThenPress = 4 }

    // A quarter of an hour of steady play before it first has to grow.
    private byte[] _data = new byte[64 * 1024];
    private int _length;
    private double _lastDelta = double.NaN;
    private long _lastTicks = -1;
    private Vector2 _lastPointer;
    private Vector2 _lastScreen;
    private readonly List<(byte Key, KeyChange Change)> _events = new(8);

    /// <summary>Frames recorded.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Bytes the frames take.</summary>
    public int Length => _length;

    /// <summary>Where the pointer was and how big the screen was when the recording began.</summary>
    public Vector2 StartPointer { get; private set; }

    public Vector2 StartScreen { get; private set; }

    /// <summary>Keys held when the recording began.</summary>
    public List<Key> StartHeld { get; } = new();

    /// <summary>Starts again from nothing, keeping the buffer; <paramref name="input"/> is the input as it stands now.</summary>
    public void Begin(InputState input)
    {
        _length = 0;
        FrameCount = 0;
        _lastDelta = double.NaN;
        _lastTicks = -1;
        StartHeld.Clear();
        for (int k = 1; k < input.KeyCount; k++)
            if (input.GetKey((Key)k)) StartHeld.Add((Key)k);
        StartPointer = _lastPointer = input.PointerPosition;
        StartScreen = _lastScreen = input.ScreenSize;
    }

    /// <summary>Makes a recording from saved parts (see <see cref="CopyFrames"/>).</summary>
    public static InputRecording FromSaved(byte[] frames, int frameCount, Vector2 startPointer, Vector2 startScreen, IEnumerable<Key> startHeld)
    {
        var r = new InputRecording { _data = frames.Length == 0 ? new byte[16] : (byte[])frames.Clone(), _length = frames.Length, FrameCount = frameCount, StartPointer = startPointer, StartScreen = startScreen };
        r.StartHeld.AddRange(startHeld);
        // Check the whole thing now, so a damaged file is refused before it is played.
        var reader = r.Read();
        for (int i = 0; i < frameCount; i++)
            if (!reader.Next(out _)) throw new InvalidDataException($"the frames end after {i} of {frameCount}");
        if (reader.Position != r._length) throw new InvalidDataException($"{r._length - reader.Position} bytes follow the last frame");
        return r;
    }

    /// <summary>A copy of the packed frames.</summary>
    public byte[] CopyFrames() => _data.AsSpan(0, _length).ToArray();

    /// <summary>The packed frames as they stand, without a copy (valid until the next frame is recorded).</summary>
    public ReadOnlySpan<byte> PackedFrames => _data.AsSpan(0, _length);

    public void RecordFrame(double realDelta, InputState input)
    {
        // As the clock takes it.
        if (!double.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        byte flags = 0;
        long tickChange = 0;
        bool gridChange = false;
        if (!(realDelta == _lastDelta))
        {
            if (_lastTicks >= 0 && TryTicks(realDelta, out long ticks))
            {
                tickChange = ticks - _lastTicks;
                gridChange = true;
                flags |= (byte)((tickChange is >= -7 and <= 7 ? tickChange + 8 : GridVarint) << GridCodeShift);
            }
            else flags |= NewDelta;
        }
        if (input.PointerPosition != _lastPointer) flags |= PointerMoved;
        if (input.ScreenSize != _lastScreen) flags |= ScreenChanged;
        _events.Clear();
        for (int k = 1; k < input.KeyCount; k++)
        {
            var key = (Key)k;
            bool down = input.GetKeyDown(key), up = input.GetKeyUp(key);
            if (!down && !up) continue;
            bool held = input.GetKey(key);
            var change = down && up ? (held ? KeyChange.ReleaseThenPress : KeyChange.PressThenRelease) : down ? KeyChange.Press : KeyChange.Release;
            _events.Add(((byte)k, change));
        }
        if (_events.Count > 0) flags |= KeyEvents;

        Ensure(1 + 10 + 8 + 8 + 1 + _events.Count * 2);
        _data[_length++] = flags;
        if ((flags & NewDelta) != 0)
        {
            BinaryPrimitives.WriteDoubleLittleEndian(_data.AsSpan(_length), realDelta);
            _length += 8;
            _lastTicks = TryTicks(realDelta, out long t) ? t : -1;
        }
        else if (gridChange)
        {
            if (flags >> GridCodeShift == GridVarint)
            {
                ulong z = (ulong)((tickChange << 1) ^ (tickChange >> 63));
                while (z >= 0x80)
                {
                    _data[_length++] = (byte)(z | 0x80);
                    z >>= 7;
                }
                _data[_length++] = (byte)z;
            }
            _lastTicks += tickChange;
        }
        _lastDelta = realDelta;
        if ((flags & PointerMoved) != 0)
        {
            WriteVector(input.PointerPosition);
            _lastPointer = input.PointerPosition;
        }
        if ((flags & ScreenChanged) != 0)
        {
            WriteVector(input.ScreenSize);
            _lastScreen = input.ScreenSize;
        }
        if ((flags & KeyEvents) != 0)
        {
            _data[_length++] = (byte)_events.Count;
            foreach (var (key, change) in _events)
            {
                _data[_length++] = key;
                _data[_length++] = (byte)change;
            }
        }
        FrameCount++;
    }

    private void WriteVector(Vector2 v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_data.AsSpan(_length), v.X);
        BinaryPrimitives.WriteSingleLittleEndian(_data.AsSpan(_length + 4), v.Y);
        _length += 8;
    }

    private void Ensure(int more)
    {
        if (_length + more <= _data.Length) return;
        Array.Resize(ref _data, Math.Max(_data.Length * 2, _length + more));
    }

    /// <summary>A reader of the frames from the first.</summary>
    public Reader Read() => new(this);

    /// <summary>One frame as recorded.</summary>
    public struct Frame
    {
        public double Delta;
        public Vector2 Pointer;
        public Vector2 Screen;
        public int EventStart;
        public int EventCount;
    }

    /// <summary>Walks the frames in order.</summary>
    public sealed class Reader
    {
        private readonly InputRecording _r;
        private double _delta = 1.0 / 60.0;
        private long _ticks = -1;
        private Vector2 _pointer, _screen;

        internal Reader(InputRecording r)
        {
            _r = r;
            _pointer = r.StartPointer;
            _screen = r.StartScreen;
        }

        public int Position { get; private set; }

        public int FramesRead { get; private set; }

        /// <summary>Reads the next frame; false at the end, or where the bytes do not make a frame.</summary>
        public bool Next(out Frame frame)
        {
            frame = default;
            var d = _r._data;
            int p = Position, end = _r._length;
            if (p >= end) return false;
            byte flags = d[p++];
            int grid = flags >> GridCodeShift;
            if ((flags & NewDelta) != 0)
            {
                if (grid != 0 || p + 8 > end) return false;
                _delta = BinaryPrimitives.ReadDoubleLittleEndian(d.AsSpan(p));
                p += 8;
                if (!double.IsFinite(_delta) || _delta < 0) return false;
                _ticks = TryTicks(_delta, out long t) ? t : -1;
            }
            else if (FramesRead == 0) return false;
            else if (grid != 0)
            {
                if (_ticks < 0) return false;
                long change;
                if (grid == GridVarint)
                {
                    ulong z = 0;
                    int shift = 0;
                    while (true)
                    {
                        if (p >= end || shift > 63) return false;
                        byte b = d[p++];
                        z |= (ulong)(b & 0x7F) << shift;
                        if (b < 0x80) break;
                        shift += 7;
                    }
                    change = (long)(z >> 1) ^ -(long)(z & 1);
                }
                else change = grid - 8;
                long ticks = _ticks + change;
                if (ticks < 0 || ticks >= 1e10) return false;
                _ticks = ticks;
                _delta = ticks / GridTicksPerSecond;
            }
            if ((flags & PointerMoved) != 0)
            {
                if (p + 8 > end) return false;
                _pointer = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(d.AsSpan(p)), BinaryPrimitives.ReadSingleLittleEndian(d.AsSpan(p + 4)));
                p += 8;
            }
            if ((flags & ScreenChanged) != 0)
            {
                if (p + 8 > end) return false;
                _screen = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(d.AsSpan(p)), BinaryPrimitives.ReadSingleLittleEndian(d.AsSpan(p + 4)));
                p += 8;
            }
            int count = 0, start = p;
            if ((flags & KeyEvents) != 0)
            {
                if (p + 1 > end) return false;
                count = d[p++];
                start = p;
                if (count == 0 || p + count * 2 > end) return false;
                for (int i = 0; i < count; i++)
                {
                    byte key = d[p + i * 2], change = d[p + i * 2 + 1];
                    if (key == 0 || key > (byte)Key.PadStick || change is 0 or > 4) return false;
                }
                p += count * 2;
            }
            frame = new Frame { Delta = _delta, Pointer = _pointer, Screen = _screen, EventStart = start, EventCount = count };
            Position = p;
            FramesRead++;
            return true;
        }

        /// <summary>Applies a frame's key changes to the input.</summary>
        public void ApplyKeys(in Frame frame, InputState state)
        {
            var d = _r._data;
            for (int i = 0; i < frame.EventCount; i++)
            {
                var key = (Key)d[frame.EventStart + i * 2];
                switch ((KeyChange)d[frame.EventStart + i * 2 + 1])
                {
                    case KeyChange.Press: state.Press(key); break;
                    case KeyChange.Release: state.Release(key); break;
                    case KeyChange.PressThenRelease: state.Press(key); state.Release(key); break;
                    case KeyChange.ReleaseThenPress: state.Release(key); state.Press(key); break;
                }
            }
        }
    }
}
