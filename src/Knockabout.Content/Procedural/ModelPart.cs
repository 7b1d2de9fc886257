using System.Numerics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Procedural;

/// <summary>One mesh of a composite model, with its material and its place in the model.</summary>
public sealed record ModelPart(string Name, Mesh Mesh, Material Material, Vector3 Position = default)
{
    public Quaternion Rotation { get; init; } = Quaternion.Identity;
}
