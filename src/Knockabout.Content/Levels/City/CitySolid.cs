using System.Numerics;
using Knockabout.Engine.Scene;

namespace Knockabout.Content.Levels.City;

/// <summary>A solid box of the city (ground, ledge, building) in world space, for its collider.</summary>
public sealed record CitySolid(string Name, SceneObject? Owner, Vector3 Center, Vector3 Size);
