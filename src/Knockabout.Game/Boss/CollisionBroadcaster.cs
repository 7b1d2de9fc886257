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

    /// <summary>
    /// Physics steps after a blow from a moving body during which the part's speed still counts for that
    /// contact. The physics finds a touch a step before the bodies meet, so at the report a struck part
    /// has not yet taken the blow; it moves in the steps that follow, while the pair stays in contact.
    /// </summary>
    public int blowSteps = 3;

    /// <summary>Where the latest contact touched, in the world (the money for a hit rises from here).</summary>
    public System.Numerics.Vector3 point;

    private RigidBody? _body;
    private int _watch;
    private float _peak;

    protected override void OnCreated() => _body = SceneObject.GetComponent<RigidBody>();

    public void OnContactBegin(in ContactReport contact)
    {
        // The part's own speed at the touch: a falling part is fastest just before it lands (the
        // report's pre-impact velocity), a part struck by a weapon just after the blow (its velocity now);
        // the hit-strength rule on ContactReport.
        point = contact.Point;
        float before = contact.Body is null ? 0f : contact.Velocity.LengthSquared();
        var body = _body ??= SceneObject.GetComponent<RigidBody>();
        float after = body is null ? 0f : body.Velocity.LengthSquared();
        float now = MathF.Max(before, after);
        if (_watch > 0) EndWatch();
        // Struck by something faster than itself: the blow lands over the next steps, so the hit is
        // the part's fastest in them, posted once they are over.
        if (blowSteps > 0 && body is not null && contact.OtherBody is { IsKinematic: false } other
            && MathF.Max(other.Velocity.LengthSquared(), contact.OtherVelocity.LengthSquared()) > now)
        {
            speed = _peak = now;
            _watch = blowSteps;
            return;
        }
        Report(now);
    }

    protected override void OnPhysicsStep()
    {
        if (_watch <= 0) return;
        if (_body is { } body) _peak = MathF.Max(_peak, body.Velocity.LengthSquared());
        if (--_watch == 0) Report(_peak);
    }

    private void EndWatch()
    {
        _watch = 0;
        Report(_peak);
    }

    /// <summary>Records the strength of a contact and posts "OnHit" when it is above the threshold.</summary>
    internal void Report(float squaredSpeed)
    {
        speed = squaredSpeed;
        if (speed > minVelocity) NotificationsManager.Instance.PostNotification(this, Notifications.OnHit);
    }
}
