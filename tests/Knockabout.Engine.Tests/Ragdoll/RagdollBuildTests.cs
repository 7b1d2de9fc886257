/*
 * Checks what RagdollBuilder makes of a description: the part objects, their bodies, colliders,
 * joints, masses and proportions, and its refusal of unusable input. The geometry is read straight
 * after the build, while the pose is still exact, whereas counts of bodies and joints in the world
 * are read after some frames have run. The last test loads a limp body's hinges to see that the
 * joint limits hold during simulation.
 */
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Physics.Joints;
using Knockabout.Engine.Ragdoll;

namespace Knockabout.Engine.Tests.Ragdoll;

public class RagdollBuildTests
{
    [Fact]
    public void Every_bone_gets_a_named_part_object_with_a_body_and_a_joint_to_its_parent()
    {
        var f = new RagdollFixture();
        var r = f.Ragdoll;
        var puppet = f.Boss.Transform.Find("Puppet")!;
        Assert.NotNull(f.Boss.Transform.Find("Target"));
        Assert.Equal(HumanSkeleton.BoneCount, r.Parts.Count);
        // The order must match the numeric values of HumanBone, because the loop uses one index
        // for the name, the part and the enum value.
        string[] names = { "Pelvis", "Chest", "Head", "UpperArm_L", "LowerArm_L", "Hand_L", "UpperArm_R", "LowerArm_R", "Hand_R",
            "UpperLeg_L", "LowerLeg_L", "Foot_L", "UpperLeg_R", "LowerLeg_R", "Foot_R" };
        float mass = 0;
        for (int i = 0; i < names.Length; i++)
        {
            var part = r.Parts[i];
            Assert.Equal((HumanBone)i, part.Bone);
            Assert.Equal(names[i], part.SceneObject.Name);
            Assert.Same(puppet, part.Transform.Parent);
            Assert.Same(part.Body, part.SceneObject.GetComponent<RigidBody>());
            Assert.NotNull(part.SceneObject.GetComponent<Collider>());
            mass += part.Body.Mass;
            // A bone without a parent is the root and must have no joint; the others must be
            // joined to the body of their parent bone.
            if (HumanSkeleton.Parent(part.Bone) is { } parent) Assert.Same(r.GetBody(parent), part.Joint!.ConnectedBody);
            else Assert.Null(part.Joint);
        }
        Assert.Equal(80f, mass, 3);
        Assert.Same(r.GetBody(HumanBone.Pelvis), r.Pelvis);
        Assert.Same(r.GetBody(HumanBone.Chest), r.Chest);
        // Humanlike shares: the trunk outweighs a leg, a leg an arm, an arm a hand.
        Assert.True(r.Chest.Mass > r.GetBody(HumanBone.UpperLegLeft).Mass);
        Assert.True(r.GetBody(HumanBone.UpperLegLeft).Mass > r.GetBody(HumanBone.UpperArmLeft).Mass);
        Assert.True(r.GetBody(HumanBone.UpperArmLeft).Mass > r.GetBody(HumanBone.HandLeft).Mass);

        f.Run(0.1f);
        // One joint fewer than there are bones, as the pelvis has no parent to be joined to.
        Assert.Equal(HumanSkeleton.BoneCount - 1, f.World.JointCount);
        Assert.All(r.Parts, p => Assert.True(p.Joint is null || p.Joint.IsJoined));
    }

    [Fact]
    public void He_is_built_standing_at_the_root_with_his_feet_on_the_surface_and_the_proportions_asked_for()
    {
        var d = RagdollDescription.Scaled(2.2f);
        var f = new RagdollFixture(description: d);
        var r = f.Ragdoll;
        var head = r.GetPart(HumanBone.Head).SceneObject.GetComponent<SphereCollider>()!;
        // The ledge top is the zero of his height, so the top of the head sphere has to lie
        // exactly 2.2 above it.
        Assert.Equal(RagdollFixture.LedgeTop + 2.2f, head.Bounds.Max.Y, 3);
        Assert.Equal(RagdollFixture.LedgeTop, r.GetPart(HumanBone.FootLeft).SceneObject.GetComponent<Collider>()!.Bounds.Min.Y, 3);
        float shoulders = r.GetPart(HumanBone.UpperArmLeft).Transform.Position.X - r.GetPart(HumanBone.UpperArmRight).Transform.Position.X;
        Assert.Equal(d.ShoulderWidth, shoulders, 4);
        float hips = r.GetPart(HumanBone.UpperLegLeft).Transform.Position.X - r.GetPart(HumanBone.UpperLegRight).Transform.Position.X;
        Assert.Equal(d.HipWidth, hips, 4);
        // Mass grows with the cube of the height: (2.2 / 1.8)^3 is about 1.83, which turns 80 kg
        // into about 146 kg.
        Assert.Equal(80f * MathF.Pow(2.2f / 1.8f, 3), r.Parts.Sum(p => p.Body.Mass), 2);
    }

    [Fact]
    public void Destroying_the_boss_takes_every_part_out_of_the_simulation()
    {
        var f = new RagdollFixture();
        f.Run(0.5f);
        // Counting the bodies first shows that they were in the world, so that the zeros after the
        // destroy mean something.
        Assert.Equal(HumanSkeleton.BoneCount, f.World.BodyCount);
        f.Host.Objects.Destroy(f.Boss);
        f.Run(0.5f);
        Assert.Equal(0, f.World.BodyCount);
        Assert.Equal(0, f.World.JointCount);
        Assert.Empty(f.Host.MemoryLog!.Lines);
    }

    /// <summary>
    /// Each row pairs a word the error has to contain with the change that spoils a valid
    /// description. The last one sets a positive leg length that does not fit the rest of the body,
    /// and the error speaks of the chest instead of the leg.
    /// </summary>
    public static TheoryData<string, Action<RagdollDescription>> BadDescriptions => new()
    {
        { "Height", d => d.Height = 0 },
        { "TotalMass", d => d.TotalMass = float.NaN },
        { "HeadRadius", d => d.HeadRadius = -0.1f },
        { "chest", d => d.UpperLegLength = 1.2f },
    };

    [Theory]
    [MemberData(nameof(BadDescriptions))]
    public void A_description_that_cannot_make_a_body_is_refused_with_a_clear_error(string mention, Action<RagdollDescription> spoil)
    {
        var host = new GameHost();
        var d = new RagdollDescription();
        spoil(d);
        // Assert.Throws accepts the exact type and no derived one, so Build must throw a plain
        // ArgumentException here, while SetMassFraction below must throw
        // ArgumentOutOfRangeException as soon as it is called.
        var ex = Assert.Throws<ArgumentException>(() => RagdollBuilder.Build(host.Objects.Create("Boss"), d));
        Assert.Contains(mention, ex.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => new RagdollDescription().SetMassFraction(HumanBone.Head, 0));
    }

    [Fact]
    public void The_elbow_and_knee_limits_hold_a_limp_body_in_anatomical_range()
    {
        var f = new RagdollFixture(ledge: false);
        var r = f.Ragdoll;
        f.Run(0.5f);
        // Afloat, so only the wrench loads the joints.
        f.World.Gravity = Vector3.Zero;
        r.Kill(DeathSettings.Default with { MaxFreezeSqrVelocity = 0 });
        // With the muscles off as well, the joint limits are left to resist the wrench.
        r.MuscleWeight = 0;
        var forearm = r.GetBody(HumanBone.LowerArmLeft);
        var shin = r.GetBody(HumanBone.LowerLegRight);
        // The extremes start from 0, so elbowMax and kneeMin can only move outward from there and
        // show how far each joint is forced past straight.
        float elbowMin = 0, elbowMax = 0, kneeMin = 0, kneeMax = 0;
        for (int i = 0; i < 120; i++)
        {
            // Wrench the forearm and the shin both ways about their hinges.
            float sign = i < 60 ? 1 : -1;
            // The hinge axis is turned from the limb's own space into world space each frame, so
            // that the torque stays about the hinge as the limb swings. The shin is given far more
            // torque than the forearm.
            forearm.AddTorque(forearm.Transform.TransformDirection(Vector3.UnitX) * (sign * 3), ForceMode.Force);
            shin.AddTorque(shin.Transform.TransformDirection(Vector3.UnitX) * (sign * 40), ForceMode.Force);
            f.Host.RunFrame(1 / 60.0);
            float e = r.GetPart(HumanBone.LowerArmLeft).Joint!.HingeAngleDegrees;
            float k = r.GetPart(HumanBone.LowerLegRight).Joint!.HingeAngleDegrees;
            elbowMin = MathF.Min(elbowMin, e);
            elbowMax = MathF.Max(elbowMax, e);
            kneeMin = MathF.Min(kneeMin, k);
            kneeMax = MathF.Max(kneeMax, k);
        }
        // Elbows bend forward only (negative pitch), knees backward only; the stops give some degrees under load.
        Assert.InRange(elbowMax, -1, 5 + 15);
        // The lower bound is the stop at -150 with 15 degrees of give. The upper one demands a
        // bend of at least 40 degrees, so a locked elbow would fail too.
        Assert.InRange(elbowMin, -150 - 15, -40);
        Assert.InRange(kneeMin, -5 - 15, 1);
        // The knee mirrors the elbow: it must bend at least 60 degrees and stop within 15 degrees
        // past 150.
        Assert.InRange(kneeMax, 60, 150 + 15);
    }
}
