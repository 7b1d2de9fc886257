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

        var depth = new float[size * size];
        Array.Fill(depth, float.MinValue);
        var colour = new Color[size * size];
        Span<Vector3> s = stackalloc Vector3[3];
        Span<Color> vc = stackalloc Color[3];
        Span<Vector2> uv = stackalloc Vector2[3];
        foreach (var (mesh, material, m) in parts)
        {
            var verts = mesh.Vertices;
            var idx = mesh.Indices;
            var baseColour = Base(material);
            // The same texture the renderer lays on, at the material's scale: the picture shows what the shop shows.
            var tex = material.MainTexture is { } t && t.Pixels.Length >= t.Width * t.Height * 4 && t.Width > 0 ? t : null;
            bool hasUv = mesh.Uvs.Length == verts.Length;
            for (int tri = 0; tri + 2 < idx.Length; tri += 3)
            {
                for (int k = 0; k < 3; k++)
                {
                    int vi = idx[tri + k];
                    var p = Vector3.Transform(verts[vi], m) - centre;
                    // Picture rows run downward; nearer points have larger z.
                    s[k] = new Vector3(size * 0.5f + p.X * scale, size * 0.5f - p.Y * scale, p.Z);
                    var c = mesh.Colors is { } cols && vi < cols.Length ? cols[vi] : Color.White;
                    vc[k] = new Color(baseColour.R * c.R, baseColour.G * c.G, baseColour.B * c.B, 1);
                    uv[k] = hasUv ? mesh.Uvs[vi] * material.TextureScale : Vector2.Zero;
                }
                var face = Vector3.Cross(Vector3.Transform(verts[idx[tri + 1]], m) - Vector3.Transform(verts[idx[tri]], m),
                    Vector3.Transform(verts[idx[tri + 2]], m) - Vector3.Transform(verts[idx[tri]], m));
                if (face.LengthSquared() < 1e-12f) continue;
                var n = Vector3.Normalize(face);
                if (n.Z < 0) n = -n; // seen from the front whichever way it was wound
                float light = material.Shading == ShadingMode.Unlit ? 1f : 0.38f + 0.62f * MathF.Max(0, Vector3.Dot(n, Light));
                Fill(s, vc, uv, light, tex, depth, colour, size);
            }
        }

        for (int y = 0; y < size; y++)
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

    private static void Fill(ReadOnlySpan<Vector3> v, ReadOnlySpan<Color> vc, ReadOnlySpan<Vector2> uv, float light, Texture2D? tex,
        float[] depth, Color[] pixels, int size)
    {
        Vector3 a = v[0], b = v[1], c = v[2];
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f) return;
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
                float r = w0 * vc[0].R + w1 * vc[1].R + w2 * vc[2].R;
                float g = w0 * vc[0].G + w1 * vc[1].G + w2 * vc[2].G;
                float bl = w0 * vc[0].B + w1 * vc[1].B + w2 * vc[2].B;
                if (tex is not null)
                {
                    var t = Sample(tex, w0 * uv[0] + w1 * uv[1] + w2 * uv[2]);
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
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (nx >= 0 && ny >= 0 && nx < size && ny < size && depth[ny * size + nx] != float.MinValue) return true;
            }
        return false;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255 + 0.5f), 0, 255);
}
