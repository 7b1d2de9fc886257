using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Boss;

namespace Knockabout.Game.Weapons;

/// <summary>
/// One body of a swarm let loose by a spreading weapon: it floats, makes for the boss and circles his
/// head and shoulders on an orbit of its own (radius, height and direction its own), jinking as it goes,
/// so the swarm reads as a cloud round him rather than a spray over the street; it is gone after
/// <see cref="lifetime"/> seconds, so a long play does not pile them up. With no boss it hovers.
/// </summary>
public sealed class SwarmBody : Component
{
    public float lifetime = 6f;
    public float jink = 0.9f;

    /// <summary>How hard it turns toward its place on the orbit (per second).</summary>
    public float homing = 4f;
    public float topSpeed = 5f;

    /// <summary>The orbit's radius round him, from this to twice it.</summary>
    public float orbitRadius = 0.35f;

    /// <summary>The height of the orbit's middle above his pelvis (about his chest and head).</summary>
    public float orbitHeight = 0.55f;

    private RigidBody? _body;
    private float _age;
    private float _phase, _radius, _height, _turn;

    protected override void OnCreated()
    {
        _body = SceneObject.GetComponent<RigidBody>();
        if (_body is not null) _body.UseGravity = false;
        var r = Host.Random;
        _phase = r.Range(0f, MathF.Tau);
        _radius = orbitRadius * r.Range(1f, 2f);
        _height = orbitHeight + r.Range(-0.3f, 0.45f);
        _turn = (r.Range(0f, 1f) < 0.5f ? -1f : 1f) * r.Range(2.5f, 4.5f);
    }

    /// <summary>Where on its orbit round a boss whose pelvis is at <paramref name="pelvis"/> it makes for now.</summary>
    public Vector3 OrbitPoint(Vector3 pelvis)
    {
        float a = _phase + _age * _turn;
        float bob = MathF.Sin(_age * 5f + _phase) * 0.12f;
        return pelvis + new Vector3(MathF.Cos(a) * _radius, _height + bob, MathF.Sin(a) * _radius);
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
        var noise = new Vector3(r.Range(-1f, 1f), r.Range(-1f, 1f), r.Range(-1f, 1f)) * (jink * 60f * dt);
        var v = body.Velocity;
        if (BossPawn.Instance?.pelvis is { } target && target.IsAlive)
        {
            // Steer toward its moving place on the orbit: fast from afar, gently once there.
            var desired = (OrbitPoint(target.Transform.Position) - Transform.Position) * 3f;
            float ds = desired.Length();
            if (ds > topSpeed) desired *= topSpeed / ds;
            v += (desired - v) * MathF.Min(1f, homing * dt);
        }
        else v *= MathF.Max(0, 1 - 2f * dt);
        v += noise;
        float s = v.Length();
        if (s > topSpeed) v *= topSpeed / s;
        body.Velocity = v;
    }
}
