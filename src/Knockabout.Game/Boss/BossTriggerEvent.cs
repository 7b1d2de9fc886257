using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Boss;

/// <summary>
/// A trigger box (the box collider on its own object) that fires the level's <see cref="MyEvent"/> once,
/// when the boss's pelvis is inside its world box, then removes itself.
/// </summary>
public sealed class BossTriggerEvent : Component
{
    public BoundEvent MyEvent = new();

    /// <summary>The pelvis's object, taken when the component is created.</summary>
    public SceneObject? pawn;

    public bool called;

    private BoxCollider? _box;

    protected override void OnCreated()
    {
        pawn = BossPawn.Instance?.pelvis?.SceneObject;
        _box = SceneObject.GetComponent<BoxCollider>();
    }

    protected override void OnFrame()
    {
        if (called || pawn is not { IsAlive: true }) return;
        var box = _box ??= SceneObject.GetComponent<BoxCollider>();
        if (box is null || !box.Bounds.Contains(pawn.Transform.Position)) return;
        MyEvent.Invoke();
        Host.Log.Info("STARTED");
        Destroy(SceneObject);
    }
}
