/*
 * Checks the geometry arrays once on construction, then keeps the caller's arrays themselves, not
 * copies. Their contents can therefore be edited in place, but Bounds and Version only follow
 * after a call to MarkChanged.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// Triangle mesh data in the object's own axes. Triangles wind counter-clockwise seen from outside.
/// Uploaded by the renderer once and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException("normals and uvs must match the vertices");
        if (colors is not null && colors.Length != vertices.Length)
            throw new ArgumentException("colours must match the vertices");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must come in threes");
        // The cast to uint catches negative indices with the same test: -1 becomes 4294967295,
        // which is past any vertex count.
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"index {i} is out of range");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        Bounds = ComputeBounds(vertices);
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Color[]? Colors { get; }
    public int[] Indices { get; }
    public Bounds Bounds { get; private set; }
    public int Version { get; private set; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// Call after editing Vertices or another array in place. Array lengths cannot change, so the
    /// constructor's length checks still hold, but edited indices are not checked again.
    /// </summary>
    public void MarkChanged()
    {
        Bounds = ComputeBounds(Vertices);
        Version++;
    }

    private static Bounds ComputeBounds(Vector3[] v)
    {
        if (v.Length == 0) return default;
        // Starts from the first vertex, not zero, so the box does not stretch to the origin: x
        // values 2 and 5 give 2 to 5.
        var min = v[0];
        var max = v[0];
        foreach (var p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds(min, max);
    }

    public override string ToString() => $"{Name} ({Vertices.Length} vertices)";
}
