using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Rendering;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Knockabout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ---- queries ----

    /// <summary>The first collider along a ray within <paramref name="maxDistance"/>; triggers only when asked.</summary>
    /// <remarks><paramref name="layerMask"/> has a bit per layer of the colliders' objects that the ray may hit.</remarks>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, bool hitTriggers = false, uint layerMask = uint.MaxValue) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, out hit, hitTriggers, layerMask);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool hitTriggers = false, uint layerMask = uint.MaxValue)
    {
        // The mask travels in a field because RaycastIgnoring takes none. The finally block puts
        // back the all-layers value even when the ray throws, so direct callers such as the
        // wheels' suspension rays are not limited by an earlier mask.
        _rayLayers = layerMask;
        try
        {
            return RaycastIgnoring(origin, direction, maxDistance, null, hitTriggers, out hit);
        }
        finally
        {
            _rayLayers = uint.MaxValue;
        }
    }

    /// <summary>A ray from a camera through a screen point (pixels, origin top left).</summary>
    public bool RaycastFromScreen(Camera camera, Vector2 screenPoint, float maxDistance, out RaycastHit hit, bool hitTriggers = false) =>
        Raycast(camera.ScreenPointToRay(screenPoint), maxDistance, out hit, hitTriggers);

    internal bool RaycastIgnoring(Vector3 origin, Vector3 direction, float maxDistance, JRigidBody? ignore, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        if (_stepping) throw new InvalidOperationException("raycasts cannot run while Jitter steps");
        Flush();
        float len = direction.Length();
        // Written as negated comparisons so that NaN fails too, along with a zero direction and a
        // zero or negative distance.
        if (!(len > 0) || !(maxDistance > 0)) return false;
        // With a unit direction, lambda is a distance in world units: direction (0, 0, 4) becomes
        // (0, 0, 1), and a hit 3 units away gives lambda 3, not 0.75.
        var dir = direction / len;
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        _rayHitTriggers = hitTriggers;
        _rayIgnore = ignore;
        bool found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, null, out var proxy, out var normal, out float lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape s || !_shapeOwners.TryGetValue(s.ShapeId, out var c)) return false;
        hit = new RaycastHit(c, origin + dir * lambda, normal.ToV(), lambda);
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !_shapeOwners.TryGetValue(s.ShapeId, out var c)) return false;
        if (c.IsTrigger && !_rayHitTriggers) return false;
        // The mask keeps the layer within 0 to 31, so layer 33 would test bit 1.
        if ((_rayLayers & (1u << (c.SceneObject.Layer & 31))) == 0) return false;
        return _rayIgnore is null || s.RigidBody != _rayIgnore;
    }

    /// <summary>Every collider along a ray within <paramref name="maxDistance"/>, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Ray ray, float maxDistance, List<RaycastHit> results, bool hitTriggers = false)
    {
        results.Clear();
        Flush();
        float len = ray.Direction.Length();
        if (!(len > 0)) return 0;
        var dir = (ray.Direction / len).ToJ();
        var origin = ray.Origin.ToJ();
        _proxyScratch.Clear();
        _world.DynamicTree.Query(_proxyScratch, origin, dir);
        for (int i = 0; i < _proxyScratch.Count; i++)
        {
            if (_proxyScratch[i] is not RigidBodyShape s || !_shapeOwners.TryGetValue(s.ShapeId, out var c)) continue;
            if (c.IsTrigger && !hitTriggers) continue;
            // The tree query takes no length, so the distance limit is applied here to each
            // shape's exact hit. Hits are added per shape, so a collider owning several shapes can
            // appear more than once.
            if (!s.RayCast(origin, dir, out var normal, out float lambda) || lambda > maxDistance) continue;
            results.Add(new RaycastHit(c, ray.Origin + ray.Direction / len * lambda, normal.ToV(), lambda));
        }
        _proxyScratch.Clear();
        // List.Sort is unstable, so hits at equal distances come in no set order.
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>Colliders whose world bounds overlap <paramref name="bounds"/>, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapBounds(Bounds bounds, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        Flush();
        var box = new JBoundingBox(bounds.Min.ToJ(), bounds.Max.ToJ());
        _proxyScratch.Clear();
        _world.DynamicTree.Query(_proxyScratch, box);
        for (int i = 0; i < _proxyScratch.Count; i++)
        {
            if (_proxyScratch[i] is not RigidBodyShape s || !_shapeOwners.TryGetValue(s.ShapeId, out var c)) continue;
            if (c.IsTrigger && !includeTriggers) continue;
            // A collider may own several shapes, so repeats are dropped. Its own bounds are then
            // tested, as the tree returns only candidates.
            if (results.Contains(c) || !c.Bounds.Intersects(bounds)) continue;
            results.Add(c);
        }
        _proxyScratch.Clear();
        return results.Count;
    }

    /// <summary>Colliders overlapping a box given by centre, half extents and rotation (tested by world bounds).</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, bool includeTriggers = true)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Half extents of the upright box that encloses the turned one: each world axis sums the
        // absolute share of the three local axes. Half extents (2, 1, 1) turned 90 degrees about Z
        // give (1, 2, 1). At slanted angles the enclosing box is larger, so colliders near its
        // corners are reported even if they miss the turned box.
        var e = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        return OverlapBounds(new Bounds(center - e, center + e), results, includeTriggers);
    }

    /// <summary>
    /// The fixed scenery (a collider with no body, or a kinematic one; triggers aside) that holds
    /// <paramref name="point"/>, or lies within <paramref name="margin"/> of it: inside a solid shape, or
    /// beneath a triangle mesh (ground has no inside, so under it counts). Null when the point is clear;
    /// a camera placed there shows nothing of a solid's inside or underside.
    /// </summary>
    public Collider? StaticSolidAt(Vector3 point, float margin = 0f)
    {
        if (_stepping) throw new InvalidOperationException("queries cannot run while Jitter steps");
        Flush();
        margin = MathF.Max(0f, margin);
        // A column from just round the point up to the sky: a mesh anywhere above it has the point beneath.
        var m = new JVector(margin, margin, margin);
        var p = point.ToJ();
        var column = new JBoundingBox(p - m, new JVector(p.X + margin, p.Y + 1e4f, p.Z + margin));
        _proxyScratch.Clear();
        _world.DynamicTree.Query(_proxyScratch, column);
        Collider? found = null;
        for (int i = 0; i < _proxyScratch.Count && found is null; i++)
        {
            if (_proxyScratch[i] is not RigidBodyShape s || !_shapeOwners.TryGetValue(s.ShapeId, out var c)) continue;
            if (c.IsTrigger || c.AttachedRigidBody is { IsKinematic: false }) continue;
            if (s is TriangleShape)
            {
                // Beneath this triangle when it lies above the point (or less than the margin below it). A
                // triangle is seen from its face only, so the ray comes down from above it.
                var top = s.WorldBoundingBox.Max.Y + 1f;
                var from = new JVector(p.X, top, p.Z);
                if (s.RayCast(from, -JVector.UnitY, out _, out float drop) && drop < top - p.Y + margin) found = c;
                continue;
            }
            var box = s.WorldBoundingBox;
            if (box.Max.Y < p.Y - margin) continue;
            if (box.Min.Y > p.Y + margin) continue;
            bool inside = c switch
            {
                BoxCollider b => WithinBox(b, point, margin),
                SphereCollider sphere => WithinSphere(sphere, point, margin),
                _ => InsideConvex(s, p, box) || (margin > 0 && NearConvex(s, p, box, margin)),
            };
            if (inside) found = c;
        }
        _proxyScratch.Clear();
        return found;
    }

    private static bool WithinBox(BoxCollider b, Vector3 point, float margin)
    {
        var t = b.Transform;
        var local = t.InverseTransformPoint(point) - b.Center;
        var half = b.Size * 0.5f;
        var scale = Vector3.Abs(t.LossyScale);
        return MathF.Abs(local.X) * scale.X < half.X * scale.X + margin
               && MathF.Abs(local.Y) * scale.Y < half.Y * scale.Y + margin
               && MathF.Abs(local.Z) * scale.Z < half.Z * scale.Z + margin;
    }

    private static bool WithinSphere(SphereCollider sphere, Vector3 point, float margin)
    {
        var t = sphere.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        float r = sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return Vector3.Distance(point, t.TransformPoint(sphere.Center)) < r + margin;
    }

    private static readonly JVector[] Axes = [JVector.UnitX, -JVector.UnitX, JVector.UnitY, -JVector.UnitY, JVector.UnitZ, -JVector.UnitZ];

    private static bool NearConvex(RigidBodyShape s, JVector p, in JBoundingBox box, float margin)
    {
        foreach (var a in Axes)
            if (InsideConvex(s, p + a * margin, box)) return true;
        return false;
    }

    // A convex shape holds the point exactly when the line through it enters the shape on both sides:
    // were the point outside, the shape would lie on one side of it only.
    private static bool InsideConvex(RigidBodyShape s, JVector p, in JBoundingBox box)
    {
        if (p.X < box.Min.X || p.X > box.Max.X || p.Y < box.Min.Y || p.Y > box.Max.Y || p.Z < box.Min.Z || p.Z > box.Max.Z) return false;
        float reach = box.Max.Y - box.Min.Y + 1f;
        if (!s.RayCast(p + JVector.UnitY * reach, -JVector.UnitY, out _, out float down) || down > reach) return false;
        return s.RayCast(p - JVector.UnitY * reach, JVector.UnitY, out _, out float up) && up <= reach;
    }
}
