using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Content.Procedural;

/// <summary>Composite models made of the basic shapes: buildings, the street, throwables and the boss's head and torso.</summary>
public static class Models
{
    private static readonly Lazy<Mesh> BallMesh = new(() => Meshes.Sphere(0.11f, 20, 14, "Ball"));
    private static readonly Lazy<Material>[] FacadeMaterials = Enumerable.Range(0, Textures.FacadeStyles)
        .Select(i => new Lazy<Material>(() => Materials.New($"Facade{i}", Color.White, Textures.Facade(i)))).ToArray();
    private static readonly Lazy<Material>[] ShopMaterials = Enumerable.Range(0, Textures.FacadeStyles)
        .Select(i => new Lazy<Material>(() => Materials.New($"ShopFront{i}", new Color(0.95f, 0.95f, 0.95f), Textures.Facade((i + 2) % Textures.FacadeStyles)))).ToArray();
    private static readonly Color[] TrimColors = [new(0.8f, 0.76f, 0.7f), new(0.7f, 0.64f, 0.54f), new(0.5f, 0.52f, 0.55f), new(0.86f, 0.8f, 0.7f)];
    private static readonly Lazy<Material>[] TrimMaterials = Enumerable.Range(0, TrimColors.Length)
        .Select(i => new Lazy<Material>(() => Materials.New($"Cornice{i}", TrimColors[i], Textures.Concrete))).ToArray();
    private static readonly Lazy<Material> LampPoleMaterial = new(() => Materials.New("LampPole", new Color(0.16f, 0.18f, 0.17f)));
    private static readonly Lazy<Material> LampGlassMaterial = new(() => Materials.Unlit("LampGlass", new Color(1f, 0.95f, 0.8f)));
    private static readonly Lazy<Material> BarkMaterial = new(() => Materials.New("Bark", new Color(0.36f, 0.26f, 0.18f)));
    private static readonly Lazy<Material> TyreMaterial = new(() => Materials.New("Tyre", new Color(0.07f, 0.07f, 0.08f)));
    private static readonly Lazy<Material> CarGlassMaterial = new(() => Materials.New("CarGlass", new Color(0.2f, 0.26f, 0.32f)));
    private static readonly Lazy<Mesh> CarBodyMesh = new(() => Meshes.RoundedBox(new Vector3(1.8f, 0.7f, 4.2f), 0.2f, 4, "CarBody"));
    private static readonly Lazy<Mesh> CarCabinMesh = new(() => Meshes.RoundedBox(new Vector3(1.6f, 0.6f, 2.2f), 0.18f, 4, "CarCabin"));
    private static readonly Lazy<Mesh> WheelMesh = new(() => Meshes.Cylinder(0.33f, 0.24f, 14, name: "Wheel"));
    private static readonly Lazy<Mesh> LampGlassMesh = new(() => Meshes.Box(new Vector3(0.4f, 0.04f, 0.4f), name: "LampGlass"));
    private static readonly Lazy<Material>[] LeafMaterials =
    [
        new(() => Materials.New("Leaves0", new Color(0.3f, 0.5f, 0.2f), Textures.Concrete)),
        new(() => Materials.New("Leaves1", new Color(0.36f, 0.55f, 0.22f), Textures.Concrete)),
    ];
    private static readonly Lazy<Mesh> BrickMesh = new(() => Meshes.RoundedBox(new Vector3(0.22f, 0.07f, 0.11f), 0.012f, 3, "Brick"));

    /// <summary>Makes one scene object per part under <paramref name="parent"/>.</summary>
    public static SceneObject Instantiate(GameHost host, string name, IReadOnlyList<ModelPart> parts, Vector3 position, Transform? parent = null)
    {
        var root = host.Objects.Create(name, parent);
        root.Transform.LocalPosition = position;
        foreach (var p in parts)
        {
            var o = host.Objects.Create(p.Name, root.Transform);
            o.Transform.LocalPosition = p.Position;
            o.Transform.LocalRotation = p.Rotation;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = p.Mesh;
            r.Material = p.Material;
        }
        return root;
    }

    /// <summary>
    /// A building whose four walls carry windows, one bay per 3 m × 3.5 m, with a ground floor of shop
    /// fronts, a cornice and a flat roof. Its origin is the middle of its footprint at ground level.
    /// </summary>
    public static List<ModelPart> Building(float width, float depth, int floors, int style, Material? wallMaterial = null)
    {
        const float bay = 3f, floorH = 3.5f;
        float height = floors * floorH;
        // Whole bays on every wall, so windows never get cut in half.
        width = MathF.Max(bay, MathF.Round(width / bay) * bay);
        depth = MathF.Max(bay, MathF.Round(depth / bay) * bay);
        var walls = new MeshBuilder();
        float groundH = floorH;
        AddWalls(walls, width, depth, groundH, height, 1 / bay, 1 / floorH);
        var wallMat = wallMaterial ?? FacadeMaterials[style % FacadeMaterials.Length].Value;

        var shop = new MeshBuilder();
        AddWalls(shop, width, depth, 0, groundH, 1 / bay, 1 / floorH);
        var shopMat = ShopMaterials[style % ShopMaterials.Length].Value;

        var trim = new MeshBuilder();
        trim.AddBox(new Vector3(0, height + 0.3f, 0), new Vector3(width + 0.5f, 0.6f, depth + 0.5f), 0.5f);
        trim.AddBox(new Vector3(0, groundH, 0), new Vector3(width + 0.3f, 0.35f, depth + 0.3f), 0.5f);
        // Roof clutter: a lift housing and a water tank read as a skyline.
        trim.AddBox(new Vector3(width * 0.2f, height + 1.2f, -depth * 0.15f), new Vector3(2.5f, 2.4f, 2.5f), 0.5f);
        var trimMat = TrimMaterials[style % TrimMaterials.Length].Value;

        return
        [
            new ModelPart("Walls", walls.Build("BuildingWalls"), wallMat),
            new ModelPart("Shops", shop.Build("BuildingShops"), shopMat),
            new ModelPart("Trim", trim.Build("BuildingTrim"), trimMat),
        ];
    }

    private static void AddWalls(MeshBuilder b, float width, float depth, float y0, float y1, float uPerM, float vPerM)
    {
        float x = width * 0.5f, z = depth * 0.5f;
        float v0 = 0, v1 = (y1 - y0) * vPerM;
        // Quads: bottom left, bottom right, top right, top left, as seen from outside.
        b.AddQuad(new(-x, y0, z), new(x, y0, z), new(x, y1, z), new(-x, y1, z), new(0, v0), new(width * uPerM, v1));
        b.AddQuad(new(x, y0, -z), new(-x, y0, -z), new(-x, y1, -z), new(x, y1, -z), new(0, v0), new(width * uPerM, v1));
        b.AddQuad(new(-x, y0, -z), new(-x, y0, z), new(-x, y1, z), new(-x, y1, -z), new(0, v0), new(depth * uPerM, v1));
        b.AddQuad(new(x, y0, z), new(x, y0, -z), new(x, y1, -z), new(x, y1, z), new(0, v0), new(depth * uPerM, v1));
    }

    /// <summary>
    /// A straight street along Z: asphalt with markings, kerbs and pavements on both sides. Its origin
    /// is the middle of the road at ground level; the pavements stand <paramref name="kerbHeight"/> high.
    /// </summary>
    public static List<ModelPart> Street(float length, float roadWidth = 10, float pavementWidth = 4, float kerbHeight = 0.15f)
    {
        var road = new MeshBuilder();
        float hx = roadWidth * 0.5f, hz = length * 0.5f;
        // u across the road (one tile), v along it (one tile per road width).
        road.AddQuad(new(hx, 0, -hz), new(-hx, 0, -hz), new(-hx, 0, hz), new(hx, 0, hz), new(0, 0), new(1, length / roadWidth));

        var kerb = new MeshBuilder();
        var pave = new MeshBuilder();
        foreach (var side in new[] { -1f, 1f })
        {
            float kx = side * (hx + 0.1f);
            kerb.AddBox(new Vector3(kx, kerbHeight * 0.5f, 0), new Vector3(0.2f, kerbHeight, length), 1f, bottom: false);
            float px = side * (hx + 0.2f + pavementWidth * 0.5f);
            pave.AddBox(new Vector3(px, kerbHeight * 0.5f - 0.05f, 0), new Vector3(pavementWidth, kerbHeight + 0.1f, length), 0.5f, bottom: false);
        }
        return
        [
            new ModelPart("Road", road.Build("Road"), Materials.New("Road", Color.White, Textures.Street)),
            new ModelPart("Kerbs", kerb.Build("Kerbs"), Materials.New("Kerb", new Color(0.8f, 0.8f, 0.78f), Textures.Concrete)),
            new ModelPart("Pavements", pave.Build("Pavements"), Materials.New("Pavement", Color.White, Textures.Pavement)),
        ];
    }

    /// <summary>A street lamp: a dark pole with an arm and a lamp head, 5 m tall, its arm reaching along <paramref name="armDirection"/>.</summary>
    public static List<ModelPart> StreetLamp(Vector3 armDirection)
    {
        var b = new MeshBuilder();
        b.AddMesh(Meshes.Cylinder(0.08f, 5f, 10));
        var arm = Vector3.Normalize(new Vector3(armDirection.X, 0, armDirection.Z));
        b.Transform = Matrix4x4.CreateTranslation(0, 2.5f, 0);
        b.AddBox(arm * 0.6f, new Vector3(MathF.Abs(arm.X) * 1.2f + 0.08f, 0.08f, MathF.Abs(arm.Z) * 1.2f + 0.08f));
        b.AddBox(arm * 1.15f + new Vector3(0, -0.1f, 0), new Vector3(0.5f, 0.14f, 0.5f));
        var pole = LampPoleMaterial.Value;
        var glow = LampGlassMaterial.Value;
        var lampGlass = LampGlassMesh.Value;
        return
        [
            new ModelPart("Pole", b.Build("LampPole"), pole, new Vector3(0, 2.5f, 0)),
            new ModelPart("Glass", lampGlass, glow, arm * 1.15f + new Vector3(0, 4.82f, 0)),
        ];
    }

    /// <summary>A small street tree: trunk and a lumpy crown.</summary>
    public static List<ModelPart> Tree(int seed)
    {
        var rng = new Random(seed);
        var crown = new MeshBuilder();
        for (int i = 0; i < 4; i++)
        {
            var p = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() * 0.8f, (float)rng.NextDouble() - 0.5f) * 1.4f;
            crown.Transform = Matrix4x4.CreateTranslation(p);
            crown.AddMesh(Meshes.Sphere(1.1f + (float)rng.NextDouble() * 0.4f, 12, 8));
        }
        var leaves = LeafMaterials[seed % LeafMaterials.Length].Value;
        return
        [
            new ModelPart("Trunk", Meshes.Cylinder(0.14f, 3f, 8), BarkMaterial.Value, new Vector3(0, 1.5f, 0)),
            new ModelPart("Crown", crown.Build("Crown"), leaves, new Vector3(0, 3.6f, 0)),
        ];
    }

    /// <summary>A parked car facing +Z: body, cabin with windows, wheels. Pass the same paint material to share it.</summary>
    public static List<ModelPart> Car(Material paint)
    {
        var body = CarBodyMesh.Value;
        var cabin = CarCabinMesh.Value;
        var wheel = WheelMesh.Value;
        var tyre = TyreMaterial.Value;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var parts = new List<ModelPart>
        {
            new("Body", body, paint, new Vector3(0, 0.7f, 0)),
            new("Cabin", cabin, CarGlassMaterial.Value, new Vector3(0, 1.3f, -0.2f)),
        };
        foreach (var (x, z) in new[] { (0.85f, 1.35f), (-0.85f, 1.35f), (0.85f, -1.35f), (-0.85f, -1.35f) })
            parts.Add(new ModelPart("Wheel", wheel, tyre, new Vector3(x, 0.33f, z)) { Rotation = rot });
        return parts;
    }

    /// <summary>The default throwable: a red and yellow rubber ball, 22 cm across.</summary>
    public static ModelPart RubberBall() => new("Ball", BallMesh.Value, Materials.New("Rubber", Color.White, Textures.Ball));

    public static ModelPart Brick() => new("Brick", BrickMesh.Value, Materials.New("Brick", Color.White, Textures.Brick, 0.25f));

    /// <summary>The boss's head: a slightly tall sphere with a face looking along +Z, and a nose.</summary>
    public static List<ModelPart> Head(float radius = 0.12f)
    {
        var head = new MeshBuilder { Transform = Matrix4x4.CreateScale(0.92f, 1.08f, 1f) };
        head.AddLathe(Enumerable.Range(0, 17).Select(i =>
        {
            float lat = -MathF.PI / 2 + MathF.PI * i / 16f;
            float c = MathF.Abs(MathF.Cos(lat)) < 1e-6f ? 0 : MathF.Cos(lat), s = MathF.Sin(lat);
            return (radius * c, radius * s, c, s, 1 - (s * 0.5f + 0.5f));
        }).ToList(), 28);
        var face = Materials.Face();
        return
        [
            new ModelPart("Head", head.Build("Head"), face),
            new ModelPart("Nose", Meshes.Sphere(radius * 0.16f, 10, 8, "Nose"), Materials.Skin(), new Vector3(0, -radius * 0.05f, radius * 0.98f)),
        ];
    }

    /// <summary>A suited torso along Y, the tie on its +Z side.</summary>
    public static ModelPart Torso(float width = 0.4f, float height = 0.55f, float depth = 0.24f)
    {
        var b = new MeshBuilder { Transform = Matrix4x4.CreateScale(width / depth, 1, 1) };
        b.AddMesh(Meshes.Capsule(depth * 0.5f, height, 20, 6));
        return new ModelPart("Torso", b.Build("Torso"), Materials.SuitTorso());
    }
}
