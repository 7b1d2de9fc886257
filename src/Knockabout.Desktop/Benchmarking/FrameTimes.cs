namespace Knockabout.Desktop.Benchmarking;

/// <summary>
/// The window's frame times, for the median and the worst the log reports at the end: counted in
/// hundredth-of-a-millisecond steps (as the log prints them) in one table made at the start, so an
/// evening's play keeps no growing list of every frame and a frame allocates nothing to be counted.
/// </summary>
public sealed class FrameTimes
{
    /// <summary>Frames longer than this are counted in the last step (the worst is kept exactly).</summary>
    public const double LongestCounted = 250;

    private const double StepsPerMs = 100;
    private readonly int[] _counts = new int[(int)(LongestCounted * StepsPerMs) + 1];

    public int Count { get; private set; }

    /// <summary>The longest frame added, in milliseconds.</summary>
    public double Worst { get; private set; }

    public void Add(double ms)
    {
        if (!double.IsFinite(ms) || ms < 0) ms = 0;
        _counts[(int)Math.Round(Math.Min(ms, LongestCounted) * StepsPerMs)]++;
        Count++;
        if (ms > Worst) Worst = ms;
    }

    /// <summary>The frame time the middle frame took (of an even count, the later of the two), to a hundredth of a millisecond.</summary>
    public double Median
    {
        get
        {
            if (Count == 0) return 0;
            int seen = 0, middle = Count / 2;
            for (int i = 0; i < _counts.Length; i++)
            {
                seen += _counts[i];
                if (seen > middle) return i / StepsPerMs;
            }
            return LongestCounted;
        }
    }
}
