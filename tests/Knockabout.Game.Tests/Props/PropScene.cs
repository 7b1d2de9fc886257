using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Tests.Props;

/// <summary>A weightless little world for the props: balls fired at things at exact speeds.</summary>
internal sealed class PropScene
{
    public PropScene(bool gravity = false)
    {
        Host = new GameHost(new HostOptions { Seed = 5 });
        World = Host.GetSystem<PhysicsWorld>();
        World.Gravity = gravity ? new Vector3(0, -9.81f, 0) : Vector3.Zero;
    }

    public GameHost Host { get; }

    public PhysicsWorld World { get; }

    public NullAudioDevice Audio => Host.GetSystem<AudioSystem>().NullDevice!;

    public static AudioClip Clip(string name) => AudioClip.Silence(name, 0.1f);

    /// <summary>A ball at <paramref name="at"/> flying with <paramref name="velocity"/>; with <paramref name="shapeOnChild"/> its collider sits on a child without a body of its own.</summary>
    public RigidBody Ball(Vector3 at, Vector3 velocity, bool shapeOnChild = false, float radius = 0.2f)
    {
        var o = Host.Objects.Create("Ball");
        o.Transform.Position = at;
        var shapeOwner = o;
        if (shapeOnChild)
        {
            shapeOwner = Host.Objects.Create("Shape", o.Transform);
            shapeOwner.Transform.LocalPosition = Vector3.Zero;
        }
        shapeOwner.AddComponent<SphereCollider>().Radius = radius;
        var b = o.AddComponent(new RigidBody { Mass = 1f, AngularDrag = 0 });
        b.Velocity = velocity;
        return b;
    }

    public SceneObject Box(string name, Vector3 at, Vector3 size, bool body = true, bool kinematic = false)
    {
        var o = Host.Objects.Create(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
        if (body) o.AddComponent(new RigidBody { Mass = 1f, IsKinematic = kinematic });
        return o;
    }

    public void Seconds(float s) => Host.RunFrames((int)MathF.Round(s * 60));
}
