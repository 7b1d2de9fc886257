namespace Knockabout.Engine.Particles;

/// <summary>A hint for the renderer about how a system's particles should look.</summary>
public enum ParticleKind
{
    Generic,
    Blood,
    Dust,
    Water,
    Fire,
    Sparks,
    Smoke,
}
