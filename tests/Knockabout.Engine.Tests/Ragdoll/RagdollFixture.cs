using System.Numerics;
using B = Knockabout.Engine.Animation.HumanBone;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.TestSupport;

namespace Knockabout.Engine.Tests.Ragdoll;

/// <summary>
/// A ground, a 1 m ledge and a ragdoll standing on the ledge, driven by a small controller with the
/// states the ragdoll plays ("Idle", "Stagger", "Fall", "GetUp").
/// </summary>
internal sealed class RagdollFixture
{
    public const float LedgeTop = 1f;

    public RagdollFixture(ulong seed = 1, bool ledge = true, RagdollDescription? description = null)
    {
        Host = new GameHost(new HostOptions { Seed = seed });
        World = Host.GetSystem<PhysicsWorld>();
        var ground = Host.Objects.Create("Ground");
        // The box is 1 m thick and centred half a metre down, which puts its top at height 0. The
        // ledge below is centred at half its height for the same reason, so it spans 0 to 1.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        float standY = 0;
        if (ledge)
        {
            var l = Host.Objects.Create("Ledge");
            l.Transform.Position = new Vector3(0, LedgeTop / 2, 0);
            l.AddComponent<BoxCollider>().Size = new Vector3(3, LedgeTop, 3);
            standY = LedgeTop;
        }
        StandHeight = standY;
        Boss = Host.Objects.Create("Boss");
        Boss.Transform.Position = new Vector3(0, standY, 0);
        Ragdoll = RagdollBuilder.Build(Boss, description, Controller());
        // Relies on Build having put an Animator on Boss. The ! has no effect at run time, so a
        // missing one would surface later as a null.
        Animator = Boss.GetComponent<Animator>()!;
    }

    public GameHost Host { get; }
    public PhysicsWorld World { get; }
    public SceneObject Boss { get; }
    public ActiveRagdoll Ragdoll { get; }
    public Animator Animator { get; }

    /// <summary>Height of the surface he stands on.</summary>
    public float StandHeight { get; }

    /// <summary>Pelvis height above the surface he started on.</summary>
    public float PelvisHeight => Ragdoll.Pelvis.WorldCenterOfMass.Y - StandHeight;

    /// <summary>
    /// Time is counted in frames of 1/60 s: 0.5 becomes 30. Rounding keeps a product that lands
    /// just under a whole number from losing a frame.
    /// </summary>
    public void Run(float seconds) => Host.RunFrames((int)MathF.Round(seconds * 60));

    /// <summary>Throws a ball at the chest from 1.5 m in front of him.</summary>
    public RigidBody Throw(float mass, float speed, float radius = 0.12f)
    {
        // Read at the moment of the throw, so let him settle with Run first; the ball doesn't
        // follow him afterwards.
        var target = Ragdoll.Chest.WorldCenterOfMass;
        var o = Host.Objects.Create("Ball");
        o.Transform.Position = target + new Vector3(0, 0, 1.5f);
        o.AddComponent<SphereCollider>().Radius = radius;
        var b = o.AddComponent<RigidBody>();
        b.Mass = mass;
        // At 3 m/s the ball needs up to half a second to arrive, in which gravity would pull it
        // down by more than a metre, past the chest.
        b.UseGravity = false;
        // At 15 m/s the ball moves 0.25 m in a 60 Hz frame, more than its own default diameter of
        // 0.24 m, so separate steps could miss a contact.
        b.ContinuousCollision = true;
        b.Velocity = new Vector3(0, 0, -speed);
        return b;
    }

    public static AnimatorController Controller() => TestBossMoves.Controller();
}
