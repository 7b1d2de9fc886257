using System.Numerics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Physics.Colliders;

/// <summary>
/// A wheel of a vehicle body: a ray cast down the object's up axis is the suspension (a spring and a
/// damper), and where it meets the ground the wheel pushes the body with motor torque, holds it with brake
/// torque and keeps it from sliding sideways. Put it on a child of the object with the <see cref="RigidBody"/>;
/// the wheel's mount point is its object's position plus <see cref="Center"/>. Steering turns it about its up axis.
/// </summary>
public sealed class WheelCollider : Component
{
    private RigidBody? _body;
    private float _spin;
    private float _compression;
    private bool _hasImpulse;
    private Vector3 _suspensionImpulse;
    private Vector3 _suspensionPoint;
    private Vector3 _gripImpulse;
    private Vector3 _gripPoint;

    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    /// <summary>Travel of the suspension below the mount point.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;

    /// <summary>Spring rate of the suspension, newtons per metre.</summary>
    public float SuspensionSpring { get; set; } = 35000f;

    /// <summary>Damping of the suspension, newton-seconds per metre.</summary>
    public float SuspensionDamper { get; set; } = 4500f;

    /// <summary>Drive torque at the axle, newton-metres (negative drives backwards).</summary>
    public float MotorTorque { get; set; }

    public float BrakeTorque { get; set; }

    /// <summary>Steering angle in degrees about the wheel's up axis.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Grip along the wheel, as a friction coefficient.</summary>
    public float ForwardFriction { get; set; } = 1f;

    /// <summary>Grip across the wheel, as a friction coefficient.</summary>
    public float SidewaysFriction { get; set; } = 1f;

    public bool IsGrounded { get; private set; }

    /// <summary>Where the wheel touches the ground (valid while grounded).</summary>
    public RaycastHit GroundHit { get; private set; }

    /// <summary>Spring force of the last step, newtons.</summary>
    public float SuspensionForce { get; private set; }

    /// <summary>Turning speed in revolutions per minute.</summary>
    public float Rpm { get; private set; }

    public RigidBody? AttachedRigidBody => _body;

    /// <summary>The wheel's centre and rotation in the world, with suspension travel, steering and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        var mount = t.TransformPoint(Center);
        position = mount - up * (SuspensionDistance - _compression);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f));
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin);
        rotation = Quaternion.Normalize(t.Rotation * steer * spin);
    }

    protected internal override void OnEnabled()
    {
        _body = SceneObject.GetComponentInParent<RigidBody>();
        Host.GetSystem<PhysicsWorld>().WheelEnabled(this);
    }

    protected internal override void OnDisabled() => Host.TryGetSystem<PhysicsWorld>()?.WheelDisabled(this);

    internal void Simulate(PhysicsWorld world, float dt)
    {
        IsGrounded = false;
        SuspensionForce = 0;
        if (!IsActiveAndEnabled) return;
        _body ??= SceneObject.GetComponentInParent<RigidBody>();
        var body = _body;
        var jb = body?.JitterBody;
        if (body is null || jb is null || body.IsKinematic)
        {
            _compression = 0;
            return;
        }

        var t = Transform;
        var up = t.Up;
        var mount = t.TransformPoint(Center);
        float reach = SuspensionDistance + Radius;
        if (!world.RaycastIgnoring(mount, -up, reach, jb, false, out var hit))
        {
            _compression = 0;
            Rpm = MotorTorque == 0 ? Rpm * 0.98f : Rpm;
            _spin += Rpm / 60f * MathF.Tau * dt;
            return;
        }

        IsGrounded = true;
        GroundHit = hit;
        _compression = Math.Clamp(reach - hit.Distance, 0, SuspensionDistance);
        // The share of the body's mass this wheel carries, for the impulse limits.
        float share = body.Mass / MathF.Max(1, world.WheelCount(body));

        var pointVel = jb.Velocity.ToV() + Vector3.Cross(jb.AngularVelocity.ToV(), hit.Point - jb.Position.ToV());
        float upSpeed = Vector3.Dot(pointVel, up);
        float springImpulse = SuspensionSpring * _compression * dt;
        // The damper may stop the wheel's travel in a step, never reverse it.
        float damperImpulse = Math.Clamp(-SuspensionDamper * upSpeed * dt, -share * MathF.Abs(upSpeed), share * MathF.Abs(upSpeed));
        float normalImpulse = MathF.Max(0, springImpulse + damperImpulse);
        SuspensionForce = normalImpulse / dt;

        var n = hit.Normal.LengthSquared() > 0 ? hit.Normal : up;
        var steer = Quaternion.CreateFromAxisAngle(up, SteerAngle * (MathF.PI / 180f));
        var fwd = Vector3.Transform(t.Forward, steer);
        fwd -= n * Vector3.Dot(fwd, n);
        if (fwd.LengthSquared() < 1e-8f) fwd = t.Forward;
        fwd = Vector3.Normalize(fwd);
        var side = Vector3.Normalize(Vector3.Cross(n, fwd));

        float vf = Vector3.Dot(pointVel, fwd);
        float vs = Vector3.Dot(pointVel, side);
        float grip = normalImpulse;

        float drive = MotorTorque / MathF.Max(Radius, 1e-3f) * dt;
        float brakeMax = BrakeTorque / MathF.Max(Radius, 1e-3f) * dt;
        float brake = -MathF.Sign(vf) * MathF.Min(brakeMax, MathF.Abs(vf) * share);
        float along = Math.Clamp(drive + brake, -ForwardFriction * grip, ForwardFriction * grip);
        float across = Math.Clamp(-vs * share, -SidewaysFriction * grip, SidewaysFriction * grip);

        // Applied by the world once every wheel has measured the same state of the body.
        var contact = mount - up * (hit.Distance - Radius);
        _suspensionImpulse = up * normalImpulse;
        _suspensionPoint = contact;
        // Grip acts at the height of the centre of mass, so it steers and drives without rolling the body over.
        _gripImpulse = fwd * along + side * across;
        _gripPoint = contact + up * Vector3.Dot(jb.Position.ToV() - contact, up);
        _hasImpulse = true;

        Rpm = vf / (MathF.Tau * MathF.Max(Radius, 1e-3f)) * 60f;
        _spin += vf / MathF.Max(Radius, 1e-3f) * dt;
    }

    internal void ApplyImpulses()
    {
        if (!_hasImpulse) return;
        _hasImpulse = false;
        var jb = _body?.JitterBody;
        if (jb is null) return;
        var j1 = _suspensionImpulse.ToJ();
        var p1 = _suspensionPoint.ToJ();
        jb.ApplyImpulse(j1, p1, true);
        var j2 = _gripImpulse.ToJ();
        var p2 = _gripPoint.ToJ();
        jb.ApplyImpulse(j2, p2, true);
    }

    internal void AfterStep() => _spin %= MathF.Tau;

    internal RigidBody? Body => _body;
}
