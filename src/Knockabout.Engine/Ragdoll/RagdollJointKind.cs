namespace Knockabout.Engine.Ragdoll;

/// <summary>How a ragdoll joint may turn.</summary>
public enum RagdollJointKind
{
    /// <summary>Swing inside a cone and twist about the bone (shoulders, hips, neck, spine, wrists, ankles).</summary>
    Ball,

    /// <summary>Turns about one axis between two angles (elbows, knees).</summary>
    Hinge,
}
