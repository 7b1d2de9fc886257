/*
 * Builds outdoor scenery from code: each helper creates scene objects under the parent it is
 * given, fills them with generated meshes, colliders, a light, a camera or a sound, and leaves the
 * host to run them. The drawn pieces pass through one shared step that attaches mesh and material.
 * The helpers don't call on each other's results, so a level may use them in any order, but the
 * sizes are related: the sky's radius of 420 has to stay inside the camera's far clip of 600. The
 * class itself keeps just the two palm materials between calls.
 */
using System.Numerics;
using Knockabout.Content.Procedural;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Content.Kit;

/// <summary>Pieces of outdoor scenery the seaside levels share: sky, sun, camera, terrain, rocks, palms, solid boxes and a looping ambience.</summary>
public static class Seaside
{
    /// <summary>
    /// Returns the renderer so that a caller can adjust it further, as the sky and terrain do to
    /// switch off shadow casting.
    /// </summary>
    public static MeshRenderer Render(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    /// <summary>A drawn box with a static collider of the same size.</summary>
    public static SceneObject SolidBox(GameHost host, string name, Transform parent, Vector3 centre, Vector3 size, Material material, float uvPerMetre = 0.5f)
    {
        var o = host.Objects.Create(name, parent);
        // Set through Position, whereas the sky and camera use LocalPosition, so centre isn't read
        // relative to the parent.
        o.Transform.Position = centre;
        Render(o, Meshes.Box(size, uvPerMetre, name), material);
        // Mesh and collider take the same size, so what is seen and what is hit agree; change both
        // together.
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>A static collider box with nothing drawn.</summary>
    public static void Solid(GameHost host, string name, Transform parent, Vector3 centre, Vector3 size)
    {
        var o = host.Objects.Create(name, parent);
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// Writes to the host's one renderer rather than to a scene object, so a later call replaces
    /// these values for everything drawn.
    /// </summary>
    public static void Atmosphere(GameHost host, Color ambient, Color fog, float fogStart, float fogEnd)
    {
        var r = host.Render;
        r.AmbientColor = ambient;
        r.FogColor = fog;
        r.FogStart = fogStart;
        r.FogEnd = fogEnd;
    }

    public static Light Sun(GameHost host, Transform parent, Vector3 direction, Color color, float intensity)
    {
        var o = host.Objects.Create("Sun", parent);
        // The light is aimed by its rotation, along direction. The vector may have any length
        // except zero, which normalises to NaN.
        o.Transform.LocalRotation = MathUtil.LookRotation(Vector3.Normalize(direction));
        var l = o.AddComponent<Light>();
        l.Color = color;
        l.Intensity = intensity;
        return l;
    }

    /// <summary>A dome of vertex colours from the horizon to the zenith, seen from inside.</summary>
    public static void Sky(GameHost host, Transform parent, Vector3 centre, Color horizon, Color zenith)
    {
        var b = new MeshBuilder();
        var rings = new List<(float, float, float, float, float)>();
        for (int i = 0; i <= 12; i++)
        {
            // Thirteen rings run from 0.15 radians below the horizon up to the zenith. The first
            // has a height of 420 × sin(-0.15), about -63, so the dome's edge lies below eye level
            // instead of ending at the horizon.
            float lat = -0.15f + (MathF.PI / 2 + 0.15f) * i / 12f;
            // Each ring holds a radius and height, then a normal negated to point inwards.
            rings.Add((420 * MathF.Cos(lat), 420 * MathF.Sin(lat), -MathF.Cos(lat), -MathF.Sin(lat), 0));
        }
        b.AddLathe(rings, 32);
        var sky = b.Build("SkyDome");
        var idx = sky.Indices;
        // Swapping two corners of each triangle reverses its winding, so that the faces show from
        // inside the dome.
        for (int i = 0; i < idx.Length; i += 3) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        var cols = new Color[sky.Vertices.Length];
        // Height sets the blend, and the 0.6 power brings the zenith colour in early: halfway up,
        // 0.5 becomes about 0.66. Vertices below the horizon clamp to 0 and take the pure horizon
        // colour.
        for (int i = 0; i < cols.Length; i++)
            cols[i] = Color.Lerp(horizon, zenith, MathF.Pow(MathUtil.Clamp01(sky.Vertices[i].Y / 420f), 0.6f));
        var dome = new Mesh("SkyDome", sky.Vertices, sky.Normals, sky.Uvs, idx, cols);
        var o = host.Objects.Create("Sky", parent);
        o.Transform.LocalPosition = centre;
        Render(o, dome, Materials.Unlit("Sky", Color.White)).CastShadows = false;
    }

    /// <summary>The main camera at <paramref name="eye"/> looking at <paramref name="look"/>.</summary>
    public static Camera Camera(GameHost host, Transform parent, Vector3 eye, Vector3 look, Color background, float fov = 50f)
    {
        var o = host.Objects.Create("Main Camera", parent);
        // The type is written with its namespace because plain Camera in an expression here means
        // this method.
        o.Tag = Engine.Rendering.Camera.MainCameraTag;
        o.Transform.LocalPosition = eye;
        // Both points are in the parent's space and must differ, or the normalised direction is
        // NaN.
        o.Transform.LocalRotation = MathUtil.LookRotation(Vector3.Normalize(look - eye));
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.NearClip = 0.1f;
        cam.FarClip = 600f;
        cam.BackgroundColor = background;
        return cam;
    }

    /// <summary>
    /// Ground shaped by a height function over a square: drawn with vertex colours by height (sand above,
    /// wet sand at the waterline, darker below), and solid as a triangle mesh.
    /// </summary>
    public static SceneObject Terrain(GameHost host, Transform parent, string name, Vector2 centre, float size, int cells,
        Func<float, float, float> height, Func<float, Color> colorAt, Texture2D? texture = null)
    {
        // A grid of cells needs one more vertex than cells along each side: 4 cells over a size of
        // 10 give 5 × 5 vertices, 2.5 apart. cells must be at least 1.
        int side = cells + 1;
        var verts = new Vector3[side * side];
        var normals = new Vector3[verts.Length];
        var uvs = new Vector2[verts.Length];
        var colors = new Color[verts.Length];
        float step = size / cells;
        for (int j = 0; j < side; j++)
            for (int i = 0; i < side; i++)
            {
                // centre is built into the vertices and the object isn't moved, so height receives
                // the same x and z that the mesh stores.
                float x = centre.X - size * 0.5f + i * step, z = centre.Y - size * 0.5f + j * step;
                float y = height(x, z);
                int k = j * side + i;
                verts[k] = new Vector3(x, y, z);
                // Differences across one unit give the slope directly, whatever the grid spacing.
                // They sample half a unit beyond the square at its edges, so height must give
                // values there too. It is called five times per vertex and should be cheap.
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
                // a and b are neighbours along X, with c and d the next row along Z. Both
                // triangles are wound so that their faces point up; a changed corner order would
                // turn them over.
                int a = j * side + i, b = a + 1, c = a + side, d = c + 1;
                idx[q++] = a; idx[q++] = c; idx[q++] = b;
                idx[q++] = b; idx[q++] = c; idx[q++] = d;
            }
        var mesh = new Mesh(name, verts, normals, uvs, idx, colors);
        var o = host.Objects.Create(name, parent);
        Render(o, mesh, Materials.New(name, Color.White, texture)).CastShadows = false;
        // The collider gets the very arrays the mesh was built from, so the ground underfoot
        // matches the ground drawn.
        o.AddComponent<MeshCollider>().SetTriangles(verts, idx);
        return o;
    }

    /// <summary>A lumpy boulder mesh.</summary>
    public static Mesh Rock(int seed, float radius)
    {
        var m = Meshes.Sphere(radius, 12, 8, "Rock" + seed);
        // Works on a copy so the sphere's own vertex array isn't changed.
        var v = (Vector3[])m.Vertices.Clone();
        for (int i = 0; i < v.Length; i++)
        {
            var d = Vector3.Normalize(v[i]);
            // The noise depends on direction and seed alone, so vertices that share a position
            // move together and the surface doesn't split. A value of 0.5 leaves the radius as it
            // was, before the height is flattened to 70%.
            float n = Noise.Fbm(d.X * 2 + seed, d.Y * 2 + d.Z * 3, seed, 3);
            v[i] *= 0.75f + 0.5f * n;
            v[i].Y *= 0.7f;
        }
        return new Mesh(m.Name, v, m.Normals, m.Uvs, m.Indices);
    }

    /// <summary>
    /// Both palm materials are made when the first palm needs them and then shared, so changing one
    /// changes every palm.
    /// </summary>
    private static readonly Lazy<Material> PalmTrunk = new(() => Materials.New("PalmTrunk", new Color(0.5f, 0.38f, 0.24f), Textures.Concrete));
    private static readonly Lazy<Material> PalmLeaves = new(() => Materials.New("PalmLeaves", new Color(0.22f, 0.52f, 0.2f)));

    /// <summary>A palm: a leaning trunk of stacked segments and a crown of drooping fronds.</summary>
    public static void Palm(GameHost host, Transform parent, Vector3 foot, int seed)
    {
        // All variation comes from this generator in a fixed order: lean, yaw, then one draw per
        // frond. An extra draw in between would reshape existing palms.
        var rng = new Random(seed);
        var trunk = new MeshBuilder();
        float lean = 0.08f + (float)rng.NextDouble() * 0.1f;
        float yaw = (float)rng.NextDouble() * MathF.Tau;
        var dir = new Vector3(MathF.Cos(yaw) * lean, 1, MathF.Sin(yaw) * lean);
        var top = Vector3.Zero;
        for (int i = 0; i < 7; i++)
        {
            // Segments are 0.9 tall but 0.85 apart, so they overlap slightly. The added i² term
            // bends the trunk further over as it rises, and top ends at the last segment's upper
            // end, where the crown starts.
            var p = dir * (i * 0.85f + 0.4f);
            p.X += dir.X * i * i * 0.08f; p.Z += dir.Z * i * i * 0.08f;
            trunk.Transform = Matrix4x4.CreateTranslation(p);
            trunk.AddMesh(Meshes.Cylinder(0.2f - i * 0.015f, 0.9f, 8));
            top = p + new Vector3(0, 0.45f, 0);
        }
        var fronds = new MeshBuilder();
        for (int f = 0; f < 7; f++)
        {
            // Fronds are about 0.9 radians apart and shift by less than 0.4, so they stay in order
            // and never coincide.
            float a = f / 7f * MathF.Tau + (float)rng.NextDouble() * 0.4f;
            var out1 = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var side = Vector3.Cross(out1, Vector3.UnitY) * 0.35f;
            var mid = top + out1 * 1.3f + new Vector3(0, 0.25f, 0);
            var tip = top + out1 * 2.5f - new Vector3(0, 0.7f, 0);
            fronds.AddQuad(top - side * 0.3f, top + side * 0.3f, mid + side, mid - side);
            fronds.AddQuad(mid - side, mid + side, tip + side * 0.1f, tip - side * 0.1f);
        }
        var o = host.Objects.Create("Palm", parent);
        o.Transform.Position = foot;
        Render(o, trunk.Build("PalmTrunk"), PalmTrunk.Value);
        // The crown is a child with its own renderer because it needs another material; its points
        // are already in the palm's space.
        var crown = host.Objects.Create("Fronds", o.Transform);
        Render(crown, fronds.Build("PalmFronds"), PalmLeaves.Value);
    }

    /// <summary>A looping 2D ambience, routed into the level's outdoor group (or later, by the level kit).</summary>
    public static AudioSource Ambience(GameHost host, Transform parent, SynthSound sound, AudioMixerGroup? outdoor, float volume = 0.5f)
    {
        var o = host.Objects.Create("Ambience", parent);
        var src = o.AddComponent<AudioSource>();
        src.Clip = SoundClips.Of(sound);
        src.Loop = true;
        src.SpatialBlend = 0;
        src.Volume = volume;
        src.OutputGroup = outdoor;
        return src;
    }
}
