namespace Knockabout.Engine.Particles;

/// <summary>What a played system does with its object once it has stopped emitting and its last particle has died.</summary>
public enum ParticleStopAction
{
    None,
    /// <summary>Destroys the object: finished effects clean themselves up.</summary>
    Destroy,
    /// <summary>Deactivates the object, so it can be played again later.</summary>
    Disable,
}
