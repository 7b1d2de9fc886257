using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Scene;
using Knockabout.Game.Core;

namespace Knockabout.Game.Boss;

/// <summary>
/// The island's water: the boss dies as soon as his pelvis is in it ("KillPawn", once), and the play
/// ends ("OnBossStop") once the pelvis has spent more than <see cref="timeToEnd"/> seconds in it, counted
/// across entries. Then the detector removes itself.
/// </summary>
public sealed class IslandGameEndDetector : Component
{
    public BoxCollider? waterBoundZone;

    /// <summary>The pelvis's object, taken when the detector is created.</summary>
    public SceneObject? pawn;

    /// <summary>"KillPawn" has been posted, or another detector ended the play.</summary>
    public bool bEnd;

    /// <summary>Time spent in the water.</summary>
    public float t;

    public float timeToEnd = 1.5f;

    protected override void OnCreated()
    {
        pawn = BossPawn.Instance?.pelvis?.SceneObject;
        NotificationsManager.Instance.AddListener(this, Notifications.OnBossStop);
    }

    protected override void OnFrame()
    {
        if (!bPawnInWater()) return;
        var hub = NotificationsManager.Instance;
        if (!bEnd)
        {
            hub.PostNotification(this, Notifications.KillPawn);
            bEnd = true;
        }
        t += Host.Time.Delta;
        if (t > timeToEnd)
        {
            hub.PostNotification(this, Notifications.OnBossStop);
            Destroy(SceneObject);
        }
    }

    /// <summary>The pelvis is inside the water zone's world box.</summary>
    public bool bPawnInWater() =>
        pawn is { IsAlive: true } && waterBoundZone is not null && waterBoundZone.Bounds.Contains(pawn.Transform.Position);

    public void OnBossStop() => bEnd = true;
}
