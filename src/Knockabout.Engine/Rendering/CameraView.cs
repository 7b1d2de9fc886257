using System.Numerics;

namespace Knockabout.Engine.Rendering;

/// <summary>A place to draw from and the point it looks at.</summary>
public readonly record struct CameraView(Vector3 Position, Vector3 Target);
