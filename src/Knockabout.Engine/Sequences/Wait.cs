using Knockabout.Engine.Gui;
namespace Knockabout.Engine.Sequences;

/// <summary>What a timed sequence waits for before its next step. A value type: yielding it allocates nothing.</summary>
public readonly struct Wait
{
    private Wait(float seconds, bool frame)
    {
        Seconds = seconds;
        IsFrame = frame;
    }

    public float Seconds { get; }

    public bool IsFrame { get; }

    /// <summary>Wait this many seconds of game time (which stands still at time scale 0).</summary>
    public static Wait ForSeconds(float seconds) => new(seconds, false);

    /// <summary>Wait until the next frame.</summary>
    public static Wait Frame => new(0, true);
}

/// <summary>Names a running sequence so it can be stopped.</summary>
public readonly record struct SequenceHandle(long Id)
{
    public static readonly SequenceHandle None = new(0);
}
