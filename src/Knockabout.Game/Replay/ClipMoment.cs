namespace Knockabout.Game.Replay;

/// <summary>
/// The stretch of a play a clip shows, and which of the play's frames each of the clip's pictures is: the
/// frames the replay shows in slow motion (the hardest hit and the fall, both when they fit in one clip,
/// else the fall), at the pace the replay shows them, cut at <see cref="MaxSeconds"/>. A play with neither
/// (a knife to the pelvis ends it without a hit or a fall) shows its last seconds. Frames are
/// counted as in <see cref="ReplayDirector.RateAt"/>: a picture shows the play as it stands once that
/// many frames have been played.
/// </summary>
public sealed class ClipMoment
{
    /// <summary>Pictures a second of the clip: enough for the slow motion, few enough to keep the file small.</summary>
    public const int FramesPerSecond = 15;

    /// <summary>The longest clip.</summary>
    public const double MaxSeconds = 8;

    /// <summary>What a play with no hit and no fall shows: its end.</summary>
    public const double EndSeconds = 4;

    private readonly List<(int Frame, int Ticks)> _pictures = new();

    private ClipMoment() { }

    /// <summary>The stretch of the play the clip covers (frames played), from the first to the last.</summary>
    public int First { get; private set; }

    public int Last { get; private set; }

    /// <summary>
    /// The clip's pictures in order: the frames played when each is taken, and for how many ticks of
    /// 1/<see cref="FramesPerSecond"/> s it stays on screen (a frame held in slow motion is one picture shown longer).
    /// </summary>
    public IReadOnlyList<(int Frame, int Ticks)> Pictures => _pictures;

    /// <summary>
    /// How long picture <paramref name="index"/> stays on screen in hundredths of a second (GIF's unit): the
    /// hundredths are rounded where the clip's time reaches, so they add up to its length.
    /// </summary>
    public int Centiseconds(int index)
    {
        int before = 0;
        for (int i = 0; i < index; i++) before += _pictures[i].Ticks;
        int after = before + _pictures[index].Ticks;
        return (int)Math.Round(after * 100.0 / FramesPerSecond) - (int)Math.Round(before * 100.0 / FramesPerSecond);
    }

    /// <summary>How long the clip runs, in seconds.</summary>
    public double Seconds => _pictures.Sum(p => p.Ticks) / (double)FramesPerSecond;

    /// <summary>The moment of <paramref name="recording"/>; null when it has no frames.</summary>
    public static ClipMoment? Choose(PlayRecording recording)
    {
        int count = recording.frames.FrameCount;
        if (count == 0) return null;
        var o = recording.outcome;
        // How long the replay holds the play on screen once p frames are played: until it plays the next
        // one, at that one's step and rate (the last one as long as the one before it).
        var shown = new double[count + 1];
        var reader = recording.frames.Read();
        for (int p = 0; p < count && reader.Next(out var frame); p++) shown[p] = frame.Delta;
        shown[count] = shown[count - 1];
        for (int p = 0; p <= count; p++) shown[p] /= ReplayDirector.RateAt(o, p);

        var hit = Clamp(ReplayDirector.HitWindow(o), count);
        var fall = Clamp(ReplayDirector.FallWindow(o), count);
        (int First, int Last) span;
        if (hit is { } h && fall is { } f && Length(shown, Math.Min(h.First, f.First), Math.Max(h.Last, f.Last)) <= MaxSeconds)
            span = (Math.Min(h.First, f.First), Math.Max(h.Last, f.Last));
        else if (fall is { } fallOnly) span = fallOnly;
        else if (hit is { } hitOnly) span = hitOnly;
        else
        {
            // The frame that ended the play, played, and the seconds before it.
            int end = o.stopFrame >= 0 ? Math.Clamp(o.stopFrame + 1, 1, count) : count;
            // Not before throwing opened: the level's fade-in and menus are not the play.
            int from = Math.Clamp(o.playFrame + 1, 1, end);
            int start = end;
            double t = shown[end];
            while (start > from && t + shown[start - 1] <= EndSeconds + 1e-9) t += shown[--start];
            span = (start, end);
        }

        var m = new ClipMoment { First = span.First, Last = span.Last };
        int maxTicks = (int)Math.Round(MaxSeconds * FramesPerSecond);
        double clock = 0; // when the play now on screen leaves it
        int ticks = 0;
        for (int p = span.First; p <= span.Last && ticks < maxTicks; p++)
        {
            clock += shown[p];
            // The ticks that fall while it is on screen (a tick at the very moment it leaves is the next one's).
            int due = Math.Min(maxTicks, (int)Math.Ceiling(clock * FramesPerSecond - 1e-6)) - ticks;
            if (due <= 0) continue;
            m._pictures.Add((p, due));
            ticks += due;
            // Cut at its longest: the clip ends with this picture.
            if (ticks >= maxTicks) m.Last = p;
        }
        return m;
    }

    // Within what can be shown: at least one frame played, at most all of them.
    private static (int First, int Last)? Clamp((int First, int Last)? w, int count) =>
        w is { } x && x.First <= count ? (Math.Max(1, x.First), Math.Min(count, x.Last)) : null;

    private static double Length(double[] shown, int first, int last)
    {
        double t = 0;
        for (int i = first; i <= last; i++) t += shown[i];
        return t;
    }
}
