using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Hazards;

/// <summary>Keeps a body bobbing at <see cref="waterLevelY"/>: lifted while less than a unit above it, damped every frame it is in.</summary>
public sealed class SwimObject : Component
{
    public float waterLevelY;
    public float bounceDamp;
    public float power;

    private RigidBody? _body;

    protected override void OnCreated() => _body = SceneObject.GetComponent<RigidBody>();

    protected override void OnFrame()
    {
        var body = _body;
        if (body is null) return;
        float factor = 1f - (Transform.Position.Y - waterLevelY);
        if (factor <= 0) return;
        body.Velocity *= 0.9f;
        var v = body.Velocity;
        var gravity = Host.GetSystem<PhysicsWorld>().Gravity;
        var lift = -gravity * (factor - v.Y * bounceDamp);
        body.AddForce(lift * power, ForceMode.Force);
    }
}
