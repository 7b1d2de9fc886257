using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Procedural;

/// <summary>
/// Collects triangles for a <see cref="Mesh"/>. Quads are given counter-clockwise as seen from outside
/// (bottom left, bottom right, top right, top left); a texture's top row maps to v = 0.
/// Everything added goes through <see cref="Transform"/>, so parts can be placed and merged.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _col = new();
    private readonly List<int> _idx = new();
    private bool _hasColors;

    /// <summary>Applied to every vertex added from now on.</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    /// <summary>Vertex colour of what is added from now on.</summary>
    public Color VertexColor
    {
        get => _color;
        set
        {
            _color = value;
            if (value != Color.White) _hasColors = true;
        }
    }

    private Color _color = Color.White;

    public int VertexCount => _pos.Count;

    public int AddVertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        _pos.Add(Vector3.Transform(p, Transform));
        var tn = Vector3.TransformNormal(n, Transform);
        _nrm.Add(tn.LengthSquared() > 0 ? Vector3.Normalize(tn) : Vector3.UnitY);
        _uv.Add(uv);
        _col.Add(_color);
        return _pos.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        // A mirroring transform turns the winding inside out; flip it back.
        if (Transform.GetDeterminant() < 0) (b, c) = (c, b);
        _idx.Add(a);
        _idx.Add(b);
        _idx.Add(c);
    }

    /// <summary>A flat quad, corners counter-clockwise from outside, UVs spanning <paramref name="uvMin"/>..<paramref name="uvMax"/>.</summary>
    public void AddQuad(Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, Vector2 uvMin, Vector2 uvMax)
    {
        var n = Vector3.Normalize(Vector3.Cross(br - bl, tl - bl));
        int a = AddVertex(bl, n, new Vector2(uvMin.X, uvMax.Y));
        int b = AddVertex(br, n, new Vector2(uvMax.X, uvMax.Y));
        int c = AddVertex(tr, n, new Vector2(uvMax.X, uvMin.Y));
        int d = AddVertex(tl, n, new Vector2(uvMin.X, uvMin.Y));
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public void AddQuad(Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl) => AddQuad(bl, br, tr, tl, Vector2.Zero, Vector2.One);

    /// <summary>
    /// An axis-aligned box. With <paramref name="uvPerMetre"/> above 0 each face's UVs count metres
    /// times it (for tiling textures); otherwise every face spans the whole texture.
    /// </summary>
    public void AddBox(Vector3 center, Vector3 size, float uvPerMetre = 0, bool top = true, bool bottom = true)
    {
        var h = size * 0.5f;
        Face(Vector3.UnitZ, Vector3.UnitY, h.Z, h.X, h.Y);
        Face(-Vector3.UnitZ, Vector3.UnitY, h.Z, h.X, h.Y);
        Face(Vector3.UnitX, Vector3.UnitY, h.X, h.Z, h.Y);
        Face(-Vector3.UnitX, Vector3.UnitY, h.X, h.Z, h.Y);
        if (top) Face(Vector3.UnitY, -Vector3.UnitZ, h.Y, h.X, h.Z);
        if (bottom) Face(-Vector3.UnitY, Vector3.UnitZ, h.Y, h.X, h.Z);

        void Face(Vector3 n, Vector3 up, float depth, float halfW, float halfH)
        {
            var right = Vector3.Cross(up, n);
            var c = center + n * depth;
            var r = right * halfW;
            var u = up * halfH;
            var uvMax = uvPerMetre > 0 ? new Vector2(halfW * 2 * uvPerMetre, halfH * 2 * uvPerMetre) : Vector2.One;
            AddQuad(c - r - u, c + r - u, c + r + u, c - r + u, Vector2.Zero, uvMax);
        }
    }

    /// <summary>
    /// A surface of revolution about the Y axis. Each ring is (radius, height, normal radius, normal
    /// height, v), listed bottom to top; u runs once around with u = 0.5 facing +Z.
    /// </summary>
    public void AddLathe(IReadOnlyList<(float R, float Y, float NR, float NY, float V)> rings, int segments, float uScale = 1)
    {
        int start = VertexCount;
        for (int i = 0; i < rings.Count; i++)
        {
            var ring = rings[i];
            for (int j = 0; j <= segments; j++)
            {
                float t = j / (float)segments;
                float phi = (t - 0.5f) * MathF.Tau;
                float s = MathF.Sin(phi), c = MathF.Cos(phi);
                AddVertex(new Vector3(ring.R * s, ring.Y, ring.R * c), new Vector3(ring.NR * s, ring.NY, ring.NR * c), new Vector2(t * uScale, ring.V));
            }
        }
        int stride = segments + 1;
        for (int i = 0; i + 1 < rings.Count; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                int a = start + i * stride + j, b = a + 1, d = a + stride, c = d + 1;
                // Rings that shrink to a point make degenerate triangles; skip them.
                if (rings[i].R > 1e-5f || rings[i + 1].R > 1e-5f)
                {
                    if (rings[i].R > 1e-5f) AddTriangle(a, b, c);
                    if (rings[i + 1].R > 1e-5f) AddTriangle(a, c, d);
                }
            }
        }
    }

    /// <summary>A flat disc facing up (+Y) or down at height <paramref name="y"/>.</summary>
    public void AddDisc(float radius, float y, bool facingUp, int segments)
    {
        var n = facingUp ? Vector3.UnitY : -Vector3.UnitY;
        int center = AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            float phi = j / (float)segments * MathF.Tau;
            float s = MathF.Sin(phi), c = MathF.Cos(phi);
            AddVertex(new Vector3(radius * s, y, radius * c), n, new Vector2(0.5f + 0.5f * s, 0.5f - 0.5f * c));
        }
        for (int j = 0; j < segments; j++)
        {
            // Seen from above, increasing phi (from +Z toward +X) runs counter-clockwise.
            if (facingUp) AddTriangle(center, first + j, first + j + 1);
            else AddTriangle(center, first + j + 1, first + j);
        }
    }

    /// <summary>Adds another mesh as it is (through <see cref="Transform"/>).</summary>
    public void AddMesh(Mesh mesh)
    {
        int start = VertexCount;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            if (mesh.Colors is not null) VertexColor = mesh.Colors[i];
            AddVertex(mesh.Vertices[i], mesh.Normals[i], mesh.Uvs[i]);
        }
        for (int i = 0; i < mesh.Indices.Length; i += 3)
            AddTriangle(start + mesh.Indices[i], start + mesh.Indices[i + 1], start + mesh.Indices[i + 2]);
    }

    public Mesh Build(string name) =>
        new(name, _pos.ToArray(), _nrm.ToArray(), _uv.ToArray(), _idx.ToArray(), _hasColors ? _col.ToArray() : null);
}
