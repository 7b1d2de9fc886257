using System.Numerics;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Machinery;

/// <summary>
/// A stamping press: its head (a kinematic body) waits up, slams down <see cref="stroke"/> metres,
/// holds, and rises slowly again, round and round. Moved in the physics step, so what lies under it is
/// struck at the head's true speed. It bangs as it lands.
/// </summary>
public sealed class Press : Component
{
    /// <summary>The moving head; its place at level start is the top of its stroke.</summary>
    public SceneObject? head;

    public float stroke = 1.2f;
    public float upTime = 1.6f;
    public float slamTime = 0.15f;
    public float downTime = 0.4f;
    public float riseTime = 1.2f;

    /// <summary>Where in its cycle it starts, seconds (so a row of presses does not move as one).</summary>
    public float phase;

    public AudioSource? source;
    public AudioClip? slamClip;

    /// <summary>How far down the head is now, metres.</summary>
    public float Depth { get; private set; }

    private Vector3 _top;
    private float _t;

    public float CycleTime => upTime + slamTime + downTime + riseTime;

    protected override void OnLevelStart()
    {
        if (head is not null) _top = head.Transform.LocalPosition;
        _t = CycleTime > 0 ? phase % CycleTime : 0;
    }

    protected override void OnPhysicsStep()
    {
        if (head is null || CycleTime <= 0) return;
        float before = _t;
        _t = (_t + Host.Time.Delta) % CycleTime;
        float landAt = upTime + slamTime;
        if (before < landAt && (_t >= landAt || _t < before)) source?.PlayOneShot(slamClip);
        Depth = stroke * DepthAt(_t);
        head.Transform.LocalPosition = _top - Vector3.UnitY * Depth;
    }

    // 0 at the top, 1 at the bottom of the stroke.
    private float DepthAt(float t)
    {
        if (t < upTime) return 0;
        t -= upTime;
        if (t < slamTime) { float u = t / slamTime; return u * u; }
        t -= slamTime;
        if (t < downTime) return 1;
        t -= downTime;
        float r = t / riseTime;
        return 1 - r * r * (3 - 2 * r);
    }
}
