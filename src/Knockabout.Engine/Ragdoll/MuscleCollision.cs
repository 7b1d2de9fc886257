using Knockabout.Engine.Animation;
using Knockabout.Engine.Gui;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Events;

namespace Knockabout.Engine.Ragdoll;

/// <summary>A part of an <see cref="ActiveRagdoll"/> started touching something outside the ragdoll.</summary>
public readonly struct MuscleCollision
{
    internal MuscleCollision(RagdollPart part, in ContactReport contact)
    {
        Part = part;
        Contact = contact;
    }

    /// <summary>The part (muscle) that was hit.</summary>
    public RagdollPart Part { get; }

    /// <summary>Index of the muscle: the part's bone as a number.</summary>
    public int MuscleIndex => (int)Part.Bone;

    public HumanBone Bone => Part.Bone;

    /// <summary>The contact, seen from the part's side.</summary>
    public ContactReport Contact { get; }
}
