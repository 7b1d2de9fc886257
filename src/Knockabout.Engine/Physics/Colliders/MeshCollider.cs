using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Physics.Colliders;

/// <summary>
/// A triangle mesh for ground and buildings. Meant for static objects (no rigid body above it) or
/// kinematic ones: a mesh has no volume, so it gives a dynamic body no mass.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();

    /// <summary>Takes the triangles of a render mesh.</summary>
    public Mesh? Mesh
    {
        set
        {
            if (value is null) SetTriangles(Array.Empty<Vector3>(), Array.Empty<int>());
            else SetTriangles(value.Vertices, value.Indices);
        }
    }

    public IReadOnlyList<Vector3> Vertices => _vertices;

    public IReadOnlyList<int> Indices => _indices;

    /// <summary>Sets the triangles (three indices each, in the object's local space).</summary>
    public void SetTriangles(Vector3[] vertices, int[] indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("triangle indices come in threes", nameof(indices));
        foreach (var i in indices)
            if (i < 0 || i >= vertices.Length) throw new ArgumentException($"index {i} is outside the {vertices.Length} vertices", nameof(indices));
        _vertices = vertices;
        _indices = indices;
        ShapeChanged();
    }

    internal override bool HasVolume => false;

    public override Bounds Bounds
    {
        get
        {
            if (_vertices.Length == 0)
            {
                var p = Transform.Position;
                return new Bounds(p, p);
            }
            var m = Transform.LocalToWorld;
            var first = Vector3.Transform(_vertices[0] + Center, m);
            var b = new Bounds(first, first);
            for (int i = 1; i < _vertices.Length; i++) b = b.Encapsulate(Vector3.Transform(_vertices[i] + Center, m));
            return b;
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        if (_indices.Length == 0) return;
        var baked = new JVector[_vertices.Length];
        for (int i = 0; i < _vertices.Length; i++)
            baked[i] = (translation + Vector3.Transform((_vertices[i] + Center) * scale, rotation)).ToJ();
        var mesh = new TriangleMesh(baked, _indices, true);
        foreach (var s in TriangleShape.CreateAllShapes(mesh)) into.Add(s);
    }
}
