using System.Numerics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Physics.Events;

/// <summary>
/// Two colliders started (or stopped) touching, seen from one side. The velocities are those the bodies had
/// at the start of the physics step in which the touch was found, before the solver resolved the impact,
/// so a body that slams into the ground reports the speed it slammed in with. Reports are delivered after
/// the step, so <see cref="RigidBody.Velocity"/> read in a handler is the speed just after it.
/// </summary>
/// <remarks>
/// <para><b>Hit strength.</b> The strength of a hit on a body is the larger of its squared speed just
/// before the step (<see cref="Velocity"/>) and just after it (the body's <see cref="RigidBody.Velocity"/>
/// when the report arrives); neither alone will do. A resting part struck by a ball is still before the
/// step and fast after it: the before-step speed, or the speed relative to the ball, would score the ball's
/// speed or nothing rather than the blow the part took. A falling part is fast before the step and stopped
/// after it: the after-step speed would score nothing for a fall. Taking the larger makes a fall from a
/// height hit as hard as a thrown weapon.</para>
/// </remarks>
public readonly struct ContactReport
{
    internal ContactReport(Collider collider, Collider other, Vector3 point, Vector3 normal,
        Vector3 velocity, Vector3 angularVelocity, Vector3 otherVelocity, Vector3 otherAngularVelocity)
    {
        Collider = collider;
        OtherCollider = other;
        Point = point;
        Normal = normal;
        Velocity = velocity;
        AngularVelocity = angularVelocity;
        OtherVelocity = otherVelocity;
        OtherAngularVelocity = otherAngularVelocity;
    }

    /// <summary>This side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The collider it touched.</summary>
    public Collider OtherCollider { get; }

    /// <summary>This side's rigid body, or null for a static collider.</summary>
    public RigidBody? Body => Collider.AttachedRigidBody;

    /// <summary>The other side's rigid body, or null when it is static.</summary>
    public RigidBody? OtherBody => OtherCollider.AttachedRigidBody;

    /// <summary>The object that owns the other side: its rigid body's object, else the collider's.</summary>
    public SceneObject OtherObject => OtherBody?.SceneObject ?? OtherCollider.SceneObject;

    /// <summary>A world point of the touch.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal of the touch, pointing from the other side toward this side.</summary>
    public Vector3 Normal { get; }

    /// <summary>This body's linear velocity before the impact (zero for a static collider).</summary>
    public Vector3 Velocity { get; }

    public Vector3 AngularVelocity { get; }

    public Vector3 OtherVelocity { get; }

    public Vector3 OtherAngularVelocity { get; }

    /// <summary>This body's velocity relative to the other's, before the impact.</summary>
    public Vector3 RelativeVelocity => Velocity - OtherVelocity;

    public float RelativeSpeed => RelativeVelocity.Length();

    /// <summary>The same touch seen from the other side.</summary>
    public ContactReport Flipped() =>
        new(OtherCollider, Collider, Point, -Normal, OtherVelocity, OtherAngularVelocity, Velocity, AngularVelocity);
}
