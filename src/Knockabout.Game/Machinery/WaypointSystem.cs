using System.Numerics;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Machinery;

/// <summary>
/// A marker that a character heads for: when the level starts it goes to a random point, and whenever
/// the character comes within <see cref="distanceToSwitch"/> of it, it jumps to another one. It never
/// stays on the point just reached while there is another to go to, or the character would stand there.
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
        currentPoint.Transform.Position = PickOtherThan(at).Transform.Position;
    }

    // Uniform among the points that are not where the marker is now; the only point when there is one.
    private SceneObject PickOtherThan(Vector3 at)
    {
        int others = 0;
        for (int i = 0; i < points.Count; i++)
            if (points[i].Transform.Position != at) others++;
        if (others == 0) return points[0];
        int k = Host.Random.Range(0, others);
        for (int i = 0; i < points.Count; i++)
        {
            if (points[i].Transform.Position == at) continue;
            if (k-- == 0) return points[i];
        }
        return points[0];
    }
}
