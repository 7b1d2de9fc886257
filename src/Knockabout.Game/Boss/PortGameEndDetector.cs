using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Scene;
using Knockabout.Game.Core;

namespace Knockabout.Game.Boss;

/// <summary>
/// The port's water: ends the play once the dead boss's pelvis has spent more than
/// <see cref="timeToEnd"/> seconds in it; a living boss in the water never ends it.
/// </summary>
public sealed class PortGameEndDetector : Component
{
    public float t;
    public float timeToEnd;
    public BoxCollider? waterBoundZone;

    /// <summary>The pelvis's object, taken when the detector is created.</summary>
    public SceneObject? pawn;

    protected override void OnCreated() => pawn = BossPawn.Instance?.pelvis?.SceneObject;

    protected override void OnFrame()
    {
        if (!bPawnInWater()) return;
        t += Host.Time.Delta;
        if (t > timeToEnd)
        {
            NotificationsManager.Instance.PostNotification(this, Notifications.OnBossStop);
            Destroy(SceneObject);
        }
    }

    /// <summary>The pelvis is inside the water zone's world box and the boss has no health left.</summary>
    public bool bPawnInWater()
    {
        if (pawn is not { IsAlive: true } || waterBoundZone is null) return false;
        if (!waterBoundZone.Bounds.Contains(pawn.Transform.Position)) return false;
        var boss = BossPawn.Instance;
        return boss is not null && boss.health <= 0;
    }
}
