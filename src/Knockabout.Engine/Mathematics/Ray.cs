using System.Numerics;
using Knockabout.Engine.Gui;

namespace Knockabout.Engine.Mathematics;

/// <summary>A half-line: origin and a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
