using Knockabout.Engine.Animation;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Events;
using Knockabout.Engine.Physics.Joints;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Ragdoll;

/// <summary>
/// One body part of a ragdoll, on the part's own object beside its <see cref="RigidBody"/>. It passes the
/// part's contacts on to its <see cref="ActiveRagdoll"/>, which turns them into collision impulses.
/// </summary>
public sealed class RagdollPart : Component, IContactHandler
{
    public HumanBone Bone { get; internal set; }

    /// <summary>The ragdoll this part belongs to.</summary>
    public ActiveRagdoll Ragdoll { get; internal set; } = null!;

    public RigidBody Body { get; internal set; } = null!;

    /// <summary>The joint to the parent part; null for the pelvis.</summary>
    public RagdollJoint? Joint { get; internal set; }

    public void OnContactBegin(in ContactReport contact)
    {
        if (Ragdoll is not null && Ragdoll.IsAlive) Ragdoll.PartTouched(this, contact);
    }
}
