using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Events;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Machinery;

/// <summary>
/// A guard (or a worker) on his round: he walks from point to point of <see cref="points"/> in order,
/// and at each he stops, turns to face the next and waits. Without points he heads for
/// <see cref="follow"/> instead (a <see cref="WaypointSystem"/>'s marker). He swings his arms and legs
/// as he walks. His body is kinematic while he is on his feet; a hard enough knock from something
/// that flies (a thrown weapon, a falling boss) hands him to the physics and he goes down for good.
/// </summary>
public sealed class Guard : Component, IContactHandler
{
    /// <summary>His round, walked in order and then from the start again.</summary>
    public List<SceneObject> points = new();

    /// <summary>What he heads for when he has no round.</summary>
    public SceneObject? follow;

    /// <summary>Walking speed, metres per second.</summary>
    public float walkSpeed = 1.3f;

    /// <summary>How fast he turns, degrees per second.</summary>
    public float turnSpeed = 150;

    /// <summary>How long he stands at each point, seconds.</summary>
    public float waitTime = 2;

    /// <summary>Closer than this (on the floor plan), a point counts as reached.</summary>
    public float arriveDistance = 0.2f;

    /// <summary>Relative speed of a knock that puts him down, metres per second.</summary>
    public float knockSpeed = 3;

    /// <summary>The limbs swung while he walks, pivoting at hip and shoulder about their local X.</summary>
    public Transform? leftLeg, rightLeg, leftArm, rightArm;

    /// <summary>Swing of the limbs either way, degrees.</summary>
    public float stride = 28;

    /// <summary>Length of one step, metres (sets the swing's pace).</summary>
    public float stepLength = 0.7f;

    public bool knockedDown;

    /// <summary>The index in <see cref="points"/> he is heading for.</summary>
    public int nextPoint;

    public bool IsWaiting => _wait > 0;

    public bool IsWalking { get; private set; }

    private float _wait;
    private float _phase;
    private RigidBody? _body;

    protected override void OnCreated() => _body = SceneObject.GetComponent<RigidBody>();

    protected override void OnPhysicsStep()
    {
        IsWalking = false;
        if (knockedDown) return;
        float dt = Host.Time.Delta;
        var target = Target();
        if (target is null) return;

        var t = Transform;
        var to = target.Value - t.Position;
        to.Y = 0;
        float dist = to.Length();

        if (_wait > 0)
        {
            _wait -= dt;
            TurnToward(NextAfterWait() - t.Position, dt);
            return;
        }
        if (dist < arriveDistance)
        {
            if (points.Count > 0)
            {
                nextPoint = (nextPoint + 1) % points.Count;
                _wait = waitTime;
            }
            return;
        }

        var dir = to / dist;
        TurnToward(dir, dt);
        // Walks only roughly facing where he goes, as people do: a sharp corner is a turn on the spot first.
        if (Vector3.Dot(t.Forward, dir) < 0.5f) return;
        float step = MathF.Min(walkSpeed * dt, dist);
        t.Position += dir * step;
        _phase += step / MathF.Max(stepLength, 0.05f) * MathF.PI;
        IsWalking = true;
    }

    protected override void OnFrame()
    {
        // The limbs come back to rest while he stands, and stay as they were once he is down.
        if (knockedDown) return;
        float swing = IsWalking ? MathF.Sin(_phase) * stride : 0;
        float k = IsWalking ? 1 : 1 - MathF.Exp(-8 * Host.Time.Delta);
        Swing(leftLeg, swing, k);
        Swing(rightLeg, -swing, k);
        Swing(leftArm, -swing * 0.8f, k);
        Swing(rightArm, swing * 0.8f, k);
    }

    public void OnContactBegin(in ContactReport contact)
    {
        if (knockedDown || contact.OtherBody is not { IsKinematic: false }) return;
        if (contact.RelativeSpeed < knockSpeed) return;
        KnockDown(contact.OtherVelocity);
    }

    /// <summary>Puts him down: the physics takes his body, pushed the way the knock came.</summary>
    public void KnockDown(Vector3 push)
    {
        if (knockedDown) return;
        knockedDown = true;
        IsWalking = false;
        if (_body is null) return;
        _body.IsKinematic = false;
        _body.WakeUp();
        var flat = new Vector3(push.X, 0, push.Z);
        if (flat.LengthSquared() > 1e-6f)
            _body.AddForceAtPosition(Vector3.Normalize(flat) * 2.5f, Transform.Position + Vector3.UnitY * 1.5f, ForceMode.VelocityChange);
    }

    private Vector3? Target()
    {
        if (points.Count > 0)
        {
            nextPoint = Math.Clamp(nextPoint, 0, points.Count - 1);
            return points[nextPoint].Transform.Position;
        }
        return follow?.Transform.Position;
    }

    private Vector3 NextAfterWait() => points.Count > 0 ? points[nextPoint].Transform.Position : Transform.Position + Transform.Forward;

    private void TurnToward(Vector3 direction, float dt)
    {
        direction.Y = 0;
        if (direction.LengthSquared() < 1e-6f) return;
        var want = MathUtil.LookRotation(direction);
        var now = Transform.Rotation;
        float angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(now, want)), 0, 1)) * MathUtil.Rad2Deg;
        if (angle < 1e-3f) return;
        float f = MathF.Min(1, turnSpeed * dt / angle);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Slerp(now, want, f));
    }

    private static void Swing(Transform? limb, float degrees, float k)
    {
        if (limb is null) return;
        var want = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad);
        limb.LocalRotation = k >= 1 ? want : Quaternion.Slerp(limb.LocalRotation, want, k);
    }
}
