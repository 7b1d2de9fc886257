using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tweening;

/// <summary>
/// Advances every tween once per frame, after the timed sequences. Scaled tweens stand still at time
/// scale 0. A tween whose target object has died is dropped.
/// </summary>
public sealed class TweenRunner
{
    private readonly GameHost _host;
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();
    private static readonly Predicate<Tween> Finished = static t =>
    {
        if (t.IsActive && !t.TargetDead) return false;
        t.Queued = false;
        return true;
    };

    internal TweenRunner(GameHost host) => _host = host;

    public int Count => _tweens.Count + _added.Count;

    public T Add<T>(T tween) where T : Tween
    {
        tween.Queued = true;
        _added.Add(tween);
        return tween;
    }

    /// <summary>
    /// Runs a tween again that was rewound (<see cref="ValueTween{T}.Retarget"/>): queued again if it had
    /// finished, left where it is if it is still running. Allocates nothing once the lists have grown.
    /// </summary>
    public T Restart<T>(T tween) where T : Tween
    {
        if (!tween.Queued) Add(tween);
        return tween;
    }

    /// <summary>Tweens a float reached through a getter and a setter.</summary>
    public ValueTween<float> Float(SceneObject? target, Func<float> get, Action<float> set, float to, float duration) =>
        Add(new ValueTween<float>(target, get, set, to, duration, Lerps.Float));

    public ValueTween<Vector2> Vector2(SceneObject? target, Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration) =>
        Add(new ValueTween<Vector2>(target, get, set, to, duration, Lerps.Vector2));

    public ValueTween<Vector3> Vector3(SceneObject? target, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration) =>
        Add(new ValueTween<Vector3>(target, get, set, to, duration, Lerps.Vector3));

    public ValueTween<Color> Color(SceneObject? target, Func<Color> get, Action<Color> set, Color to, float duration) =>
        Add(new ValueTween<Color>(target, get, set, to, duration, Lerps.Color));

    /// <summary>Moves an object's world position.</summary>
    public ValueTween<Vector3> Move(Transform t, Vector3 to, float duration) =>
        Vector3(t.SceneObject, () => t.Position, v => t.Position = v, to, duration);

    public ValueTween<Vector3> Scale(Transform t, Vector3 to, float duration) =>
        Vector3(t.SceneObject, () => t.LocalScale, v => t.LocalScale = v, to, duration);

    internal void Advance()
    {
        if (_added.Count > 0)
        {
            _tweens.AddRange(_added);
            _added.Clear();
        }
        if (_tweens.Count == 0) return;
        float scaled = _host.Time.FrameDelta;
        float unscaled = _host.Time.UnscaledDelta;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.TargetDead) { t.Kill(); continue; }
            float dt = t.Unscaled ? unscaled : scaled;
            if (dt <= 0) continue;
            t.Step(dt);
        }
        _tweens.RemoveAll(Finished);
    }
}
