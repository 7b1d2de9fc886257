using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Core;

namespace Knockabout.Game.Boss;

/// <summary>
/// Ends the play when the body gets farther than <see cref="distanceToStop"/> from <see cref="centr"/>,
/// or, like <see cref="BossStatusDetector"/>, once the fallen or dead boss has rested long enough.
/// It does not listen for other detectors' posts.
/// </summary>
public sealed class BossSpaceStatusDetector : Component
{
    public float timeToStop;
    public RigidBody? body;
    public float lastImpulse;
    public float t;
    public bool showed;

    /// <summary>The centre of the play area.</summary>
    public SceneObject? centr;

    public float distanceToStop;

    protected override void OnFrame()
    {
        if (body is not null && centr is not null && !showed
            && System.Numerics.Vector3.Distance(body.Transform.Position, centr.Transform.Position) > distanceToStop)
        {
            showed = true;
            NotificationsManager.Instance.PostNotification(this, Notifications.OnBossStop);
        }
        RestTimer.Advance(body, ref t, Host.Time.Delta);
        if (t > timeToStop && !showed)
        {
            NotificationsManager.Instance.PostNotification(this, Notifications.OnBossStop);
            showed = true;
        }
    }
}
