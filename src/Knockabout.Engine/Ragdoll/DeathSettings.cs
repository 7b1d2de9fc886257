using Knockabout.Engine.Gui;
namespace Knockabout.Engine.Ragdoll;

/// <summary>How an <see cref="ActiveRagdoll"/> dies (<see cref="ActiveRagdoll.Kill(DeathSettings)"/>).</summary>
public struct DeathSettings
{
    /// <summary>Seconds over which the muscle weight fades to <see cref="DeadMuscleWeight"/>.</summary>
    public float KillDuration { get; set; }

    /// <summary>The overall muscle weight the fade ends at.</summary>
    public float DeadMuscleWeight { get; set; }

    /// <summary>The muscle damper (per second) used once dead.</summary>
    public float DeadMuscleDamper { get; set; }

    /// <summary>Once every part moves slower than this squared speed, the body is put to sleep.</summary>
    public float MaxFreezeSqrVelocity { get; set; }

    /// <summary>Frozen for good (the parts turn kinematic); otherwise a later hit wakes him.</summary>
    public bool FreezePermanently { get; set; }

    /// <summary>Turn the joints' angular limits on when killed.</summary>
    public bool EnableAngularLimits { get; set; }

    /// <summary>Let the parts that are not joined to each other collide once dead.</summary>
    public bool EnableInternalCollisions { get; set; }

    /// <summary>1 s fade to muscle weight 0.01, damper 2, freezing below 0.02 (not for good), limits and internal collisions on.</summary>
    public static DeathSettings Default => new()
    {
        KillDuration = 1f,
        DeadMuscleWeight = 0.01f,
        DeadMuscleDamper = 2f,
        MaxFreezeSqrVelocity = 0.02f,
        FreezePermanently = false,
        EnableAngularLimits = true,
        EnableInternalCollisions = true,
    };
}
