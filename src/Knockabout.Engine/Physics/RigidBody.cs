using System.Numerics;
using Jitter2.LinearMath;
using Knockabout.Engine.Scene;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Knockabout.Engine.Physics;

/// <summary>
/// A simulated body. Its shape is made of the colliders on its object and on descendants without a body
/// of their own. After each physics step its pose is written to the object's transform. A dynamic body
/// whose transform is set by code is teleported there; a kinematic body follows its transform, moving
/// (and carrying what rests on it) at the speed that reaches the new pose in one step.
/// Forces are applied at once, as the change of velocity one physics step of that force makes.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3? _centerOfMass;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _friction = 0.6f;
    private float _restitution;
    private bool _continuous;

    /// <summary>The world's bookkeeping about this body (null until it is first enabled).</summary>
    internal PhysicsWorld.BodyRecord? Record;

    private JRigidBody? JBody => Record?.JBody;

    /// <summary>Mass in kilograms (the inertia follows the shapes, scaled to this mass).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be a positive number");
            _mass = value;
            MarkRebuild();
        }
    }

    /// <summary>Moved only by its transform; forces and contacts do not move it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            MarkRebuild();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (JBody is not null) JBody.AffectedByGravity = value;
        }
    }

    /// <summary>Linear damping per second (0: none).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0, value); ApplyDamping(); }
    }

    /// <summary>Angular damping per second (0: none).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0, value); ApplyDamping(); }
    }

    public float Friction
    {
        get => _friction;
        set { _friction = value; if (JBody is not null) JBody.Friction = value; }
    }

    public float Restitution
    {
        get => _restitution;
        set { _restitution = value; if (JBody is not null) JBody.Restitution = value; }
    }

    /// <summary>Continuous collision detection, for small fast bodies (thrown objects).</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (JBody is not null) JBody.EnableCcd = value; }
    }

    /// <summary>
    /// Centre of mass in the object's local frame (world lengths). Computed from the colliders unless set;
    /// setting it rebuilds the body around the new point.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass ?? Record?.ComOffset ?? Vector3.Zero;
        set { _centerOfMass = value; MarkRebuild(); }
    }

    internal Vector3? ExplicitCenterOfMass => _centerOfMass;

    /// <summary>World centre of mass.</summary>
    public Vector3 WorldCenterOfMass => JBody is not null ? JBody.Position.ToV() : Transform.TransformPoint(CenterOfMass);

    public Vector3 Velocity
    {
        get => JBody is not null ? JBody.Velocity.ToV() : _velocity;
        set
        {
            _velocity = value;
            if (JBody is not null && !_isKinematic)
            {
                JBody.Velocity = value.ToJ();
                Wake();
            }
        }
    }

    public Vector3 AngularVelocity
    {
        get => JBody is not null ? JBody.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (JBody is not null && !_isKinematic)
            {
                JBody.AngularVelocity = value.ToJ();
                Wake();
            }
        }
    }

    /// <summary>
    /// Linear velocity at the start of the last physics step, before its contacts were resolved: inside a
    /// contact report this is the speed the body hit with (the same as <see cref="Events.ContactReport.Velocity"/>).
    /// </summary>
    /// <remarks>
    /// A hit's strength is the larger of the squared speeds before the step (this) and after it
    /// (<see cref="Velocity"/> inside the report): a resting body struck by a ball is still before the step
    /// and fast after, a falling body fast before and stopped after (see <see cref="Events.ContactReport"/>).
    /// </remarks>
    public Vector3 VelocityBeforeStep => Record?.PreStepVelocity ?? Vector3.Zero;

    public Vector3 AngularVelocityBeforeStep => Record?.PreStepAngularVelocity ?? Vector3.Zero;

    /// <summary>Asleep: at rest and left out of the simulation until something touches or pushes it.</summary>
    public bool IsSleeping => JBody is not null && !JBody.IsActive;

    /// <summary>True while the body is in the simulation (false before its first step and after a NaN stop).</summary>
    public bool IsSimulated => JBody is not null;

    /// <summary>The underlying Jitter body, for joints and tools that need it (null while not simulated).</summary>
    public JRigidBody? JitterBody => JBody;

    public void WakeUp() => Wake();

    public void Sleep() => JBody?.SetActivationState(false);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var b = Ready();
        if (b is null) return;
        var dv = LinearChange(force, mode);
        b.Velocity += dv.ToJ();
        Wake();
    }

    /// <summary>A force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        var b = Ready();
        if (b is null) return;
        b.AngularVelocity += AngularChange(b, torque, mode).ToJ();
        Wake();
    }

    /// <summary>A torque in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>A force at a world point: it pushes and also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        var b = Ready();
        if (b is null) return;
        var arm = position - b.Position.ToV();
        b.Velocity += LinearChange(force, mode).ToJ();
        b.AngularVelocity += AngularChange(b, Vector3.Cross(arm, force), mode).ToJ();
        Wake();
    }

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    private Vector3 LinearChange(Vector3 v, ForceMode mode)
    {
        float dt = Host.Time.FixedDelta;
        return mode switch
        {
            ForceMode.Force => v * (dt / _mass),
            ForceMode.Acceleration => v * dt,
            ForceMode.Impulse => v / _mass,
            _ => v,
        };
    }

    private Vector3 AngularChange(JRigidBody b, Vector3 torque, ForceMode mode)
    {
        float dt = Host.Time.FixedDelta;
        // The mass-independent modes ignore the inertia too: they give angular acceleration or velocity directly.
        switch (mode)
        {
            case ForceMode.Acceleration: return torque * dt;
            case ForceMode.VelocityChange: return torque;
        }
        var t = mode == ForceMode.Force ? torque * dt : torque;
        var inv = b.Data.InverseInertiaWorld;
        return JVector.Transform(t.ToJ(), inv).ToV();
    }

    private JRigidBody? Ready()
    {
        if (Record is { Pending: true } r) r.World.Flush();
        if (JBody is null || _isKinematic || Record!.Invalid) return null;
        return JBody;
    }

    private void Wake()
    {
        if (JBody is not null && !JBody.IsActive) JBody.SetActivationState(true);
    }

    internal void ApplyDamping()
    {
        if (JBody is null) return;
        float dt = Host.Time.FixedDelta;
        // Per-step loss that matches a per-second drag: v' = v / (1 + drag dt).
        float lin = 1f - 1f / (1f + _drag * dt);
        float ang = 1f - 1f / (1f + _angularDrag * dt);
        JBody.Damping = (lin, ang);
    }

    /// <summary>Values set before the body entered the simulation, given to it when it does.</summary>
    internal void ApplyStoredState(JRigidBody b)
    {
        b.AffectedByGravity = _useGravity;
        b.Friction = _friction;
        b.Restitution = _restitution;
        b.EnableCcd = _continuous;
        if (!_isKinematic)
        {
            b.Velocity = _velocity.ToJ();
            b.AngularVelocity = _angularVelocity.ToJ();
        }
    }

    internal void RememberState()
    {
        if (JBody is null) return;
        _velocity = JBody.Velocity.ToV();
        _angularVelocity = JBody.AngularVelocity.ToV();
    }

    private void MarkRebuild()
    {
        if (Record is { } r && (r.JBody is not null || r.Pending)) r.World.BodyChanged(this);
    }

    // The world's record is made with the body (a copy stocked for throwing is made as its level loads),
    // not at its first enabling, so a throw allocates none of it.
    protected internal override void OnCreated() => Record ??= new PhysicsWorld.BodyRecord(Host.GetSystem<PhysicsWorld>());

    protected internal override void OnEnabled() => Host.GetSystem<PhysicsWorld>().BodyEnabled(this);

    protected internal override void OnDisabled() => Record?.World.BodyDisabled(this);
}
