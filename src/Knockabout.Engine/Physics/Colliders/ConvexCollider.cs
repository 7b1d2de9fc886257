using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Knockabout.Engine.Mathematics;

namespace Knockabout.Engine.Physics.Colliders;

/// <summary>
/// The convex hull of a set of points in the object's local space (interior points are allowed). It has
/// volume, so a dynamic body gets its mass and inertia from it: the collider of a broken prop's pieces.
/// </summary>
public sealed class ConvexCollider : Collider
{
    private Vector3[] _points = Array.Empty<Vector3>();

    /// <summary>The hull's points, in the object's local axes (at least four, not all in one plane).</summary>
    public IReadOnlyList<Vector3> Points => _points;

    public void SetPoints(Vector3[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length < 4) throw new ArgumentException("a convex hull needs at least four points", nameof(points));
        _points = points;
        ShapeChanged();
    }

    public override Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            if (_points.Length == 0)
            {
                var p = Transform.Position;
                return new Bounds(p, p);
            }
            var first = Vector3.Transform(_points[0] + Center, m);
            var b = new Bounds(first, first);
            for (int i = 1; i < _points.Length; i++) b = b.Encapsulate(Vector3.Transform(_points[i] + Center, m));
            return b;
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        if (_points.Length < 4) return;
        var baked = new JVector[_points.Length];
        for (int i = 0; i < _points.Length; i++)
            baked[i] = (translation + Vector3.Transform((_points[i] + Center) * scale, rotation)).ToJ();
        into.Add(new PointCloudShape(baked));
    }
}
