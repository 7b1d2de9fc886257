using System.Numerics;
using Knockabout.Engine.Gui;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tweening;

/// <summary>
/// A value moving from where it was when the tween began to a target over a duration. The start value
/// is read on the tween's first step, so a tween begun right after another reads the value the first left.
/// Dropped without completing when its target object dies or it is killed.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;

    protected Tween(SceneObject? target, float duration)
    {
        Target = target;
        Duration = MathF.Max(0, duration);
    }

    public SceneObject? Target { get; }

    public float Duration { get; private set; }

    public float Elapsed { get; private set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Easing.Default;

    /// <summary>Counts real (unscaled) time, for menus that move while play is paused.</summary>
    public bool Unscaled { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    public bool IsActive => !IsComplete && !IsKilled;

    private bool _begun;

    /// <summary>In the runner's lists (set by the runner), so a restart does not add it twice.</summary>
    internal bool Queued;

    /// <summary>
    /// Makes the tween new again: it will read its start value on its next step and run its whole
    /// duration (no delay). For a tween that is begun over and over, so that nothing is allocated;
    /// hand it back to <see cref="TweenRunner.Restart"/>, which also queues it again once it has finished.
    /// </summary>
    protected void Rewind(float duration)
    {
        Duration = MathF.Max(0, duration);
        Elapsed = 0;
        Delay = 0;
        _begun = false;
        IsComplete = false;
        IsKilled = false;
    }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    public Tween SetDelay(float seconds) { Delay = MathF.Max(0, seconds); return this; }

    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }

    /// <summary>Runs once when the tween reaches its target (not when it is killed or dropped).</summary>
    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>Stops the tween where it is.</summary>
    public void Kill() => IsKilled = true;

    /// <summary>Jumps to the end value and completes.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (!_begun) { Begin(); _begun = true; }
        Elapsed = Duration;
        Apply(1f);
        Finish();
    }

    internal bool TargetDead => Target is not null && !Target.IsAlive;

    internal void Step(float dt)
    {
        if (!IsActive) return;
        if (Delay > 0)
        {
            Delay -= dt;
            if (Delay > 0) return;
            dt = -Delay;
            Delay = 0;
        }
        if (!_begun) { Begin(); _begun = true; }
        Elapsed = MathF.Min(Duration, Elapsed + dt);
        float t = Duration <= 0 ? 1 : Elapsed / Duration;
        Apply(Easing.Evaluate(Ease, t));
        if (Elapsed >= Duration) Finish();
    }

    private void Finish()
    {
        IsComplete = true;
        _onComplete?.Invoke();
    }

    /// <summary>Reads the start value.</summary>
    protected abstract void Begin();

    /// <summary>Sets the value for an eased fraction.</summary>
    protected abstract void Apply(float eased);
}

/// <summary>A tween of a value type with a lerp.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private T _from;

    public ValueTween(SceneObject? target, Func<T> get, Action<T> set, T to, float duration, Func<T, T, float, T> lerp)
        : base(target, duration)
    {
        _get = get;
        _set = set;
        To = to;
        _lerp = lerp;
    }

    public T To { get; private set; }

    /// <summary>Starts over toward <paramref name="to"/> from wherever the value stands at the next step.</summary>
    public ValueTween<T> Retarget(T to, float duration)
    {
        To = to;
        Rewind(duration);
        return this;
    }

    public T From => _from;

    protected override void Begin() => _from = _get();

    protected override void Apply(float eased) => _set(_lerp(_from, To, eased));
}

/// <summary>The lerps of the value kinds the game tweens.</summary>
public static class Lerps
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (a, b, t) => System.Numerics.Vector2.Lerp(a, b, t);
    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => System.Numerics.Vector3.Lerp(a, b, t);
    public static readonly Func<Color, Color, float, Color> Color = static (a, b, t) => Mathematics.Color.Lerp(a, b, t);
    public static readonly Func<Quaternion, Quaternion, float, Quaternion> Rotation = static (a, b, t) => Quaternion.Slerp(a, b, t);
}
