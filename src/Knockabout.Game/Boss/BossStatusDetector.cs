using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Core;

namespace Knockabout.Game.Boss;

/// <summary>
/// Ends the play once the fallen or dead boss has rested for <see cref="timeToStop"/> seconds: posts
/// "OnBossStop" once. Any other detector's "OnBossStop" silences it too.
/// </summary>
public sealed class BossStatusDetector : Component
{
    public float timeToStop;

    /// <summary>The body watched, normally the pelvis.</summary>
    public RigidBody? body;

    public float lastImpulse;

    /// <summary>Rest timer.</summary>
    public float t;

    /// <summary>Already posted or told.</summary>
    public bool showed;

    protected override void OnCreated() => NotificationsManager.Instance.AddListener(this, Notifications.OnBossStop);

    protected override void OnFrame()
    {
        RestTimer.Advance(body, ref t, Host.Time.Delta);
        if (t > timeToStop && !showed)
        {
            NotificationsManager.Instance.PostNotification(this, Notifications.OnBossStop);
            showed = true;
        }
    }

    public void OnBossStop() => showed = true;
}
