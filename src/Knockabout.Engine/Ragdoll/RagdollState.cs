namespace Knockabout.Engine.Ragdoll;

/// <summary>What an <see cref="ActiveRagdoll"/> is doing.</summary>
public enum RagdollState
{
    /// <summary>Pinned to the animated pose: he stands, sways and taunts.</summary>
    Standing,

    /// <summary>Shoved: the pins are soft for a moment and the stagger plays; he does not go down.</summary>
    Staggering,

    /// <summary>Unbalanced by a hard knock or a large drift: the pins have let go and the fall plays.</summary>
    Falling,

    /// <summary>Calm on the ground after a fall: the pins ramp back in while the get-up plays.</summary>
    GettingUp,

    /// <summary>Killed: limp, and never standing again.</summary>
    Dead,
}
