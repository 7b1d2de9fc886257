using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Knockabout.Engine.Scene;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Knockabout.Engine.Physics.Joints;

/// <summary>
/// The base of joints between the <see cref="RigidBody"/> on this object and <see cref="ConnectedBody"/>
/// (or the world, when that is null). A kind of joint says which Jitter2 constraints it is made of in
/// <see cref="CreateConstraints"/> (with <see cref="AddConstraint{T}"/> or <see cref="Track(Jitter2.Dynamics.Constraints.Joint)"/>)
/// and, to be breakable, how loaded it is in <see cref="MeasureLoad"/>. The joint is made when both bodies
/// are in the simulation; the two bodies do not collide with each other while it holds (unless
/// <see cref="EnableCollision"/>). When the load passes <see cref="BreakForce"/> or <see cref="BreakTorque"/>
/// after a step, the joint leaves the simulation, both objects hear <see cref="Events.IJointBreakHandler.OnJointBreak"/>,
/// and the component is destroyed.
/// </summary>
public abstract class Joint : Component
{
    private readonly List<Constraint> _constraints = new();
    private RigidBody? _connected;

    /// <summary>The world's bookkeeping about this joint (null until it is first enabled).</summary>
    internal PhysicsWorld.JointRecord? Record;

    /// <summary>The other body; null joins this body to the world.</summary>
    public RigidBody? ConnectedBody
    {
        get => _connected;
        set { _connected = value; Remake(); }
    }

    /// <summary>The joint's point in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>Force (newtons) beyond which the joint breaks; infinite by default.</summary>
    public float BreakForce { get; set; } = float.PositiveInfinity;

    /// <summary>Torque (newton-metres) beyond which the joint breaks; infinite by default.</summary>
    public float BreakTorque { get; set; } = float.PositiveInfinity;

    /// <summary>Let the two joined bodies collide with each other.</summary>
    public bool EnableCollision { get; set; }

    public bool IsBroken { get; internal set; }

    /// <summary>The joint holds: its constraints are in the simulation.</summary>
    public bool IsJoined => Record?.JA is not null;

    /// <summary>This object's body.</summary>
    public RigidBody? Body => SceneObject.GetComponent<RigidBody>();

    public IReadOnlyList<Constraint> Constraints => _constraints;

    /// <summary>The anchor in world space.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(Anchor);

    /// <summary>The last load measured: force and torque (as <see cref="MeasureLoad"/> gave them).</summary>
    public float CurrentForce { get; internal set; }

    public float CurrentTorque { get; internal set; }

    protected World JitterWorld => Record?.World.JitterWorld ?? throw new InvalidOperationException("the joint is not in a world");

    /// <summary>This object's Jitter body (only inside <see cref="CreateConstraints"/> and after).</summary>
    protected JRigidBody Body1 => Record?.JA ?? throw new InvalidOperationException("the joint is not made");

    /// <summary>The connected Jitter body (the world's null body when joined to the world).</summary>
    protected JRigidBody Body2 => Record?.JB ?? throw new InvalidOperationException("the joint is not made");

    /// <summary>Makes one constraint between the two bodies and keeps it as part of this joint.</summary>
    protected T AddConstraint<T>() where T : Constraint, new()
    {
        var c = JitterWorld.CreateConstraint<T>(Body1, Body2);
        _constraints.Add(c);
        return c;
    }

    /// <summary>Keeps a constraint made elsewhere as part of this joint.</summary>
    protected void Track(Constraint constraint) => _constraints.Add(constraint);

    /// <summary>Keeps every constraint of one of Jitter2's ready-made joints (hinge, weld, ...).</summary>
    protected void Track(Jitter2.Dynamics.Constraints.Joint joint)
    {
        foreach (var c in joint.Constraints) _constraints.Add(c);
    }

    /// <summary>Creates the constraints. <paramref name="worldAnchor"/> is <see cref="WorldAnchor"/> now.</summary>
    protected internal abstract void CreateConstraints(JVector worldAnchor);

    /// <summary>The force and torque the joint carried in the last step of length <paramref name="dt"/>.</summary>
    protected internal virtual void MeasureLoad(float dt, out float force, out float torque)
    {
        force = 0;
        torque = 0;
    }

    internal void ClearConstraints(World world)
    {
        for (int i = 0; i < _constraints.Count; i++)
            if (_constraints[i].IsValid) world.Remove(_constraints[i]);
        _constraints.Clear();
    }

    private void Remake() => Record?.World.JointChanged(this);

    protected internal override void OnEnabled() => Host.GetSystem<PhysicsWorld>().JointEnabled(this);

    protected internal override void OnDisabled() => Record?.World.JointDisabled(this);
}
