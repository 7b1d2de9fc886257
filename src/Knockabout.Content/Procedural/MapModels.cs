/*
 * Builds table-top level models out of a few shared primitive meshes that are scaled, turned and
 * coloured per part. A map name picks a builder, which returns a plain list of parts; nothing
 * enters the scene until that list is turned into objects under a root. The helpers lift boxes and
 * columns by half their height, so builders give the point a part stands on, while spheres are
 * placed by their centre. Heights are counted from the top face of the base.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Content.Procedural;

/// <summary>
/// Small table-top models of the levels for the map showroom, one per catalogue map by its name, each
/// on a round base about 2 m across; a map without a model of its own gets a sign-post on the base.
/// </summary>
public static class MapModels
{
    /// <summary>
    /// Built on first use and then shared by all models. Cube, ball and post measure 1 across, so a
    /// part's scale is also its size in metres.
    /// </summary>
    private static readonly Lazy<Mesh> BaseMesh = new(() => Meshes.Cylinder(1f, 0.16f, 32, name: "MapBase"));
    private static readonly Lazy<Mesh> Cube = new(() => Meshes.Box(Vector3.One, name: "MapCube"));
    private static readonly Lazy<Mesh> Ball = new(() => Meshes.Sphere(0.5f, 20, 14, "MapBall"));
    private static readonly Lazy<Mesh> Post = new(() => Meshes.Cylinder(0.5f, 1f, 12, name: "MapPost"));

    /// <summary>One mesh of a map model: its place, size and turn on the base.</summary>
    public sealed record Part(string Name, Mesh Mesh, Material Material, Vector3 Position)
    {
        public Vector3 Scale { get; init; } = Vector3.One;
        public Quaternion Rotation { get; init; } = Quaternion.Identity;
    }

    /// <summary>Builds the model of a map under <paramref name="parent"/>, one object per part.</summary>
    public static SceneObject Instantiate(GameHost host, string mapName, Transform parent)
    {
        // Parts hang under this root with local placement, so moving, turning or scaling the root
        // carries the whole model along.
        var root = host.Objects.Create(mapName + " model", parent);
        foreach (var p in For(mapName))
        {
            var o = host.Objects.Create(p.Name, root.Transform);
            o.Transform.LocalPosition = p.Position;
            o.Transform.LocalRotation = p.Rotation;
            o.Transform.LocalScale = p.Scale;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = p.Mesh;
            r.Material = p.Material;
        }
        return root;
    }

    /// <summary>
    /// The match is exact and case-sensitive; any other name, null included, falls to the
    /// sign-post. Each call makes a new list with new materials, and only the meshes are shared.
    /// </summary>
    public static List<Part> For(string mapName) => mapName switch
    {
        "City" => City(),
        "Island" => Island(),
        "Port" => Port(),
        "Factory" => Factory(),
        "Mountain" => Mountain(),
        "Moon" => Moon(),
        _ => Unknown(),
    };

    private static Material M(string name, Color c) => Materials.New("Map" + name, c);

    /// <summary>
    /// The mesh is centred on its origin, so lifting it by half of its 0.16 height puts the
    /// underside at 0. The colour's hash goes into the material name to tell bases apart.
    /// </summary>
    private static Part Base(Color c) => new("Base", BaseMesh.Value, M("Base" + c.GetHashCode(), c), new Vector3(0, 0.08f, 0));

    /// <summary>
    /// Takes the centre of the underside: the road, 0.01 high and standing at 0.16, gets its centre
    /// at 0.165.
    /// </summary>
    private static Part Box(string name, Vector3 at, Vector3 size, Material m) =>
        new(name, Cube.Value, m, at + new Vector3(0, size.Y * 0.5f, 0)) { Scale = size };

    /// <summary>
    /// Unlike a box or column, this is placed by its centre, so part of it may sink into what lies
    /// below.
    /// </summary>
    private static Part Sphere(string name, Vector3 at, float d, Material m) => new(name, Ball.Value, m, at) { Scale = new Vector3(d) };

    private static Part Column(string name, Vector3 at, float d, float h, Material m) =>
        new(name, Post.Value, m, at + new Vector3(0, h * 0.5f, 0)) { Scale = new Vector3(d, h, d) };

    /// <summary>
    /// Must equal the height of the base mesh, or parts will float above the base or sink into it.
    /// </summary>
    private const float Top = 0.16f;

    private static List<Part> City()
    {
        var road = M("Road", new Color(0.2f, 0.2f, 0.22f));
        var parts = new List<Part> { Base(new Color(0.55f, 0.55f, 0.52f)), Box("Road", new Vector3(0, Top, 0), new Vector3(0.5f, 0.01f, 1.9f), road) };
        Color[] walls = [new(0.78f, 0.55f, 0.42f), new(0.6f, 0.64f, 0.7f), new(0.85f, 0.8f, 0.66f), new(0.5f, 0.42f, 0.5f)];
        float[] heights = [0.9f, 0.6f, 1.2f, 0.75f, 0.5f, 1.0f];
        for (int i = 0; i < 6; i++)
        {
            // Even blocks go left of the road and odd ones right, and the integer division gives
            // three rows: block 3 lands at x 0.55, z 0.
            float side = i % 2 == 0 ? -0.55f : 0.55f;
            float z = -0.55f + (i / 2) * 0.55f;
            var wall = M("Wall" + (i % walls.Length), walls[i % walls.Length]);
            parts.Add(Box("Block" + i, new Vector3(side, Top, z), new Vector3(0.45f, heights[i], 0.42f), wall));
        }
        // The footbridge the boss stands on.
        parts.Add(Box("Bridge", new Vector3(0, Top + 0.45f, 0.1f), new Vector3(0.7f, 0.05f, 0.14f), M("Bridge", new Color(0.35f, 0.36f, 0.4f))));
        // Stands exactly on the bridge, whose underside is at 0.45 and which is 0.05 thick.
        parts.Add(Box("Boss", new Vector3(0, Top + 0.5f, 0.1f), new Vector3(0.05f, 0.14f, 0.05f), M("Suit", new Color(0.15f, 0.15f, 0.2f))));
        return parts;
    }

    private static List<Part> Island()
    {
        var parts = new List<Part> { Base(new Color(0.15f, 0.45f, 0.7f)) };
        // The helper scales evenly, so the scale is replaced to flatten the ball into a mound. Its
        // top ends 0.125 above the base, and the trunk starts slightly lower so that no gap shows.
        parts.Add(Sphere("Sand", new Vector3(0, Top - 0.05f, 0), 1.1f, M("Sand", new Color(0.93f, 0.84f, 0.58f))) with { Scale = new Vector3(1.1f, 0.35f, 1.1f) });
        var trunk = M("Trunk", new Color(0.5f, 0.35f, 0.2f));
        var leaf = M("Palm", new Color(0.2f, 0.6f, 0.25f));
        parts.Add(Column("Trunk", new Vector3(0.1f, Top + 0.1f, 0), 0.06f, 0.8f, trunk));
        for (int i = 0; i < 5; i++)
        {
            // Steps of 1.256 radians are about a fifth of a turn. The leaf is turned by the
            // negative angle because a positive turn about Y takes +X toward -Z; its 0.18 offset
            // is half its length, so the inner end meets the trunk.
            var dir = new Vector3(MathF.Cos(i * 1.256f), 0, MathF.Sin(i * 1.256f));
            parts.Add(Box("Leaf" + i, new Vector3(0.1f, Top + 0.88f, 0) + dir * 0.18f, new Vector3(0.36f, 0.03f, 0.1f), leaf)
                with { Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -i * 1.256f) });
        }
        parts.Add(Box("Hut", new Vector3(-0.35f, Top + 0.05f, 0.2f), new Vector3(0.25f, 0.2f, 0.25f), M("Hut", new Color(0.75f, 0.6f, 0.35f))));
        return parts;
    }

    private static List<Part> Port()
    {
        var parts = new List<Part> { Base(new Color(0.12f, 0.35f, 0.55f)) };
        parts.Add(Box("Quay", new Vector3(-0.35f, Top, 0), new Vector3(0.9f, 0.15f, 1.8f), M("Quay", new Color(0.6f, 0.58f, 0.55f))));
        Color[] boxes = [new(0.8f, 0.2f, 0.15f), new(0.15f, 0.4f, 0.75f), new(0.9f, 0.65f, 0.1f), new(0.2f, 0.6f, 0.3f)];
        // Two columns, two layers: the remainder picks the column and the division the layer.
        // Container 3 sits at x -0.2, one container height (0.16) above the quay's top.
        for (int i = 0; i < 4; i++)
            parts.Add(Box("Container" + i, new Vector3(-0.5f + (i % 2) * 0.3f, Top + 0.15f + (i / 2) * 0.16f, -0.3f + (i % 2) * 0.1f),
                new Vector3(0.26f, 0.16f, 0.55f), M("Container" + i, boxes[i])));
        var crane = M("Crane", new Color(0.95f, 0.7f, 0.1f));
        parts.Add(Column("CraneMast", new Vector3(-0.2f, Top + 0.15f, 0.5f), 0.07f, 1.1f, crane));
        // Starts 0.05 below the mast's top so the two join, and reaches x 0.5, past the quay's
        // edge at 0.1 and over the boat.
        parts.Add(Box("CraneArm", new Vector3(0.1f, Top + 1.2f, 0.5f), new Vector3(0.8f, 0.06f, 0.06f), crane));
        parts.Add(Box("Boat", new Vector3(0.5f, Top, 0.1f), new Vector3(0.3f, 0.12f, 0.9f), M("Boat", new Color(0.9f, 0.9f, 0.92f))));
        return parts;
    }

    private static List<Part> Factory()
    {
        var parts = new List<Part> { Base(new Color(0.4f, 0.4f, 0.38f)) };
        var shed = M("Shed", new Color(0.55f, 0.3f, 0.25f));
        parts.Add(Box("Hall", new Vector3(-0.2f, Top, -0.2f), new Vector3(1.0f, 0.5f, 0.8f), shed));
        // Rests on the 0.5 high hall and is 0.05 larger each way, leaving eaves of 0.025 per side.
        parts.Add(Box("Roof", new Vector3(-0.2f, Top + 0.5f, -0.2f), new Vector3(1.05f, 0.06f, 0.85f), M("Roof", new Color(0.3f, 0.32f, 0.35f))));
        var brick = M("Chimney", new Color(0.6f, 0.25f, 0.2f));
        parts.Add(Column("Chimney0", new Vector3(0.45f, Top, -0.45f), 0.16f, 1.3f, brick));
        parts.Add(Column("Chimney1", new Vector3(0.45f, Top, 0.05f), 0.14f, 1.0f, brick));
        parts.Add(Box("Belt", new Vector3(0.1f, Top + 0.1f, 0.55f), new Vector3(1.1f, 0.08f, 0.16f), M("Belt", new Color(0.1f, 0.1f, 0.1f))));
        return parts;
    }

    private static List<Part> Mountain()
    {
        var parts = new List<Part> { Base(new Color(0.3f, 0.5f, 0.25f)) };
        // Centred on the base's top, so the peak rises 0.8 above it. The snow ball reaches 0.895
        // and therefore covers the tip.
        parts.Add(Sphere("Peak", new Vector3(0, Top, 0), 1.6f, M("Rock", new Color(0.5f, 0.47f, 0.45f))) with { Scale = new Vector3(1.5f, 1.6f, 1.5f) });
        parts.Add(Sphere("Snow", new Vector3(0, Top + 0.62f, 0), 0.55f, M("Snow", new Color(0.96f, 0.97f, 1f))));
        return parts;
    }

    private static List<Part> Moon()
    {
        var parts = new List<Part> { Base(new Color(0.1f, 0.1f, 0.16f)) };
        parts.Add(Sphere("Moon", new Vector3(0, Top + 0.6f, 0), 1.2f, M("MoonRock", new Color(0.75f, 0.75f, 0.72f))));
        var crater = M("Crater", new Color(0.5f, 0.5f, 0.48f));
        for (int i = 0; i < 5; i++)
        {
            // Normalizing puts each direction on the unit sphere, after the 0.6 has held the
            // craters nearer the equator. At 0.56 from the centre, a ball of radius 0.11 stands
            // 0.07 proud of the moon's 0.6 surface.
            var d = Vector3.Normalize(new Vector3(MathF.Cos(i * 2.1f), MathF.Sin(i * 1.3f) * 0.6f, MathF.Sin(i * 2.1f)));
            parts.Add(Sphere("Crater" + i, new Vector3(0, Top + 0.6f, 0) + d * 0.56f, 0.22f, crater));
        }
        return parts;
    }

    private static List<Part> Unknown()
    {
        // Post and board share this one material. The post ends at 0.8, behind the board's span of
        // 0.6 to 0.95.
        var wood = M("Sign", new Color(0.6f, 0.45f, 0.25f));
        return
        [
            Base(new Color(0.35f, 0.35f, 0.4f)),
            Column("SignPost", new Vector3(0, Top, 0), 0.08f, 0.8f, wood),
            Box("SignBoard", new Vector3(0, Top + 0.6f, 0), new Vector3(0.7f, 0.35f, 0.06f), wood),
        ];
    }
}
