using System.Numerics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Levels.City;

/// <summary>What the city's builder made that the level assembler needs: where the boss stands, the camera, the solids.</summary>
public sealed class CityLayout
{
    public CityLayout(Vector3 ledgeTop, Vector3 fallSide, Camera camera, Light sun, IReadOnlyList<CitySolid> solids)
    {
        LedgeTop = ledgeTop;
        FallSide = fallSide;
        Camera = camera;
        Sun = sun;
        Solids = solids;
    }

    /// <summary>The point on top of the ledge where the boss stands (his feet).</summary>
    public Vector3 LedgeTop { get; }

    /// <summary>The way off the ledge down to the street (unit, horizontal).</summary>
    public Vector3 FallSide { get; }

    /// <summary>The main camera (tag "MainCamera"), framing the ledge from the street.</summary>
    public Camera Camera { get; }

    public Light Sun { get; }

    /// <summary>The looping street ambience (2D, playing from the start); set its output group to the level's outdoor group.</summary>
    public Knockabout.Engine.Audio.AudioSource? Ambience { get; init; }

    /// <summary>Every solid box: the ground, the street, the ledge and the buildings.</summary>
    public IReadOnlyList<CitySolid> Solids { get; }
}
