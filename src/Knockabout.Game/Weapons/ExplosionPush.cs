using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Weapons;

/// <summary>
/// The blast of an explosion effect: once, as it starts, it shoves every loose body within
/// <see cref="radius"/> away from its centre, harder the nearer the body is, with a little lift.
/// </summary>
public sealed class ExplosionPush : Component
{
    public float radius = 3f;
    /// <summary>Velocity change at the centre, in units per second; it falls to nothing at <see cref="radius"/>.</summary>
    public float power = 9f;
    public float lift = 0.4f;

    private readonly List<Collider> _hits = new();
    private readonly HashSet<RigidBody> _pushed = new();

    /// <summary>Bodies pushed by the blast.</summary>
    public int Pushed { get; private set; }

    protected override void OnLevelStart()
    {
        var world = Host.GetSystem<PhysicsWorld>();
        var c = Transform.Position;
        _hits.Clear();
        _pushed.Clear();
        world.OverlapBounds(Bounds.FromCenterSize(c, new Vector3(radius * 2)), _hits, includeTriggers: false);
        for (int i = 0; i < _hits.Count; i++)
        {
            var body = _hits[i].AttachedRigidBody;
            if (body is null || body.IsKinematic || !_pushed.Add(body)) continue;
            var away = body.WorldCenterOfMass - c;
            float d = away.Length();
            if (d >= radius) continue;
            var dir = d > 1e-3f ? away / d : Vector3.UnitY;
            dir = Vector3.Normalize(dir + new Vector3(0, lift, 0));
            body.AddForce(dir * (power * (1 - d / radius)), ForceMode.VelocityChange);
        }
        Pushed = _pushed.Count;
    }
}
