using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Physics.Joints;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Ragdoll;

/// <summary>
/// Builds a humanoid ragdoll under a root object, standing in the rest pose at the root's placement:
/// <code>
/// root
/// ├── Target      where the pose is placed (an <see cref="ActiveRagdoll.TargetRoot"/>; moved when he gets up)
/// └── Puppet      holds the parts, one object each, side by side: Pelvis, Chest, Head, UpperArm_L,
///                 LowerArm_L, Hand_L, UpperArm_R, ..., UpperLeg_L, LowerLeg_L, Foot_L, UpperLeg_R, ...
/// </code>
/// Each part object has a <see cref="RigidBody"/>, a collider (box, capsule or sphere), a
/// <see cref="RagdollPart"/> and, but for the pelvis, a <see cref="RagdollJoint"/> to its parent part.
/// The <see cref="ActiveRagdoll"/> goes on the root, with an <see cref="Animator"/> when a controller is given.
/// The parts keep their places only while nobody moves the root or the Puppet object: move
/// <see cref="ActiveRagdoll.TargetRoot"/> instead.
/// </summary>
public static class RagdollBuilder
{
    /// <summary>The part object's name for each bone.</summary>
    public static string PartName(HumanBone bone) => bone switch
    {
        HumanBone.Pelvis => "Pelvis",
        HumanBone.Chest => "Chest",
        HumanBone.Head => "Head",
        HumanBone.UpperArmLeft => "UpperArm_L",
        HumanBone.LowerArmLeft => "LowerArm_L",
        HumanBone.HandLeft => "Hand_L",
        HumanBone.UpperArmRight => "UpperArm_R",
        HumanBone.LowerArmRight => "LowerArm_R",
        HumanBone.HandRight => "Hand_R",
        HumanBone.UpperLegLeft => "UpperLeg_L",
        HumanBone.LowerLegLeft => "LowerLeg_L",
        HumanBone.FootLeft => "Foot_L",
        HumanBone.UpperLegRight => "UpperLeg_R",
        HumanBone.LowerLegRight => "LowerLeg_R",
        HumanBone.FootRight => "Foot_R",
        _ => throw new ArgumentOutOfRangeException(nameof(bone)),
    };

    /// <summary>
    /// Builds the ragdoll under <paramref name="root"/> (the default man when no description is given).
    /// With a controller, an <see cref="Animator"/> playing it is added to the root unless it has one.
    /// </summary>
    public static ActiveRagdoll Build(SceneObject root, RagdollDescription? description = null, AnimatorController? controller = null)
    {
        if (root.GetComponent<ActiveRagdoll>() is not null) throw new InvalidOperationException($"'{root.Name}' already has a ragdoll");
        var d = description ?? new RagdollDescription();
        d.Validate();
        var host = root.Host;
        host.Objects.BeginBuild();
        try
        {
            var animator = root.GetComponent<Animator>();
            if (animator is null && controller is not null) animator = root.AddComponent(new Animator { Controller = controller });
            else if (animator is not null && animator.Controller is null && controller is not null) animator.Controller = controller;

            var target = host.Objects.Create("Target", root.Transform);
            var puppet = host.Objects.Create("Puppet", root.Transform);
            var rest = RestLayout(d);
            var parts = new RagdollPart[HumanSkeleton.BoneCount];
            var ragdoll = root.AddComponent(new ActiveRagdoll { Animator = animator });

            for (int i = 0; i < parts.Length; i++)
            {
                var bone = (HumanBone)i;
                var o = host.Objects.Create(PartName(bone), puppet.Transform);
                o.Transform.LocalPosition = rest[i];
                AddShape(o, bone, d);
                var body = o.AddComponent<RigidBody>();
                body.Mass = d.PartMass(bone);
                if (bone is HumanBone.FootLeft or HumanBone.FootRight) body.Friction = 1f;
                var part = o.AddComponent<RagdollPart>();
                part.Bone = bone;
                part.Body = body;
                part.Ragdoll = ragdoll;
                parts[i] = part;
            }
            for (int i = 1; i < parts.Length; i++)
            {
                var bone = (HumanBone)i;
                int p = (int)HumanSkeleton.Parent(bone)!.Value;
                var joint = new RagdollJoint { RestOffset = rest[i] - rest[p] };
                ShapeJoint(joint, bone);
                joint.ConnectedBody = parts[p].Body;
                parts[i].Joint = parts[i].SceneObject.AddComponent(joint);
            }
            ragdoll.Setup(d, target.Transform, puppet, parts, rest);
            ragdoll.SetInternalIgnores(true);
            return ragdoll;
        }
        finally
        {
            host.Objects.EndBuild();
        }
    }

    /// <summary>Each part's origin (its joint with its parent; the pelvis's centre) relative to the root, at rest.</summary>
    public static Vector3[] RestLayout(RagdollDescription d)
    {
        var p = new Vector3[HumanSkeleton.BoneCount];
        float hip = d.HipHeight;
        float shoulderY = d.NeckHeight - d.UpperArmRadius;
        float sx = d.ShoulderWidth / 2;
        float hx = d.HipWidth / 2;
        p[(int)HumanBone.Pelvis] = new Vector3(0, PelvisCentre(d), 0);
        p[(int)HumanBone.Chest] = new Vector3(0, d.SpineHeight, 0);
        p[(int)HumanBone.Head] = new Vector3(0, d.NeckHeight, 0);
        for (int side = 0; side < 2; side++)
        {
            float s = side == 0 ? 1 : -1;
            int ua = side == 0 ? (int)HumanBone.UpperArmLeft : (int)HumanBone.UpperArmRight;
            int ul = side == 0 ? (int)HumanBone.UpperLegLeft : (int)HumanBone.UpperLegRight;
            p[ua] = new Vector3(s * sx, shoulderY, 0);
            p[ua + 1] = p[ua] - new Vector3(0, d.UpperArmLength, 0);
            p[ua + 2] = p[ua + 1] - new Vector3(0, d.LowerArmLength, 0);
            p[ul] = new Vector3(s * hx, hip, 0);
            p[ul + 1] = p[ul] - new Vector3(0, d.UpperLegLength, 0);
            p[ul + 2] = p[ul + 1] - new Vector3(0, d.LowerLegLength, 0);
        }
        return p;
    }

    // The hip joints sit a third of the way up the pelvis box.
    private static float PelvisCentre(RagdollDescription d) => d.HipHeight + d.PelvisHeight / 6f;

    private static void AddShape(SceneObject o, HumanBone bone, RagdollDescription d)
    {
        switch (bone)
        {
            case HumanBone.Pelvis:
            {
                var box = o.AddComponent<BoxCollider>();
                box.Size = new Vector3(d.HipWidth + 2 * d.UpperLegRadius, d.PelvisHeight, d.PelvisDepth);
                break;
            }
            case HumanBone.Chest:
            {
                float h = d.NeckHeight - d.SpineHeight;
                var box = o.AddComponent<BoxCollider>();
                box.Size = new Vector3(d.ChestWidth, h, d.ChestDepth);
                box.Center = new Vector3(0, h / 2, 0);
                break;
            }
            case HumanBone.Head:
            {
                var s = o.AddComponent<SphereCollider>();
                s.Radius = d.HeadRadius;
                s.Center = new Vector3(0, d.NeckLength + d.HeadRadius, 0);
                break;
            }
            case HumanBone.UpperArmLeft or HumanBone.UpperArmRight:
                Limb(o, d.UpperArmLength, d.UpperArmRadius);
                break;
            case HumanBone.LowerArmLeft or HumanBone.LowerArmRight:
                Limb(o, d.LowerArmLength, d.LowerArmRadius);
                break;
            case HumanBone.UpperLegLeft or HumanBone.UpperLegRight:
                Limb(o, d.UpperLegLength, d.UpperLegRadius);
                break;
            case HumanBone.LowerLegLeft or HumanBone.LowerLegRight:
                Limb(o, d.LowerLegLength, d.LowerLegRadius);
                break;
            case HumanBone.HandLeft or HumanBone.HandRight:
            {
                var box = o.AddComponent<BoxCollider>();
                box.Size = new Vector3(d.HandRadius * 1.2f, d.HandLength, d.HandRadius * 2.2f);
                box.Center = new Vector3(0, -d.HandLength / 2, 0);
                break;
            }
            default:
            {
                // Feet: the sole at the ground, the heel a quarter of the foot behind the ankle.
                var box = o.AddComponent<BoxCollider>();
                box.Size = new Vector3(d.FootWidth, d.AnkleHeight, d.FootLength);
                box.Center = new Vector3(0, -d.AnkleHeight / 2, d.FootLength * 0.25f);
                break;
            }
        }
    }

    private static void Limb(SceneObject o, float length, float radius)
    {
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = MathF.Max(length, 2 * radius + 0.01f);
        c.Direction = CapsuleDirection.Y;
        c.Center = new Vector3(0, -length / 2, 0);
    }

    /// <summary>Anatomical limits of the joint between a part and its parent.</summary>
    private static void ShapeJoint(RagdollJoint j, HumanBone bone)
    {
        float side = bone is HumanBone.UpperArmLeft or HumanBone.UpperLegLeft ? 1 : -1;
        switch (bone)
        {
            case HumanBone.Chest:
                Ball(j, Vector3.UnitY, Vector3.UnitY, 40, 30);
                break;
            case HumanBone.Head:
                Ball(j, Vector3.UnitY, Vector3.UnitY, 50, 60);
                break;
            case HumanBone.UpperArmLeft or HumanBone.UpperArmRight:
                // The cone leans out and forward, so an arm can hang, reach up and swing forward, but hardly back.
                Ball(j, -Vector3.UnitY, Vector3.Normalize(new Vector3(0.7f * side, -0.3f, 0.65f)), 120, 70);
                break;
            case HumanBone.UpperLegLeft or HumanBone.UpperLegRight:
                Ball(j, -Vector3.UnitY, Vector3.Normalize(new Vector3(0.25f * side, -1f, 0.7f)), 95, 40);
                break;
            case HumanBone.LowerArmLeft or HumanBone.LowerArmRight:
                Hinge(j, -150, 5);
                break;
            case HumanBone.LowerLegLeft or HumanBone.LowerLegRight:
                Hinge(j, -5, 150);
                break;
            case HumanBone.HandLeft or HumanBone.HandRight:
                Ball(j, -Vector3.UnitY, -Vector3.UnitY, 60, 30);
                break;
            default:
                Ball(j, -Vector3.UnitY, -Vector3.UnitY, 35, 15);
                break;
        }
    }

    private static void Ball(RagdollJoint j, Vector3 bone, Vector3 cone, float swing, float twist)
    {
        j.Kind = RagdollJointKind.Ball;
        j.BoneAxis = bone;
        j.ConeAxis = cone;
        j.SwingLimit = swing;
        j.TwistLimit = twist;
    }

    private static void Hinge(RagdollJoint j, float min, float max)
    {
        j.Kind = RagdollJointKind.Hinge;
        j.HingeAxis = Vector3.UnitX;
        j.HingeMin = min;
        j.HingeMax = max;
    }
}
