using System.Numerics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Geometry;

/// <summary>
/// One convex piece of a fractured solid: where its centre sat in the whole, its drawn mesh and its hull
/// points (both relative to that centre, so a piece object placed at <see cref="Center"/> rebuilds the whole).
/// </summary>
public sealed record FracturePiece(Vector3 Center, Mesh Mesh, Vector3[] HullPoints, float Volume);
