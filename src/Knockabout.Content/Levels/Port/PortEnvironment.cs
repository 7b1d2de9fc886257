using System.Numerics;
using Knockabout.Content.Kit;
using Knockabout.Content.Procedural;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Water;

namespace Knockabout.Content.Levels.Port;

/// <summary>
/// A harbour: a concrete quay along the water with stacks of containers, two cranes, bollards, and boats
/// moored off it; the boss stands on a container at the quay's edge with the harbour basin behind him. The
/// camera stands on the quay; a good hit drops him into the basin, where a shark cruises.
/// </summary>
public static class PortEnvironment
{
    public const float QuayHeight = 2.4f;
    public const float QuayEdgeZ = 17.5f;
    public const float ContainerHeight = 2.6f;
    public const float WaterDepth = 9f;
    public const float BossContainerEnd = QuayEdgeZ - 1.8f;
    private static readonly Color[] ContainerColors =
    [
        new(0.72f, 0.18f, 0.12f), new(0.12f, 0.35f, 0.6f), new(0.85f, 0.6f, 0.1f), new(0.2f, 0.5f, 0.3f), new(0.55f, 0.55f, 0.58f),
    ];

    /// <summary>The floor under the water: the basin, with the quay standing up out of it.</summary>
    public static float Floor(float x, float z) => z < QuayEdgeZ ? QuayHeight : -WaterDepth;

    public static SeasideLayout Build(GameHost host, AudioMixerGroup? outdoor = null)
    {
        var root = host.Objects.Create("Port").Transform;
        Scenery.Atmosphere(host, new Color(0.47f, 0.5f, 0.56f), new Color(0.7f, 0.76f, 0.82f), 55f, 230f);
        Scenery.Sun(host, root, new Vector3(-0.35f, -0.7f, 0.6f), new Color(1f, 0.9f, 0.78f), 1.0f);
        Scenery.SkyDome(host, root, new Vector3(0, 0, 40), new Color(0.74f, 0.8f, 0.86f), new Color(0.32f, 0.48f, 0.75f));

        var concrete = Materials.New("Quay", new Color(0.66f, 0.65f, 0.62f), Textures.Concrete, 0.4f);
        // The quay and the land behind it; its sea wall is the edge of the basin.
        Scenery.SolidBox(host, "Quay", root, new Vector3(0, (QuayHeight - WaterDepth - 1) * 0.5f, QuayEdgeZ - 60), new Vector3(240, QuayHeight + WaterDepth + 1, 120), concrete);
        var edge = host.Objects.Create("QuayEdge", root);
        edge.Transform.Position = new Vector3(0, QuayHeight + 0.01f, QuayEdgeZ - 0.25f);
        Scenery.Renderer(edge, Meshes.Box(new Vector3(240, 0.02f, 0.5f)), Materials.New("QuayPaint", new Color(0.95f, 0.8f, 0.15f))).CastShadows = false;
        Scenery.StaticBox(host, "BasinFloor", new Vector3(0, -WaterDepth - 0.5f, QuayEdgeZ + 100), new Vector3(400, 1, 200), parent: root);
        var floor = host.Objects.Create("BasinFloorLook", root);
        floor.Transform.Position = new Vector3(0, -WaterDepth, QuayEdgeZ + 100);
        Scenery.Renderer(floor, Meshes.Plane(400, 200, 0.1f), Materials.New("Mud", new Color(0.22f, 0.24f, 0.2f))).CastShadows = false;
        // A breakwater closes the basin far out.
        Scenery.SolidBox(host, "Breakwater", root, new Vector3(20, 0, QuayEdgeZ + 110), new Vector3(160, 6, 8), concrete);

        var water = WaterKit.Sea(host, root, new Vector3(0, 0, QuayEdgeZ + 90), new Vector2(400, 180), WaterDepth, outdoor, Floor,
            deep: new Color(0.07f, 0.22f, 0.28f, 0.72f), shallow: new Color(0.2f, 0.42f, 0.4f, 0.5f));
        water.WaveHeight = 0.18f;

        AddContainers(host, root);
        AddCranes(host, root);
        AddBoats(host, root);
        AddBollards(host, root);

        var top = QuayHeight + ContainerHeight;
        var camera = Scenery.MainCamera(host, root, new Vector3(1.3f, top + 2.6f, BossContainerEnd - 7.1f), new Vector3(0, top + 0.9f, BossContainerEnd + 3.5f), 50f, new Color(0.6f, 0.7f, 0.8f));
        var feet = new Vector3(0, top, BossContainerEnd - 0.7f);
        return new SeasideLayout(feet, Vector3.UnitZ, camera, water, root);
    }

    private static Material ContainerMaterial(int i) => Materials.New($"Container{i}", ContainerColors[i % ContainerColors.Length], Textures.Facade(0), 0.2f);

    private static void AddContainers(GameHost host, Transform root)
    {
        var size = new Vector3(2.45f, ContainerHeight, 6.1f);
        // The one he stands on, end-on to the water a stride back from the quay's edge: a fall lands him on the
        // quay or, if he goes further, in the basin.
        Scenery.SolidBox(host, "BossContainer", root, new Vector3(0, QuayHeight + ContainerHeight * 0.5f, BossContainerEnd - size.Z * 0.5f), size, ContainerMaterial(0), 0.3f);
        // Stacks either side, clear of the throw.
        int n = 1;
        foreach (var (x, z, levels) in new (float, float, int)[] { (-7, 12, 2), (-9.6f, 12, 3), (-7, 4, 1), (8, 13, 3), (10.6f, 13, 2), (8, 5, 1), (-16, 10, 3), (17, 9, 2), (-22, 2, 2), (24, 3, 3) })
            for (int l = 0; l < levels; l++)
                Scenery.SolidBox(host, "Container", root, new Vector3(x, QuayHeight + ContainerHeight * (l + 0.5f), z), size, ContainerMaterial(n++), 0.3f);
    }

    private static void AddCranes(GameHost host, Transform root)
    {
        var paint = Materials.New("CranePaint", new Color(0.9f, 0.55f, 0.1f));
        foreach (var x in new[] { -14f, 16f })
        {
            var b = new MeshBuilder();
            foreach (var lx in new[] { -3f, 3f })
                foreach (var lz in new[] { -4f, 4f })
                    b.AddBox(new Vector3(lx, 9, lz), new Vector3(0.6f, 18, 0.6f));
            b.AddBox(new Vector3(0, 18.5f, 6), new Vector3(1.4f, 1.2f, 36));
            b.AddBox(new Vector3(0, 17.2f, -1), new Vector3(4, 2.2f, 3));
            b.AddBox(new Vector3(0, 12, 0), new Vector3(6.6f, 0.5f, 0.5f));
            var crane = host.Objects.Create("Crane", root);
            crane.Transform.Position = new Vector3(x, QuayHeight, QuayEdgeZ - 4.5f);
            Scenery.Renderer(crane, b.Build("Crane"), paint);
        }
    }

    private static void AddBoats(GameHost host, Transform root)
    {
        var hullPaint = new[] { Materials.New("HullRed", new Color(0.65f, 0.15f, 0.12f)), Materials.New("HullNavy", new Color(0.12f, 0.18f, 0.32f)), Materials.New("HullWhite", new Color(0.9f, 0.9f, 0.88f)) };
        var cabin = Materials.New("Cabin", new Color(0.92f, 0.92f, 0.9f));
        int i = 0;
        foreach (var (x, z, len) in new (float, float, float)[] { (-12, QuayEdgeZ + 14, 12), (13, QuayEdgeZ + 21, 10), (-40, QuayEdgeZ + 20, 22), (38, QuayEdgeZ + 28, 18) })
        {
            var b = new MeshBuilder();
            b.AddBox(new Vector3(0, 0.3f, 0), new Vector3(len * 0.28f, 1.8f, len));
            b.AddBox(new Vector3(0, 0.3f, len * 0.5f + 0.6f), new Vector3(len * 0.18f, 1.6f, 1.2f));
            var boat = host.Objects.Create("Boat", root);
            boat.Transform.SetPositionAndRotation(new Vector3(x, 0, z), MathUtil.Euler(0, 90, 0));
            Scenery.Renderer(boat, b.Build("Hull"), hullPaint[i % hullPaint.Length]);
            var c = host.Objects.Create("Wheelhouse", boat.Transform);
            c.Transform.LocalPosition = new Vector3(0, 2f, -len * 0.15f);
            Scenery.Renderer(c, Meshes.Box(new Vector3(len * 0.22f, 1.8f, len * 0.25f)), cabin);
            // The hull's solid reaches down to the basin floor (a keel and its mooring), so nobody who sinks beside a
            // boat drifts in under it, out of every camera's sight.
            Scenery.StaticBox(host, "BoatSolid", new Vector3(x, -3.9f, z), new Vector3(len + 1.2f, 10.2f, len * 0.28f), parent: root);
            i++;
        }
    }

    private static void AddBollards(GameHost host, Transform root)
    {
        var iron = Materials.New("MooringIron", new Color(0.15f, 0.15f, 0.16f));
        var batch = new StaticBatch();
        for (float x = -36; x <= 36; x += 6)
        {
            if (MathF.Abs(x) < 3) continue;
            batch.Add(Meshes.Cylinder(0.25f, 0.6f, 10), iron, Matrix4x4.CreateTranslation(x, QuayHeight + 0.3f, QuayEdgeZ - 0.6f));
        }
        batch.Build(host, "MooringBollards", root);
    }
}
