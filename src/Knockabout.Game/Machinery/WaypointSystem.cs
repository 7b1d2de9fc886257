using System.Numerics;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Machinery;

/// <summary>
/// A marker that a character heads for: when the level starts it goes to a random point, and whenever
/// the character comes within <see cref="distanceToSwitch"/> of it, it jumps to a random point again.
/// That may be the point just reached: the character is still there, so the next frame picks again, and
/// with two or more points he is soon sent on.
/// </summary>
public sealed class WaypointSystem : Component
{
    public List<SceneObject> points = new();

    /// <summary>The marker moved to the chosen point.</summary>
    public SceneObject? currentPoint;

    /// <summary>Who heads for the marker.</summary>
    public SceneObject? character;

    public float distanceToSwitch;

    /// <summary>A point picked uniformly at random, or null when there are none.</summary>
    public SceneObject? GetRandomPoint() => points.Count == 0 ? null : points[Host.Random.Range(0, points.Count)];

    protected override void OnLevelStart()
    {
        if (currentPoint is not null && GetRandomPoint() is { } p) currentPoint.Transform.Position = p.Transform.Position;
    }

    protected override void OnFrame()
    {
        if (currentPoint is null || character is null || points.Count == 0) return;
        var at = currentPoint.Transform.Position;
        if (Vector3.Distance(character.Transform.Position, at) >= distanceToSwitch) return;
        currentPoint.Transform.Position = GetRandomPoint()!.Transform.Position;
    }
}
