using System.Numerics;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Scene;
using Knockabout.Game.Boss;

namespace Knockabout.Game.Hazards;

/// <summary>
/// The shark: patrols toward a marker that jumps to a random patrol point whenever it gets near, and
/// charges a living boss whose pelvis is in the water at twice the speed, stopping to only turn once it is
/// close. It is moved by placing it, not by physics.
/// </summary>
public sealed class SharkController : Component
{
    /// <summary>The boss's pelvis, taken when the shark is created.</summary>
    public SceneObject? pawn;

    /// <summary>Not used by the shark's logic.</summary>
    public AudioSource? source;

    public BoxCollider? waterBoundZone;
    public float swimSpeed;
    public float rotateSpeed;
    public List<SceneObject> points = new();
    public SceneObject? destination;
    public float distanceToSwitch;
    public float distanceToStopAttack;

    protected override void OnCreated() => pawn ??= BossPawn.Instance?.pelvis?.SceneObject;

    protected override void OnFrame()
    {
        float step = swimSpeed * Host.Time.Delta;
        if (bPawnInWater())
        {
            var target = pawn!.Transform.Position;
            TurnToward(target);
            if (Vector3.Distance(Transform.Position, target) <= distanceToStopAttack) return;
            MoveToward(target, step * 2);
            return;
        }
        if (destination is null) return;
        if (points.Count > 0 && Vector3.Distance(Transform.Position, destination.Transform.Position) < distanceToSwitch)
            destination.Transform.Position = GetRandomPoint().Transform.Position;
        var goal = destination.Transform.Position;
        TurnToward(goal);
        MoveToward(goal, step);
    }

    /// <summary>The pelvis is inside the water zone's world box and the boss has health left.</summary>
    public bool bPawnInWater()
    {
        if (pawn is not { IsAlive: true } || waterBoundZone is null) return false;
        var boss = BossPawn.Instance;
        return boss is not null && boss.health > 0 && waterBoundZone.Bounds.Contains(pawn.Transform.Position);
    }

    /// <summary>A patrol point picked uniformly at random.</summary>
    public SceneObject GetRandomPoint() => points[Host.Random.Range(0, points.Count)];

    private void TurnToward(Vector3 target)
    {
        var d = target - Transform.Position;
        if (d.LengthSquared() < 1e-10f) return;
        var look = MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        float t = MathUtil.Clamp01(rotateSpeed * Host.Time.Delta);
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, look, t);
    }

    private void MoveToward(Vector3 target, float maxStep)
    {
        var p = Transform.Position;
        var d = target - p;
        float dist = d.Length();
        Transform.Position = dist <= maxStep || dist < 1e-6f ? target : p + d / dist * maxStep;
    }
}
