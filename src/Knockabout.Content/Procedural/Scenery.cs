using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Content.Procedural;

/// <summary>
/// The scenery kit every set is made with, indoors or out: the light and fog, a sun, a sky dome, the main
/// camera, a looping sound heard everywhere, a mesh on an object, static boxes (drawn or not), ground
/// shaped by a height function and lumpy rocks.
/// </summary>
public static class Scenery
{
    public static MeshRenderer Renderer(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    /// <summary>A mesh on a new object, placed in the world.</summary>
    public static SceneObject Piece(GameHost host, string name, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null, Transform? parent = null)
    {
        var o = host.Objects.Create(name, parent);
        o.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        Renderer(o, mesh, material);
        return o;
    }

    /// <summary>A static box collider on its own object, with nothing drawn: the solid part of scenery drawn otherwise.</summary>
    public static BoxCollider StaticBox(GameHost host, string name, Vector3 center, Vector3 size, Quaternion? rotation = null, Transform? parent = null)
    {
        var obj = host.Objects.Create(name, parent);
        obj.Transform.SetPositionAndRotation(center, rotation ?? Quaternion.Identity);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A drawn box with a static collider of the same size.</summary>
    public static SceneObject SolidBox(GameHost host, string name, Transform parent, Vector3 center, Vector3 size, Material material, float uvPerMetre = 0.5f)
    {
        var o = Piece(host, name, Meshes.Box(size, uvPerMetre, name), material, center, parent: parent);
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>The set's ambient light and its fog.</summary>
    public static void Atmosphere(GameHost host, Color ambient, Color fog, float fogStart, float fogEnd)
    {
        var r = host.Render;
        r.AmbientColor = ambient;
        r.FogColor = fog;
        r.FogStart = fogStart;
        r.FogEnd = fogEnd;
    }

    public static Light Sun(GameHost host, Transform parent, Vector3 direction, Color color, float intensity, string name = "Sun")
    {
        var o = host.Objects.Create(name, parent);
        o.Transform.LocalRotation = MathUtil.LookRotation(Vector3.Normalize(direction));
        var l = o.AddComponent<Light>();
        l.Color = color;
        l.Intensity = intensity;
        return l;
    }

    /// <summary>A dome of vertex colours from the horizon up to the zenith, seen from inside.</summary>
    public static SceneObject SkyDome(GameHost host, Transform parent, Vector3 center, Color horizon, Color zenith, float radius = 420, float exponent = 0.6f)
    {
        var b = new MeshBuilder();
        var rings = new List<(float, float, float, float, float)>();
        for (int i = 0; i <= 12; i++)
        {
            float lat = -0.15f + (MathF.PI / 2 + 0.15f) * i / 12f;
            rings.Add((radius * MathF.Cos(lat), radius * MathF.Sin(lat), -MathF.Cos(lat), -MathF.Sin(lat), 0));
        }
        b.AddLathe(rings, 32);
        var sky = b.Build("SkyDome");
        var idx = sky.Indices;
        for (int i = 0; i < idx.Length; i += 3) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        var cols = new Color[sky.Vertices.Length];
        for (int i = 0; i < cols.Length; i++)
            cols[i] = Color.Lerp(horizon, zenith, MathF.Pow(MathUtil.Clamp01(sky.Vertices[i].Y / radius), exponent));
        var dome = new Mesh("SkyDome", sky.Vertices, sky.Normals, sky.Uvs, idx, cols);
        var o = host.Objects.Create("Sky", parent);
        o.Transform.LocalPosition = center;
        Renderer(o, dome, Materials.Unlit("Sky", Color.White)).CastShadows = false;
        return o;
    }

    /// <summary>The main camera (tag "MainCamera") at an eye point looking at a point.</summary>
    public static Camera MainCamera(GameHost host, Transform parent, Vector3 eye, Vector3 look, float fieldOfView, Color background, float far = 600)
    {
        var o = host.Objects.Create("Main Camera", parent);
        o.Tag = Camera.MainCameraTag;
        o.Transform.SetPositionAndRotation(eye, MathUtil.LookRotation(Vector3.Normalize(look - eye)));
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.NearClip = 0.1f;
        cam.FarClip = far;
        cam.BackgroundColor = background;
        return cam;
    }

    /// <summary>A looping sound heard everywhere alike (its level routes it into a mixer group).</summary>
    public static AudioSource Ambience(GameHost host, Transform parent, string name, SynthSound sound, float volume)
    {
        var o = host.Objects.Create(name, parent);
        var src = o.AddComponent<AudioSource>();
        src.Clip = SoundClips.Of(sound);
        src.Loop = true;
        src.SpatialBlend = 0;
        src.Volume = volume;
        return src;
    }

    /// <summary>
    /// Ground shaped by a height function over a square: drawn with vertex colours by height (sand above,
    /// wet sand at the waterline, darker below), and solid as a triangle mesh.
    /// </summary>
    public static SceneObject Terrain(GameHost host, Transform parent, string name, Vector2 centre, float size, int cells,
        Func<float, float, float> height, Func<float, Color> colorAt, Texture2D? texture = null)
    {
        int side = cells + 1;
        var verts = new Vector3[side * side];
        var normals = new Vector3[verts.Length];
        var uvs = new Vector2[verts.Length];
        var colors = new Color[verts.Length];
        float step = size / cells;
        for (int j = 0; j < side; j++)
            for (int i = 0; i < side; i++)
            {
                float x = centre.X - size * 0.5f + i * step, z = centre.Y - size * 0.5f + j * step;
                float y = height(x, z);
                int k = j * side + i;
                verts[k] = new Vector3(x, y, z);
                float hx = height(x + 0.5f, z) - height(x - 0.5f, z), hz = height(x, z + 0.5f) - height(x, z - 0.5f);
                normals[k] = Vector3.Normalize(new Vector3(-hx, 1f, -hz));
                uvs[k] = new Vector2(x, z) * 0.25f;
                colors[k] = colorAt(y);
            }
        var idx = new int[cells * cells * 6];
        int q = 0;
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                int a = j * side + i, b = a + 1, c = a + side, d = c + 1;
                idx[q++] = a; idx[q++] = c; idx[q++] = b;
                idx[q++] = b; idx[q++] = c; idx[q++] = d;
            }
        var mesh = new Mesh(name, verts, normals, uvs, idx, colors);
        var o = host.Objects.Create(name, parent);
        Renderer(o, mesh, Materials.New(name, Color.White, texture)).CastShadows = false;
        o.AddComponent<MeshCollider>().SetTriangles(verts, idx);
        return o;
    }

    /// <summary>A lumpy boulder mesh.</summary>
    public static Mesh Rock(int seed, float radius)
    {
        var m = Meshes.Sphere(radius, 12, 8, "Rock" + seed);
        var v = (Vector3[])m.Vertices.Clone();
        for (int i = 0; i < v.Length; i++)
        {
            var d = Vector3.Normalize(v[i]);
            float n = Noise.Fbm(d.X * 2 + seed, d.Y * 2 + d.Z * 3, seed, 3);
            v[i] *= 0.75f + 0.5f * n;
            v[i].Y *= 0.7f;
        }
        return new Mesh(m.Name, v, m.Normals, m.Uvs, m.Indices);
    }
}
