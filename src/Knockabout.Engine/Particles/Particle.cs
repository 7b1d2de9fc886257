using System.Numerics;
using Knockabout.Engine.Gui;
using Knockabout.Engine.Mathematics;

namespace Knockabout.Engine.Particles;

/// <summary>One live particle, in world space. <see cref="Size"/> and <see cref="Color"/> are what to draw now.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>Diameter in world units, after the size-over-lifetime change.</summary>
    public float Size;

    /// <summary>Colour after the fade over lifetime.</summary>
    public Color Color;
}
