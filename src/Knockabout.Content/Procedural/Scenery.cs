using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Content.Procedural;

/// <summary>Pieces every outdoor or indoor set needs: a sky dome, a sun, a camera, a looping sound, a mesh on an object.</summary>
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

    public static Light Sun(GameHost host, Transform parent, Vector3 direction, Color color, float intensity)
    {
        var o = host.Objects.Create("Sun", parent);
        o.Transform.LocalRotation = MathUtil.LookRotation(Vector3.Normalize(direction));
        var l = o.AddComponent<Light>();
        l.Color = color;
        l.Intensity = intensity;
        return l;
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
}
