using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Content.Procedural;

/// <summary>
/// A picture of a model drawn from its own meshes: every mesh renderer under an object, seen from a
/// three-quarter view, lit from above left, in its vertex colours and texture, with a light outline (it is shown on a dark screen) on a clear background. Drawn on the
/// CPU, so it needs no window and comes out the same headless; made once per model and kept.
/// </summary>
public static class ModelPicture
{
    /// <summary>
    /// Compared with normals in view space, so the light stays at the viewer's upper left whatever
    /// the yaw and pitch.
    /// </summary>
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.5f, 0.8f, 0.6f));

    /// <summary>Draws what renders under <paramref name="model"/> (in its own frame) into a square picture.</summary>
    public static Texture2D Draw(SceneObject model, string name, int size = 256, float yawDegrees = 35f, float pitchDegrees = 22f)
    {
        ArgumentNullException.ThrowIfNull(model);
        var toModel = Matrix4x4.Invert(model.Transform.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
        var view = Matrix4x4.CreateRotationY(yawDegrees * MathUtil.Deg2Rad) * Matrix4x4.CreateRotationX(pitchDegrees * MathUtil.Deg2Rad);
        var parts = new List<(Mesh Mesh, Material Material, Matrix4x4 ToView)>();
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is null || r.Material is null || !r.SceneObject.ActiveInHierarchy) continue;
            parts.Add((r.Mesh, r.Material, r.Transform.LocalToWorld * toModel * view));
        }

        // Fit the whole model into the picture with a margin.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (mesh, _, m) in parts)
            foreach (var v in mesh.Vertices)
            {
                var p = Vector3.Transform(v, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        var picture = new Texture2D(name, size, size) { Repeat = false };
        if (parts.Count == 0) return picture;
        var centre = (min + max) * 0.5f;
        float extent = MathF.Max(max.X - min.X, max.Y - min.Y);
        float scale = size * 0.66f / MathF.Max(1e-4f, extent);

        // The triangles in picture space, worked out once; then the picture is drawn in bands of rows on
        // the cores at hand (each band takes every triangle in the same order and writes only its own rows,
        // so the picture comes out as one pass would draw it). The first level's load draws a picture of
        // every weapon and map in the shops.
        var tris = new List<Tri>();
        foreach (var (mesh, material, m) in parts)
        {
            var verts = mesh.Vertices;
            var idx = mesh.Indices;
            var baseColour = Base(material);
            // The same texture the renderer lays on, at the material's scale: the picture shows what the shop shows.
            var tex = material.MainTexture is { } t && t.Pixels.Length >= t.Width * t.Height * 4 && t.Width > 0 ? t : null;
            bool hasUv = mesh.Uvs.Length == verts.Length;
            var placed = new Vector3[verts.Length];
            for (int i = 0; i < verts.Length; i++) placed[i] = Vector3.Transform(verts[i], m);
            for (int tri = 0; tri + 2 < idx.Length; tri += 3)
            {
                var tr = new Tri { Texture = tex };
                for (int k = 0; k < 3; k++)
                {
                    int vi = idx[tri + k];
                    var p = placed[vi] - centre;
                    // Picture rows run downward; nearer points have larger z.
                    tr[k] = new Vector3(size * 0.5f + p.X * scale, size * 0.5f - p.Y * scale, p.Z);
                    var c = mesh.Colors is { } cols && vi < cols.Length ? cols[vi] : Color.White;
                    tr.SetColour(k, new Color(baseColour.R * c.R, baseColour.G * c.G, baseColour.B * c.B, 1));
                    tr.SetUv(k, hasUv ? mesh.Uvs[vi] * material.TextureScale : Vector2.Zero);
                }
                var face = Vector3.Cross(placed[idx[tri + 1]] - placed[idx[tri]], placed[idx[tri + 2]] - placed[idx[tri]]);
                if (face.LengthSquared() < 1e-12f) continue;
                var n = Vector3.Normalize(face);
                if (n.Z < 0) n = -n; // seen from the front whichever way it was wound
                tr.Light = material.Shading == ShadingMode.Unlit ? 1f : 0.38f + 0.62f * MathF.Max(0, Vector3.Dot(n, Light));
                tris.Add(tr);
            }
        }

        var depth = new float[size * size];
        Array.Fill(depth, float.MinValue);
        var colour = new Color[size * size];
        int bands = Math.Clamp(Environment.ProcessorCount, 1, 8);
        int rows = (size + bands - 1) / bands;
        Parallel.For(0, bands, band =>
        {
            int y0 = band * rows, y1 = Math.Min(size, y0 + rows) - 1;
            foreach (var tr in tris) Fill(tr, depth, colour, size, y0, y1);
        });
        // The light outline: the clear pixels within two of the model's.
        Parallel.For(0, bands, band =>
        {
            int y0 = band * rows, y1 = Math.Min(size, y0 + rows);
            for (int y = y0; y < y1; y++)
                for (int x = 0; x < size; x++)
                {
                    int i = y * size + x;
                    if (depth[i] != float.MinValue)
                    {
                        var c = colour[i];
                        picture.SetPixel(x, y, ToByte(c.R), ToByte(c.G), ToByte(c.B));
                    }
                    else if (Near(depth, x, y, size))
                        picture.SetPixel(x, y, 255, 236, 190, 255);
                    else
                        picture.SetPixel(x, y, 0, 0, 0, 0);
                }
        });
        picture.MarkChanged();
        return picture;
    }

    // The material's own colour, with its glow where it is lit (the texture and vertex colours come per pixel).
    private static Color Base(Material m)
    {
        var c = m.Color;
        if (m.Shading == ShadingMode.Unlit) return c;
        return new Color(MathF.Min(1, c.R + m.Emission.R), MathF.Min(1, c.G + m.Emission.G), MathF.Min(1, c.B + m.Emission.B), 1);
    }

    // A triangle in picture space: its corners, their colours and texture coordinates, its light.
    private struct Tri
    {
        public Vector3 A, B, C;
        public Color CA, CB, CC;
        public Vector2 UA, UB, UC;
        public float Light;
        public Texture2D? Texture;

        public Vector3 this[int k]
        {
            readonly get => k == 0 ? A : k == 1 ? B : C;
            set { if (k == 0) A = value; else if (k == 1) B = value; else C = value; }
        }

        public void SetColour(int k, Color c) { if (k == 0) CA = c; else if (k == 1) CB = c; else CC = c; }
        public void SetUv(int k, Vector2 uv) { if (k == 0) UA = uv; else if (k == 1) UB = uv; else UC = uv; }
    }

    // Fills the rows rowMin..rowMax (inclusive) of one triangle.
    private static void Fill(in Tri tr, float[] depth, Color[] pixels, int size, int rowMin, int rowMax)
    {
        Vector3 a = tr.A, b = tr.B, c = tr.C;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(rowMin, Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)))));
        int y1 = Math.Min(rowMax, Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)))));
        if (y0 > y1) return;
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f) return;
        float light = tr.Light;
        var tex = tr.Texture;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                float w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                float w2 = 1 - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int i = y * size + x;
                if (z <= depth[i]) continue;
                depth[i] = z;
                float r = w0 * tr.CA.R + w1 * tr.CB.R + w2 * tr.CC.R;
                float g = w0 * tr.CA.G + w1 * tr.CB.G + w2 * tr.CC.G;
                float bl = w0 * tr.CA.B + w1 * tr.CB.B + w2 * tr.CC.B;
                if (tex is not null)
                {
                    var t = Sample(tex, w0 * tr.UA + w1 * tr.UB + w2 * tr.UC);
                    r *= t.R;
                    g *= t.G;
                    bl *= t.B;
                }
                pixels[i] = new Color(r * light, g * light, bl * light, 1);
            }
    }

    // The nearest texel, the texture repeating as the renderer repeats it.
    private static Color Sample(Texture2D tex, Vector2 uv)
    {
        float u = uv.X - MathF.Floor(uv.X), w = uv.Y - MathF.Floor(uv.Y);
        int tx = Math.Clamp((int)(u * tex.Width), 0, tex.Width - 1);
        int ty = Math.Clamp((int)(w * tex.Height), 0, tex.Height - 1);
        int o = (ty * tex.Width + tx) * 4;
        var p = tex.Pixels;
        return new Color(p[o] / 255f, p[o + 1] / 255f, p[o + 2] / 255f, 1);
    }

    private static bool Near(float[] depth, int x, int y, int size)
    {
        // Called for empty pixels only, so a covered one within two steps, diagonals included,
        // makes a two-pixel outline outside the shape.
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (nx >= 0 && ny >= 0 && nx < size && ny < size && depth[ny * size + nx] != float.MinValue) return true;
            }
        return false;
    }

    /// <summary>
    /// Adding 0.5 rounds to nearest: 0.5 becomes 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255 + 0.5f), 0, 255);
}
