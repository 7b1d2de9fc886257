using System.Numerics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Core;

namespace Knockabout.Game.Boss;

/// <summary>
/// Tells the boss he has started to fall once he is farther than <see cref="distance"/> from this
/// trigger: posts "OnBossFall", calls <see cref="BossPawn.OnFallingDown"/> and removes itself.
/// </summary>
public sealed class FallTrigger : Component
{
    /// <summary>The boss; his pawn's object is what is measured.</summary>
    public BossPawn? body;

    public float distance;

    protected override void OnFrame()
    {
        if (body is null || !body.IsAlive) return;
        if (Vector3.Distance(Transform.Position, body.Transform.Position) > distance)
        {
            NotificationsManager.Instance.PostNotification(this, Notifications.OnBossFall);
            body.OnFallingDown();
            Destroy(SceneObject);
        }
    }
}
