using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Events;
using Knockabout.Engine.Scene;
using Knockabout.Game.Core;

namespace Knockabout.Game.Boss;

/// <summary>
/// Sits on a body part of the boss (next to its rigid body) and posts "OnHit", with itself as the
/// sender, whenever the part starts touching something while moving faster than <see cref="minVelocity"/>.
/// Both values are squared speeds.
/// </summary>
public sealed class CollisionBroadcaster : Component, IContactHandler
{
    /// <summary>Squared speed of the part at its latest contact: the strength of the hit.</summary>
    public float speed;

    /// <summary>A contact counts only when <see cref="speed"/> is above this.</summary>
    public float minVelocity;

    private RigidBody? _body;

    protected override void OnCreated() => _body = SceneObject.GetComponent<RigidBody>();

    public void OnContactBegin(in ContactReport contact)
    {
        // The part's own speed at the touch: a falling part is fastest just before it lands (the
        // report's pre-impact velocity), a part struck by a weapon just after the blow (its velocity now);
        // the hit-strength rule on ContactReport.
        float before = contact.Body is null ? 0f : contact.Velocity.LengthSquared();
        var body = _body ??= SceneObject.GetComponent<RigidBody>();
        float after = body is null ? 0f : body.Velocity.LengthSquared();
        Report(MathF.Max(before, after));
    }

    /// <summary>Records the strength of a contact and posts "OnHit" when it is above the threshold.</summary>
    internal void Report(float squaredSpeed)
    {
        speed = squaredSpeed;
        if (speed > minVelocity) NotificationsManager.Instance.PostNotification(this, Notifications.OnHit);
    }
}
