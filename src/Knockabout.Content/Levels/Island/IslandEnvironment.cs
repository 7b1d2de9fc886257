using System.Numerics;
using Knockabout.Content.Kit;
using Knockabout.Content.Procedural;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Water;

namespace Knockabout.Content.Levels.Island;

/// <summary>
/// A sandy island in a warm sea: a rocky headland runs out from the beach, six metres above the water,
/// and the boss stands at its tip with the sea behind him. The camera stands on the headland looking out
/// to sea; a good hit throws him off the tip, onto the rocks at its foot or into the deep water beyond.
/// Palms and a lighthouse on the beach, boulders in the shallows, flotsam on the swell.
/// </summary>
public static class IslandEnvironment
{
    public const float CliffHeight = 6f;
    public const float CliffTipZ = 17.5f;
    public const float CliffHalfWidth = 6f;
    /// <summary>The island's main beach, off to the left of the view, with the palms and the lighthouse.</summary>
    public static readonly Vector2 IslandCentre = new(-34, 22);

    /// <summary>The land the headland runs out from, behind the camera.</summary>
    public static readonly Vector2 NeckCentre = new(0, -22);

    public const float SeaBedHeight = -9f;

    /// <summary>Height of the sand and sea floor: two low mounds that shelve into the sea past their beaches.</summary>
    public static float Floor(float x, float z)
    {
        float h = MathF.Max(Mound(x, z, IslandCentre, 20), Mound(x, z, NeckCentre, 18));
        float dunes = (Noise.Fbm(x * 0.08f, z * 0.08f, 11, 3) - 0.5f) * 0.8f;
        return MathF.Max(SeaBedHeight, h + dunes * MathUtil.Clamp01(h));
    }

    private static float Mound(float x, float z, Vector2 centre, float flat)
    {
        float r = Vector2.Distance(new Vector2(x, z), centre);
        return r < flat ? 1.6f : 1.6f - (r - flat) * 0.45f;
    }

    public static SeasideLayout Build(GameHost host, AudioMixerGroup? outdoor = null)
    {
        var root = host.Objects.Create("Island").Transform;
        Scenery.Atmosphere(host, new Color(0.5f, 0.55f, 0.62f), new Color(0.76f, 0.86f, 0.94f), 60f, 260f);
        // High, near noon: the cliff's shadow stays short, so the water at its foot, where he falls in, is in the sun.
        Scenery.Sun(host, root, new Vector3(0.4f, -0.86f, 0.3f), new Color(1f, 0.95f, 0.82f), 1.1f);
        Scenery.SkyDome(host, root, new Vector3(0, 0, 40), new Color(0.78f, 0.88f, 0.95f), new Color(0.25f, 0.5f, 0.88f));

        var sandLight = new Color(0.93f, 0.84f, 0.62f);
        var sandWet = new Color(0.7f, 0.6f, 0.42f);
        var seabed = new Color(0.55f, 0.55f, 0.45f);
        Scenery.Terrain(host, root, "Sand", new Vector2(0, 30), 220, 70, Floor,
            y => y > 0.4f ? sandLight : y > -0.6f ? Color.Lerp(sandWet, sandLight, (y + 0.6f)) : Color.Lerp(seabed, sandWet, MathUtil.Clamp01((y + 6) / 5.4f)),
            Textures.Concrete);

        // The deep sea floor is flat at the floor's lowest: a solid slab under the sand's triangles there, so a
        // weapon or a can that sinks onto it does not slip between them and out of the world.
        Scenery.StaticBox(host, "SeaBed", new Vector3(0, SeaBedHeight - 1, 30), new Vector3(220, 2, 220), parent: root);

        var water = WaterKit.Sea(host, root, new Vector3(0, 0, 40), new Vector2(420, 420), 12, outdoor, Floor,
            deep: new Color(0.04f, 0.3f, 0.45f, 0.84f), shallow: new Color(0.25f, 0.75f, 0.72f, 0.4f));

        AddHeadland(host, root);
        AddBeach(host, root);
        var camera = Scenery.MainCamera(host, root, new Vector3(1.3f, CliffHeight + 2.6f, 10.4f),
            new Vector3(-0.6f, CliffHeight + 0.9f, CliffTipZ + 3.5f), 50f, new Color(0.62f, 0.78f, 0.93f));
        // 1.4 m back from the tip: room for a step back that catches a throw (at 0.9 m a step found the sea).
        var feet = new Vector3(0, CliffHeight, CliffTipZ - 1.4f);
        return new SeasideLayout(feet, Vector3.UnitZ, camera, water, root);
    }

    private static void AddHeadland(GameHost host, Transform root)
    {
        var rock = Materials.New("CliffRock", new Color(0.62f, 0.56f, 0.5f), Textures.Concrete, 0.6f);
        var grass = Materials.New("CliffTop", new Color(0.55f, 0.62f, 0.35f), Textures.Concrete, 0.4f);
        float back = -8f, length = CliffTipZ - back;
        // The body of the headland, sunk well into the sand and the sea floor.
        Scenery.SolidBox(host, "Headland", root, new Vector3(0, (CliffHeight - 9) * 0.5f, back + length * 0.5f), new Vector3(CliffHalfWidth * 2, CliffHeight + 9, length), rock);
        var top = host.Objects.Create("HeadlandTop", root);
        top.Transform.Position = new Vector3(0, CliffHeight + 0.01f, back + length * 0.5f - 0.2f);
        Scenery.Renderer(top, Meshes.Plane(CliffHalfWidth * 2 - 0.4f, length - 0.8f, 0.3f), grass).CastShadows = false;
        // Tumbled rocks at the foot of the tip: a fall that drops short lands on them.
        var batch = new StaticBatch();
        var boulder = Materials.New("Boulder", new Color(0.5f, 0.47f, 0.43f), Textures.Concrete);
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 7; i++)
            {
                float x = -5f + i * 1.7f + row * 0.8f;
                batch.Add(Scenery.Rock(i + 3 + row * 7, 1.0f + ((i + row) % 3) * 0.2f), boulder, Matrix4x4.CreateTranslation(x, 0.75f - row * 0.3f, CliffTipZ + 0.6f + row * 1.3f));
            }
        batch.Build(host, "FootRocks", root);
        // Their top stands clear of the water, so a boss lying on them is not in the sea.
        Scenery.StaticBox(host, "FootRocksSolid", new Vector3(0, 0.1f, CliffTipZ + 1.25f), new Vector3(12.5f, 2.2f, 2.5f), parent: root);
        // Rocks along the sides of the headland where it meets the surf.
        var side = new StaticBatch();
        for (int i = 0; i < 10; i++)
            foreach (var sx in new[] { -1f, 1f })
                side.Add(Scenery.Rock(20 + i, 1.1f + (i % 2) * 0.4f), boulder, Matrix4x4.CreateTranslation(sx * (CliffHalfWidth + 0.5f), -0.2f, CliffTipZ - 2 - i * 2.3f));
        side.Build(host, "SideRocks", root);
    }

    private static void AddBeach(GameHost host, Transform root)
    {
        int seed = 5;
        foreach (var (x, z) in new (float, float)[] { (-16, 14), (-18, 30), (-24, 36), (-28, 6), (-14, 22), (-36, 28), (-10, -12), (12, -14), (-14, -26), (10, -28) })
            Palm(host, root, new Vector3(x, Floor(x, z) - 0.1f, z), seed++);

        // A lighthouse on the beach to the left: white tower, red band, lamp room.
        var white = Materials.New("LighthouseWhite", new Color(0.95f, 0.95f, 0.92f), Textures.Concrete, 0.5f);
        var red = Materials.New("LighthouseRed", new Color(0.8f, 0.12f, 0.1f));
        var glass = Materials.Unlit("LighthouseLamp", new Color(1f, 0.95f, 0.7f));
        var lx = -26f; var lz = 38f;
        float ground = Floor(lx, lz);
        var tower = host.Objects.Create("Lighthouse", root);
        tower.Transform.Position = new Vector3(lx, ground, lz);
        var body = new MeshBuilder();
        body.AddLathe([(1.6f, 0, 1, 0, 0), (1.1f, 11, 1, 0.05f, 1)], 20);
        Scenery.Renderer(tower, body.Build("LighthouseTower"), white);
        var band = host.Objects.Create("Band", tower.Transform);
        band.Transform.LocalPosition = new Vector3(0, 6, 0);
        Scenery.Renderer(band, Meshes.Cylinder(1.36f, 1.6f, 20), red);
        var lamp = host.Objects.Create("Lamp", tower.Transform);
        lamp.Transform.LocalPosition = new Vector3(0, 12, 0);
        Scenery.Renderer(lamp, Meshes.Cylinder(0.9f, 1.8f, 16), glass);
        var cap = host.Objects.Create("Cap", tower.Transform);
        cap.Transform.LocalPosition = new Vector3(0, 13.2f, 0);
        Scenery.Renderer(cap, Meshes.Cylinder(1.2f, 0.6f, 16), red);
        Scenery.StaticBox(host, "LighthouseSolid", new Vector3(lx, ground + 6.5f, lz), new Vector3(2.6f, 13, 2.6f), parent: root);

        // Boulders in the shallows either side.
        var batch = new StaticBatch();
        var stone = Materials.New("ShoreStone", new Color(0.45f, 0.43f, 0.4f), Textures.Concrete);
        foreach (var (x, z, r) in new (float, float, float)[] { (-11, 12, 1.4f), (-12, 30, 0.9f), (-15, 40, 1.6f), (-9, 20, 1f), (11, 2, 1.8f), (-8, 2, 1.5f) })
        {
            batch.Add(Scenery.Rock((int)(x * 3 + z), r), stone, Matrix4x4.CreateTranslation(x, Floor(x, z) + r * 0.3f, z));
            Scenery.StaticBox(host, "Boulder", new Vector3(x, Floor(x, z) + r * 0.3f, z), new Vector3(r * 1.4f, r * 1.1f, r * 1.4f), parent: root);
        }
        batch.Build(host, "ShoreRocks", root);
    }

    private static readonly Lazy<Material> PalmTrunk = new(() => Materials.New("PalmTrunk", new Color(0.5f, 0.38f, 0.24f), Textures.Concrete));
    private static readonly Lazy<Material> PalmLeaves = new(() => Materials.New("PalmLeaves", new Color(0.22f, 0.52f, 0.2f)));

    /// <summary>A palm: a leaning trunk of stacked segments and a crown of drooping fronds.</summary>
    public static void Palm(GameHost host, Transform parent, Vector3 foot, int seed)
    {
        var rng = new Random(seed);
        var trunk = new MeshBuilder();
        float lean = 0.08f + (float)rng.NextDouble() * 0.1f;
        float yaw = (float)rng.NextDouble() * MathF.Tau;
        var dir = new Vector3(MathF.Cos(yaw) * lean, 1, MathF.Sin(yaw) * lean);
        var top = Vector3.Zero;
        for (int i = 0; i < 7; i++)
        {
            var p = dir * (i * 0.85f + 0.4f);
            p.X += dir.X * i * i * 0.08f; p.Z += dir.Z * i * i * 0.08f;
            trunk.Transform = Matrix4x4.CreateTranslation(p);
            trunk.AddMesh(Meshes.Cylinder(0.2f - i * 0.015f, 0.9f, 8));
            top = p + new Vector3(0, 0.45f, 0);
        }
        var fronds = new MeshBuilder();
        for (int f = 0; f < 7; f++)
        {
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
        Scenery.Renderer(o, trunk.Build("PalmTrunk"), PalmTrunk.Value);
        var crown = host.Objects.Create("Fronds", o.Transform);
        Scenery.Renderer(crown, fronds.Build("PalmFronds"), PalmLeaves.Value);
    }
}
