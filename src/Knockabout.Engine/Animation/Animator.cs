using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Animation;

/// <summary>
/// Plays a controller's states and blends between them, producing <see cref="CurrentPose"/>. Float
/// parameters (such as "FallAnimID" and "DanceID") steer which clip a state plays. Advances once per
/// physics step with the fixed delta, so the pose matches what the ragdoll's muscles chase, and stands
/// still when game time does.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);
    private readonly Pose _current = new();
    private readonly Pose _from = new();
    private readonly Pose _sample = new();
    private AnimatorState? _state;
    private AnimationClip? _clip;
    private float _fade;
    private float _fadeTime;

    public AnimatorController? Controller { get; set; }

    /// <summary>The blended pose of this step.</summary>
    public Pose CurrentPose => _current;

    public string? CurrentState => _state?.Name;

    public AnimationClip? CurrentClip => _clip;

    /// <summary>Seconds into the current state.</summary>
    public float StateTime { get; private set; }

    /// <summary>Speed multiplier of every clip.</summary>
    public float Speed { get; set; } = 1f;

    public void SetFloat(string name, float value) => _parameters[name] = value;

    /// <summary>The parameter's value; 0 when it was never set.</summary>
    public float GetFloat(string name) => _parameters.TryGetValue(name, out var v) ? v : 0f;

    public bool HasParameter(string name) => _parameters.ContainsKey(name);

    /// <summary>Switches to a state at once.</summary>
    public void Play(string state) => CrossFade(state, 0);

    /// <summary>Blends from the present pose into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string state, float duration)
    {
        if (Controller is null) throw new InvalidOperationException("the animator has no controller");
        var next = Controller.Get(state);
        _from.CopyFrom(_current);
        _state = next;
        _clip = next.Select(this);
        StateTime = 0;
        _fade = 0;
        _fadeTime = MathF.Max(0, duration);
        Evaluate();
    }

    protected internal override void OnCreated()
    {
        if (Controller is not null && _state is null) Play(Controller.DefaultState);
    }

    protected internal override void OnPhysicsStep() => Step(Host.Time.FixedDelta);

    /// <summary>Advances the animation by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (_state is null) return;
        dt *= Speed;
        StateTime += dt;
        if (_fadeTime > 0) _fade += dt;

        var chosen = _state.Select(this);
        if (chosen != _clip)
        {
            // A parameter changed the clip: blend into the new one.
            _from.CopyFrom(_current);
            _clip = chosen;
            StateTime = 0;
            _fade = 0;
            _fadeTime = 0.3f;
        }
        else if (_clip is { Loop: false } && StateTime >= _clip.Length && _state.Next is not null)
        {
            CrossFade(_state.Next, _state.NextFade);
            return;
        }
        Evaluate();
    }

    private void Evaluate()
    {
        if (_clip is null) return;
        _clip.Sample(StateTime, _sample);
        if (_fadeTime > 0 && _fade < _fadeTime)
        {
            float t = _fade / _fadeTime;
            _current.Blend(_from, _sample, t * t * (3 - 2 * t));
        }
        else
        {
            _current.CopyFrom(_sample);
        }
    }
}
