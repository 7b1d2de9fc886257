/*
 * Builds a small physics scene for ragdoll tests and offers the few actions they share. The
 * constructor lays down the static boxes, places the figure on the upper surface and has
 * RagdollBuilder build the ragdoll with the controller made here. Tests then advance time with
 * Run, read PelvisHeight to see whether he stands or lies, and use Throw to hit his chest. Each
 * fixture owns its host, so bodies and time aren't shared between two fixtures.
 */
using System.Numerics;
using B = Knockabout.Engine.Animation.HumanBone;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;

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

    /// <summary>
    /// Returns a new pose on each call, so callers can chain further Set calls without changing
    /// another key. Left and right limbs mirror each other through the sign of the third angle. The
    /// head turns three times as far as the chest sways: 9 against 3 for Stand(3).
    /// </summary>
    private static Pose Stand(float sway = 0) => new Pose()
        .Set(B.Chest, -2, 0, sway)
        .Set(B.Head, 0, sway * 3, 0)
        .Set(B.UpperArmLeft, 4, 0, 9)
        .Set(B.UpperArmRight, 4, 0, -9)
        .Set(B.LowerArmLeft, -14)
        .Set(B.LowerArmRight, -14)
        .Set(B.UpperLegLeft, -3, 0, 3)
        .Set(B.UpperLegRight, -3, 0, -3)
        .Set(B.LowerLegLeft, 5)
        .Set(B.LowerLegRight, 5)
        .Set(B.FootLeft, -2)
        .Set(B.FootRight, -2);

    public static AnimatorController Controller()
    {
        // The last key is at 3 s and the cycle lasts 4.5 s, which leaves 1.5 s to come back to the
        // first key, the same spacing as between the others.
        var idle = new AnimationClip("Idle", loop: true)
            .Key(0, Stand())
            .Key(1.5f, Stand(3).Root(new Vector3(0, -0.01f, 0)))
            .Key(3, Stand(-3))
            .CycleLength(4.5f);
        // Begins and ends in the plain standing pose, which is also where Idle begins, so the fade
        // into Idle has little to bridge.
        var stagger = new AnimationClip(RagdollStates.Stagger, loop: false)
            .Key(0, Stand())
            .Key(0.25f, Stand().Set(B.Chest, 15).Set(B.UpperArmLeft, -40, 0, 50).Set(B.UpperArmRight, -40, 0, -50))
            .Key(1.1f, Stand());
        var fall = new AnimationClip(RagdollStates.Fall, loop: true)
            .Key(0, new Pose().Set(B.UpperArmLeft, -90, 0, 40).Set(B.UpperArmRight, -90, 0, -40).Set(B.LowerLegLeft, 40).Set(B.LowerLegRight, 40))
            .Key(0.3f, new Pose().Set(B.UpperArmLeft, -120, 0, 50).Set(B.UpperArmRight, -120, 0, -50).Set(B.LowerLegLeft, 60).Set(B.LowerLegRight, 60))
            .CycleLength(0.6f);
        // The root offset rises from -0.45 through -0.15 to the standing pose, which sets none, so
        // he comes up off the ground as the legs straighten.
        var getUp = new AnimationClip(RagdollStates.GetUp, loop: false)
            .Key(0, new Pose().Set(B.Chest, -40).Set(B.UpperLegLeft, -100).Set(B.UpperLegRight, -60)
                .Set(B.LowerLegLeft, 120).Set(B.LowerLegRight, 100).Root(new Vector3(0, -0.45f, 0)))
            .Key(0.8f, Stand().Set(B.Chest, -20).Set(B.UpperLegLeft, -40).Set(B.LowerLegLeft, 45).Root(new Vector3(0, -0.15f, 0)))
            .Key(1.5f, Stand());
        // The ragdoll finds its states by the RagdollStates names, so these must match. Stagger
        // and GetUp hand over to Idle by themselves; Fall loops and names no successor, so
        // something else has to end it.
        return new AnimatorController("Idle")
            .Add(new AnimatorState("Idle", idle))
            .Add(new AnimatorState(RagdollStates.Stagger, stagger, next: "Idle", nextFade: 0.4f))
            .Add(new AnimatorState(RagdollStates.Fall, fall))
            .Add(new AnimatorState(RagdollStates.GetUp, getUp, next: "Idle", nextFade: 0.4f));
    }
}
