using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Physics.Events;

namespace Knockabout.Game.Props;

/// <summary>The strike test of the props and fixtures that come loose: the striking body's own speed counts, never theirs.</summary>
public static class Struck
{
    /// <summary>The rigid body on the collider's own object, or null (static geometry, or a shape of a body above it).</summary>
    public static RigidBody? OwnBody(Collider collider) =>
        collider.AttachedRigidBody is { } b && ReferenceEquals(b.SceneObject, collider.SceneObject) ? b : collider.SceneObject.GetComponent<RigidBody>();

    /// <summary>
    /// The other collider's own body and the squared speed it struck with (its velocity before the impact),
    /// or null when that collider has no rigid body of its own.
    /// </summary>
    public static float? StrikeSpeed(in ContactReport contact)
    {
        var body = OwnBody(contact.OtherCollider);
        if (body is null) return null;
        return ReferenceEquals(body, contact.OtherBody) ? contact.OtherVelocity.LengthSquared() : body.Velocity.LengthSquared();
    }
}
