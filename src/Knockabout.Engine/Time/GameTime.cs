namespace Knockabout.Engine.Time;

/// <summary>
/// The run's clock. <see cref="Delta"/> is scaled frame time (the fixed delta while physics steps run),
/// <see cref="UnscaledDelta"/> is the clamped real frame time. At <see cref="Scale"/> 0 game time stands
/// still: no physics steps, no waits, no tweens.
/// </summary>
public sealed class GameTime
{
    private float _scale = 1f;

    /// <summary>Seconds of one physics step.</summary>
    public float FixedDelta { get; set; } = 1f / 60f;

    /// <summary>Most physics steps in one frame; the backlog beyond it is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    /// <summary>A longer real frame (a restored window, a debugger pause) counts as this long.</summary>
    public float MaxFrameDelta { get; set; } = 0.1f;

    /// <summary>Scaled seconds of this frame; inside a physics step, the fixed delta.</summary>
    public float Delta => InPhysicsStep ? FixedDelta : FrameDelta;

    /// <summary>Scaled seconds of this frame, wherever it is read.</summary>
    public float FrameDelta { get; private set; }

    /// <summary>Real seconds of this frame after the clamp.</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>Scaled seconds since the run began (doubles, so long runs keep their precision).</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Scaled seconds of physics simulated so far.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    public long PhysicsStepCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    public float Scale
    {
        get => _scale;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and not negative");
            _scale = value;
        }
    }

    /// <summary>
    /// The player's pause: game time stands still as at scale 0, whatever the scale (which the window's
    /// hiding and a replay's slow motion own), so neither undoes the other.
    /// </summary>
    public bool Paused { get; set; }

    internal double Accumulator;

    /// <summary>The clock as it stands: what a replay restores so its frames step exactly as the recorded ones did.</summary>
    public TimeSnapshot Capture() => new(Time, UnscaledTime, FixedTime, Accumulator, _scale);

    /// <summary>Puts the clock back to a captured moment; frame and step counts go on counting.</summary>
    public void Restore(in TimeSnapshot snapshot)
    {
        Time = snapshot.Time;
        UnscaledTime = snapshot.UnscaledTime;
        FixedTime = snapshot.FixedTime;
        Accumulator = snapshot.Accumulator;
        Scale = snapshot.Scale;
    }

    internal void BeginFrame(double realDelta)
    {
        if (!double.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        var clamped = (float)Math.Min(realDelta, MaxFrameDelta);
        FrameCount++;
        UnscaledDelta = clamped;
        UnscaledTime += clamped;
        FrameDelta = Paused ? 0f : clamped * _scale;
        Time += FrameDelta;
        Accumulator += FrameDelta;
    }

    internal void CountPhysicsStep()
    {
        PhysicsStepCount++;
        FixedTime += FixedDelta;
    }
}
