namespace Knockabout.Desktop.Backend;

/// <summary>
/// Which text sizes are worth rasterising. A label that grows or shrinks (a money popup springing up, a
/// title pulsing) asks for a new size every frame; rasterising each one, with its outline glyphs, costs
/// tens of milliseconds a size and pushes the steady sizes out of the font cache, so a play stuttered on
/// every hit. A size is rasterised once it has been asked for on <see cref="FramesToSettle"/> frames in a
/// row; until then the text is drawn with the nearest size at hand, scaled.
/// </summary>
public sealed class SteadySizes
{
    public const int FramesToSettle = 3;
    private const int Tracked = 16;

    private readonly int[] _size = new int[Tracked];
    private readonly long[] _lastFrame = new long[Tracked];
    private readonly int[] _streak = new int[Tracked];

    /// <summary>
    /// Notes that <paramref name="size"/> (not rasterised yet) is wanted on <paramref name="frame"/>, and says
    /// whether to rasterise it now. Asking again on the same frame does not count twice.
    /// </summary>
    public bool Settled(int size, long frame)
    {
        int slot = -1;
        for (int i = 0; i < Tracked && slot < 0; i++)
            if (_streak[i] > 0 && _size[i] == size) slot = i;
        if (slot < 0)
        {
            // A free slot, else the one asked for longest ago.
            slot = 0;
            for (int i = 0; i < Tracked; i++)
            {
                if (_streak[i] == 0) { slot = i; break; }
                if (_lastFrame[i] < _lastFrame[slot]) slot = i;
            }
            _size[slot] = size;
            _streak[slot] = 1;
            _lastFrame[slot] = frame;
        }
        else if (frame == _lastFrame[slot] + 1)
        {
            _streak[slot]++;
            _lastFrame[slot] = frame;
        }
        else if (frame != _lastFrame[slot])
        {
            _streak[slot] = 1;
            _lastFrame[slot] = frame;
        }
        if (_streak[slot] < FramesToSettle) return false;
        _streak[slot] = 0;
        return true;
    }

    /// <summary>
    /// The index of the rasterised size to draw <paramref name="size"/> with meanwhile: the smallest one above
    /// it (scaled down it stays sharp), else the largest below; -1 when there is none.
    /// </summary>
    public static int Nearest(ReadOnlySpan<int> sizes, int size)
    {
        int above = -1, below = -1;
        for (int i = 0; i < sizes.Length; i++)
        {
            int s = sizes[i];
            if (s >= size) { if (above < 0 || s < sizes[above]) above = i; }
            else if (below < 0 || s > sizes[below]) below = i;
        }
        return above >= 0 ? above : below;
    }
}
