namespace Knockabout.Engine.Physics;

/// <summary>How a force or torque given to a <see cref="RigidBody"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over one physics step (mass matters).</summary>
    Force,

    /// <summary>A continuous acceleration, applied over one physics step (mass ignored).</summary>
    Acceleration,

    /// <summary>An instant impulse in newton-seconds (mass matters).</summary>
    Impulse,

    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}
