using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Scene;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;

namespace Knockabout.Game.Weapons;

/// <summary>
/// Kills the boss outright, once, as soon as his pelvis lies inside this object's box collider: pins the
/// pelvis where it is, posts "KillPawn" and plays the blood sound at the knife.
/// </summary>
public sealed class TriggerKnife : Component
{
    public const string LogLine = "TRIGGER KNIFE";

    public Transform? pawn;
    public AudioClip? blood;
    public bool called;

    private BoxCollider? _box;

    protected override void OnCreated()
    {
        pawn = BossPawn.Instance?.pelvis?.Transform;
        _box = SceneObject.GetComponent<BoxCollider>();
    }

    protected override void OnFrame()
    {
        if (called || pawn is null || _box is null) return;
        // A boss of a level that has been left is no target: his pelvis is gone with him.
        if (!pawn.SceneObject.IsAlive) return;
        if (!_box.Bounds.Contains(pawn.Position)) return;

        Host.Log.Info(LogLine);
        if (BossPawn.Instance?.pelvis is { } pelvis) pelvis.IsKinematic = true;
        called = true;
        NotificationsManager.Instance.PostNotification(this, Notifications.KillPawn);
        if (blood is not null) AudioSource.PlayClipAtPoint(Host, blood, Transform.Position);
    }
}
