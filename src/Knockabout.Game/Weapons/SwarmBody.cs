using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Boss;

namespace Knockabout.Game.Weapons;

/// <summary>
/// One body of a swarm let loose by a spreading weapon: it floats, jinks about at random, homes loosely
/// on the boss and is gone after <see cref="lifetime"/> seconds, so a long play does not pile them up.
/// </summary>
public sealed class SwarmBody : Component
{
    public float lifetime = 6f;
    public float jink = 0.9f;
    public float homing = 2.5f;
    public float topSpeed = 4f;

    private RigidBody? _body;
    private float _age;

    protected override void OnCreated()
    {
        _body = SceneObject.GetComponent<RigidBody>();
        if (_body is not null) _body.UseGravity = false;
    }

    protected override void OnPhysicsStep()
    {
        var body = _body;
        if (body is null || body.IsKinematic) return;
        float dt = Host.Time.FixedDelta;
        _age += dt;
        if (_age >= lifetime)
        {
            Destroy(SceneObject);
            return;
        }
        var r = Host.Random;
        var v = body.Velocity + new Vector3(r.Range(-1f, 1f), r.Range(-1f, 1f), r.Range(-1f, 1f)) * (jink * 60f * dt);
        if (BossPawn.Instance?.pelvis is { } target && target.IsAlive)
        {
            var to = target.Transform.Position + new Vector3(0, 0.5f, 0) - Transform.Position;
            float d = to.Length();
            if (d > 0.05f) v += to / d * (homing * dt);
        }
        float s = v.Length();
        if (s > topSpeed) v *= topSpeed / s;
        body.Velocity = v;
    }
}
