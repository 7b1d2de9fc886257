using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Procedural;

/// <summary>
/// The basic shapes, centred on their origin with Y up. Round shapes put u = 0.5 on the +Z side, so
/// a face or a tie painted in the middle of a texture looks forward.
/// </summary>
public static class Meshes
{
    public static Mesh Box(Vector3 size, float uvPerMetre = 0, string name = "Box")
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size, uvPerMetre);
        return b.Build(name);
    }

    /// <summary>A box with edges rounded by <paramref name="radius"/>, each face cut into <paramref name="steps"/>² cells.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int steps = 6, string name = "RoundedBox")
    {
        var h = size * 0.5f;
        radius = MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        var inner = h - new Vector3(radius);
        var b = new MeshBuilder();
        // Each face of a subdivided cube, its points pulled onto the rounded shape.
        (Vector3 n, Vector3 up)[] faces =
        [
            (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitY, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitZ),
        ];
        foreach (var (n, up) in faces)
        {
            var right = Vector3.Cross(up, n);
            int start = b.VertexCount;
            for (int iy = 0; iy <= steps; iy++)
            {
                for (int ix = 0; ix <= steps; ix++)
                {
                    float fx = ix / (float)steps, fy = iy / (float)steps;
                    var p = (n + right * (fx * 2 - 1) + up * (fy * 2 - 1)) * h;
                    var core = Vector3.Clamp(p, -inner, inner);
                    var d = p - core;
                    var normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                    b.AddVertex(core + normal * radius, normal, new Vector2(fx, 1 - fy));
                }
            }
            int stride = steps + 1;
            for (int iy = 0; iy < steps; iy++)
            for (int ix = 0; ix < steps; ix++)
            {
                int a = start + iy * stride + ix;
                b.AddTriangle(a, a + 1, a + stride + 1);
                b.AddTriangle(a, a + stride + 1, a + stride);
            }
        }
        return b.Build(name);
    }

    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, string name = "Sphere")
    {
        var b = new MeshBuilder();
        b.AddLathe(SphereRings(radius, 0, rings, 0, 1, -MathF.PI / 2, MathF.PI / 2), segments);
        return b.Build(name);
    }

    /// <summary>A capsule along Y: <paramref name="height"/> from tip to tip (at least the diameter).</summary>
    public static Mesh Capsule(float radius, float height, int segments = 20, int capRings = 8, string name = "Capsule")
    {
        float half = MathF.Max(0, height * 0.5f - radius);
        float total = 2 * half + 2 * radius;
        float V(float y) => 1 - (y + half + radius) / total;
        var rings = new List<(float, float, float, float, float)>();
        foreach (var r in SphereRings(radius, -half, capRings, 0, 0, -MathF.PI / 2, 0)) rings.Add((r.R, r.Y, r.NR, r.NY, V(r.Y)));
        foreach (var r in SphereRings(radius, half, capRings, 0, 0, 0, MathF.PI / 2)) rings.Add((r.R, r.Y, r.NR, r.NY, V(r.Y)));
        var b = new MeshBuilder();
        b.AddLathe(rings, segments);
        return b.Build(name);
    }

    public static Mesh Cylinder(float radius, float height, int segments = 20, bool caps = true, string name = "Cylinder")
    {
        var b = new MeshBuilder();
        float h = height * 0.5f;
        b.AddLathe([(radius, -h, 1, 0, 1), (radius, h, 1, 0, 0)], segments);
        if (caps)
        {
            b.AddDisc(radius, h, true, segments);
            b.AddDisc(radius, -h, false, segments);
        }
        return b.Build(name);
    }

    /// <summary>A flat rectangle in XZ facing +Y, its UVs counting metres times <paramref name="uvPerMetre"/> (0: one tile).</summary>
    public static Mesh Plane(float width, float depth, float uvPerMetre = 0, string name = "Plane")
    {
        var b = new MeshBuilder();
        float x = width * 0.5f, z = depth * 0.5f;
        var uv = uvPerMetre > 0 ? new Vector2(width * uvPerMetre, depth * uvPerMetre) : Vector2.One;
        // Seen from above: +Z toward the bottom of the texture, +X to the right.
        b.AddQuad(new Vector3(-x, 0, z), new Vector3(x, 0, z), new Vector3(x, 0, -z), new Vector3(-x, 0, -z), Vector2.Zero, uv);
        return b.Build(name);
    }

    private static List<(float R, float Y, float NR, float NY, float V)> SphereRings(float radius, float yOffset, int rings, float v0, float v1, float from, float to)
    {
        var list = new List<(float, float, float, float, float)>();
        for (int i = 0; i <= rings; i++)
        {
            float t = i / (float)rings;
            float lat = from + (to - from) * t;
            float c = MathF.Cos(lat), s = MathF.Sin(lat);
            if (MathF.Abs(c) < 1e-6f) c = 0;
            list.Add((radius * c, yOffset + radius * s, c, s, 1 - (s * 0.5f + 0.5f) * (1 - v0 - (1 - v1)) - v0));
        }
        return list;
    }
}
