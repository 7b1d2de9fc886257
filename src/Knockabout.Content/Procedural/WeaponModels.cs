using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Procedural;

/// <summary>
/// The thrown weapons' looks, each one vertex-coloured mesh (one draw per copy), a little larger than
/// life so each reads at throwing distance. Origins are the middle of the collider; +Z is forward.
/// </summary>
public static class WeaponModels
{
    private static readonly Lazy<Material> PaintedMaterial = new(() => Materials.New("WeaponPaint", Color.White));
    private static readonly Lazy<Material> FlashMaterial = new(() => Materials.Unlit("MuzzleFlash", new Color(1f, 0.85f, 0.35f)));

    private static readonly Color Gunmetal = new(0.16f, 0.17f, 0.19f);
    private static readonly Color GripBrown = new(0.32f, 0.2f, 0.12f);
    private static readonly Color Steel = new(0.72f, 0.74f, 0.78f);
    private static readonly Color Rust = new(0.5f, 0.33f, 0.22f);
    private static readonly Color Porcelain = new(0.96f, 0.96f, 0.98f);
    private static readonly Color Walnut = new(0.45f, 0.26f, 0.13f);
    private static readonly Color Brass = new(0.85f, 0.68f, 0.25f);
    private static readonly Color CanRed = new(0.82f, 0.08f, 0.06f);
    private static readonly Color Straw = new(0.86f, 0.66f, 0.26f);
    private static readonly Color BeeYellow = new(1f, 0.8f, 0.1f);
    private static readonly Color Black = new(0.06f, 0.05f, 0.05f);

    /// <summary>The shared material of every weapon: white, so the vertex colours show as they are.</summary>
    public static Material Painted => PaintedMaterial.Value;

    /// <summary>The muzzle flash's glow: unlit, so it shines in shadow.</summary>
    public static Material Flash => FlashMaterial.Value;

    public static readonly Lazy<Mesh> Pistol = new(MakePistol);
    public static readonly Lazy<Mesh> MuzzleFlash = new(MakeFlash);
    public static readonly Lazy<Mesh> Pipe = new(MakePipe);
    public static readonly Lazy<Mesh> Toilet = new(MakeToilet);
    public static readonly Lazy<Mesh> MusicBox = new(MakeMusicBox);
    public static readonly Lazy<Mesh> FuelCan = new(MakeFuelCan);
    public static readonly Lazy<Mesh> Hive = new(MakeHive);
    public static readonly Lazy<Mesh> Bee = new(MakeBee);
    public static readonly Lazy<Mesh> Knife = new(MakeKnife);
    public static readonly Lazy<Mesh> Shard = new(() => Meshes.Box(new Vector3(1, 1, 1), name: "Shard"));

    /// <summary>Where the pistol's muzzle is, in its own axes.</summary>
    public static readonly Vector3 Muzzle = new(0, 0.05f, 0.2f);

    private static void Add(MeshBuilder b, Mesh m, Color c, Vector3 at, Quaternion? rotation = null)
    {
        b.VertexColor = c;
        b.Transform = Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(at);
        b.AddMesh(m);
    }

    private static void Box(MeshBuilder b, Vector3 size, Color c, Vector3 at, Quaternion? rotation = null, float round = 0) =>
        Add(b, round > 0 ? Meshes.RoundedBox(size, round, 2) : Meshes.Box(size), c, at, rotation);

    // Cylinders stand on Y; the ones lying along Z are turned a quarter.
    private static readonly Quaternion AlongZ = MathUtil.Euler(90, 0, 0);

    private static Mesh MakePistol()
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(0.07f, 0.07f, 0.32f), Gunmetal, new Vector3(0, 0.05f, 0.03f), round: 0.01f);       // slide
        Add(b, Meshes.Cylinder(0.018f, 0.04f, 10), Black, new Vector3(0, 0.05f, 0.19f), AlongZ);              // muzzle
        Box(b, new Vector3(0.06f, 0.17f, 0.08f), GripBrown, new Vector3(0, -0.06f, -0.08f), MathUtil.Euler(-14, 0, 0), 0.012f); // grip
        Box(b, new Vector3(0.02f, 0.015f, 0.09f), Gunmetal, new Vector3(0, -0.04f, 0.02f));                   // trigger guard
        Box(b, new Vector3(0.02f, 0.05f, 0.015f), Gunmetal, new Vector3(0, -0.02f, 0.065f));
        Box(b, new Vector3(0.012f, 0.03f, 0.012f), Steel, new Vector3(0, -0.015f, 0.02f));                     // trigger
        Box(b, new Vector3(0.015f, 0.02f, 0.015f), Steel, new Vector3(0, 0.095f, 0.17f));                      // sight
        return b.Build("Pistol");
    }

    private static Mesh MakeFlash()
    {
        // A star of three crossed spikes and a core: reads as a flash from any side.
        var b = new MeshBuilder();
        Add(b, Meshes.Sphere(0.06f, 10, 8), Color.White, Vector3.Zero);
        Box(b, new Vector3(0.03f, 0.03f, 0.3f), Color.White, new Vector3(0, 0, 0.1f));
        Box(b, new Vector3(0.22f, 0.03f, 0.03f), Color.White, new Vector3(0, 0, 0.04f), MathUtil.Euler(0, 0, 45));
        Box(b, new Vector3(0.22f, 0.03f, 0.03f), Color.White, new Vector3(0, 0, 0.04f), MathUtil.Euler(0, 0, -45));
        return b.Build("MuzzleFlash");
    }

    private static Mesh MakePipe()
    {
        var b = new MeshBuilder();
        Add(b, Meshes.Cylinder(0.05f, 0.9f, 14), Rust, Vector3.Zero, AlongZ);
        foreach (var z in new[] { -0.42f, 0.42f })
        {
            Add(b, Meshes.Cylinder(0.072f, 0.07f, 14), Steel, new Vector3(0, 0, z), AlongZ);                  // collars
            Add(b, Meshes.Cylinder(0.03f, 0.075f, 10), Black, new Vector3(0, 0, z * 1.01f), AlongZ);           // the bore
        }
        Box(b, new Vector3(0.01f, 0.02f, 0.5f), new Color(0.6f, 0.42f, 0.28f), new Vector3(0, 0.05f, 0));      // a seam
        return b.Build("Pipe");
    }

    private static Mesh MakeToilet()
    {
        // Origin at the middle of a 0.46 × 0.78 × 0.68 box; the bowl faces +Z, the tank at the back.
        var b = new MeshBuilder();
        var bowl = new MeshBuilder();
        bowl.AddLathe([(0.09f, -0.39f, 1, 0, 0), (0.12f, -0.25f, 1, 0.3f, 0.2f), (0.21f, -0.1f, 1, -0.2f, 0.5f), (0.22f, 0.0f, 1, 0, 0.8f), (0.17f, 0.01f, 0, 1, 1)], 20);
        bowl.AddDisc(0.17f, 0.005f, true, 20);
        Add(b, bowl.Build("Bowl"), Porcelain, new Vector3(0, 0, 0.08f));
        Add(b, Meshes.Cylinder(0.12f, 0.01f, 20), new Color(0.55f, 0.7f, 0.85f), new Vector3(0, -0.02f, 0.08f)); // water
        Box(b, new Vector3(0.44f, 0.03f, 0.46f), Porcelain, new Vector3(0, 0.02f, 0.09f), round: 0.012f);        // seat
        // The lid, standing open against the tank.
        Box(b, new Vector3(0.42f, 0.42f, 0.03f), new Color(0.9f, 0.9f, 0.93f), new Vector3(0, 0.22f, -0.16f), MathUtil.Euler(-12, 0, 0), 0.012f);
        Box(b, new Vector3(0.46f, 0.36f, 0.18f), Porcelain, new Vector3(0, 0.2f, -0.25f), round: 0.025f);        // tank
        Box(b, new Vector3(0.48f, 0.03f, 0.2f), Porcelain, new Vector3(0, 0.39f, -0.25f), round: 0.01f);         // tank lid
        Box(b, new Vector3(0.06f, 0.02f, 0.03f), Steel, new Vector3(0.15f, 0.33f, -0.155f));                    // handle
        Box(b, new Vector3(0.22f, 0.04f, 0.3f), Porcelain, new Vector3(0, -0.37f, 0.06f), round: 0.015f);       // foot
        return b.Build("Toilet");
    }

    private static Mesh MakeMusicBox()
    {
        // Origin at the middle of a 0.26 × 0.16 × 0.2 case; the lid stands open, a dancer turns on top.
        var b = new MeshBuilder();
        Box(b, new Vector3(0.26f, 0.16f, 0.2f), Walnut, Vector3.Zero, round: 0.01f);
        Box(b, new Vector3(0.27f, 0.018f, 0.21f), Brass, new Vector3(0, 0.055f, 0));                          // gold band
        Box(b, new Vector3(0.27f, 0.018f, 0.21f), Brass, new Vector3(0, -0.065f, 0));
        Box(b, new Vector3(0.26f, 0.2f, 0.02f), Walnut, new Vector3(0, 0.17f, -0.11f), MathUtil.Euler(-15, 0, 0), 0.006f); // lid
        Box(b, new Vector3(0.22f, 0.16f, 0.005f), new Color(0.85f, 0.82f, 0.9f), new Vector3(0, 0.17f, -0.097f), MathUtil.Euler(-15, 0, 0)); // mirror
        Add(b, Meshes.Cylinder(0.045f, 0.012f, 14), Brass, new Vector3(0, 0.086f, 0.02f));                    // turntable
        Add(b, Meshes.Capsule(0.014f, 0.09f, 8, 3), new Color(0.98f, 0.75f, 0.8f), new Vector3(0, 0.14f, 0.02f)); // dancer
        Add(b, Meshes.Cylinder(0.04f, 0.012f, 12), new Color(1f, 0.85f, 0.9f), new Vector3(0, 0.13f, 0.02f)); // her skirt
        Add(b, Meshes.Sphere(0.014f, 8, 6), new Color(0.95f, 0.8f, 0.7f), new Vector3(0, 0.195f, 0.02f));
        Add(b, Meshes.Cylinder(0.008f, 0.06f, 8), Brass, new Vector3(0.16f, 0, 0), MathUtil.Euler(0, 0, 90)); // crank
        Box(b, new Vector3(0.015f, 0.06f, 0.015f), Brass, new Vector3(0.19f, 0.025f, 0));
        return b.Build("MusicBox");
    }

    private static Mesh MakeFuelCan()
    {
        // A jerrycan: 0.2 × 0.34 × 0.3 with its handle and spout on top.
        var b = new MeshBuilder();
        Box(b, new Vector3(0.2f, 0.34f, 0.3f), CanRed, Vector3.Zero, round: 0.025f);
        var dark = new Color(0.6f, 0.05f, 0.04f);
        foreach (var x in new[] { -0.101f, 0.101f })
        {
            // The stamped X on each side.
            Box(b, new Vector3(0.01f, 0.03f, 0.34f), dark, new Vector3(x, 0, 0), MathUtil.Euler(42, 0, 0));
            Box(b, new Vector3(0.01f, 0.03f, 0.34f), dark, new Vector3(x, 0, 0), MathUtil.Euler(-42, 0, 0));
        }
        Box(b, new Vector3(0.04f, 0.03f, 0.16f), CanRed, new Vector3(0, 0.2f, -0.04f), round: 0.008f);        // handle bar
        Box(b, new Vector3(0.04f, 0.04f, 0.025f), CanRed, new Vector3(0, 0.18f, -0.11f));
        Box(b, new Vector3(0.04f, 0.04f, 0.025f), CanRed, new Vector3(0, 0.18f, 0.03f));
        Add(b, Meshes.Cylinder(0.03f, 0.08f, 12), new Color(0.95f, 0.8f, 0.1f), new Vector3(0, 0.19f, 0.11f), MathUtil.Euler(30, 0, 0)); // spout
        Add(b, Meshes.Cylinder(0.034f, 0.02f, 12), Black, new Vector3(0, 0.225f, 0.13f), MathUtil.Euler(30, 0, 0));
        return b.Build("FuelCan");
    }

    private static Mesh MakeHive()
    {
        // A straw skep: coiled bands narrowing to a dome, a dark door at the foot, bees on the outside.
        var b = new MeshBuilder();
        var skep = new MeshBuilder();
        var rings = new List<(float, float, float, float, float)>();
        for (int i = 0; i <= 12; i++)
        {
            float u = i / 12f, y = -0.16f + u * 0.34f;
            float r = 0.19f * MathF.Sqrt(MathF.Max(0, 1 - u * u * 0.95f)) * (i % 2 == 0 ? 1f : 0.93f);
            rings.Add((r, y, 1 - u, u + 0.1f, u));
        }
        rings.Add((0.0001f, 0.185f, 0, 1, 1));
        skep.AddLathe(rings, 18);
        skep.AddDisc(0.19f, -0.16f, false, 18);
        Add(b, skep.Build("Skep"), Straw, Vector3.Zero);
        Box(b, new Vector3(0.08f, 0.05f, 0.02f), Black, new Vector3(0, -0.13f, 0.185f));
        var bee = MakeBee();
        var rng = new Random(6);
        for (int i = 0; i < 7; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau, y = -0.1f + (float)rng.NextDouble() * 0.2f;
            float r = 0.2f * MathF.Sqrt(MathF.Max(0.1f, 1 - MathF.Pow((y + 0.16f) / 0.34f, 2) * 0.95f));
            b.VertexColor = Color.White;
            b.Transform = Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(MathF.Sin(a) * r, y, MathF.Cos(a) * r);
            b.AddMesh(bee);
        }
        return b.Build("Hive");
    }

    private static Mesh MakeBee()
    {
        // Big for a bee (6 cm), so a swarm shows from across the street: striped body, white wings.
        var body = new MeshBuilder();
        Add(body, Meshes.Capsule(0.022f, 0.07f, 10, 4), BeeYellow, Vector3.Zero, AlongZ);
        foreach (var z in new[] { -0.012f, 0.012f })
            Add(body, Meshes.Cylinder(0.0235f, 0.008f, 10), Black, new Vector3(0, 0, z), AlongZ);
        Add(body, Meshes.Sphere(0.015f, 8, 6), Black, new Vector3(0, 0, 0.035f));
        Box(body, new Vector3(0.05f, 0.004f, 0.025f), new Color(0.95f, 0.97f, 1f), new Vector3(0.028f, 0.022f, 0), MathUtil.Euler(0, 0, 20));
        Box(body, new Vector3(0.05f, 0.004f, 0.025f), new Color(0.95f, 0.97f, 1f), new Vector3(-0.028f, 0.022f, 0), MathUtil.Euler(0, 0, -20));
        return body.Build("Bee");
    }

    private static Mesh MakeKnife()
    {
        // 0.42 long: a broad steel blade to +Z with its point, a brass guard, a black handle.
        var b = new MeshBuilder();
        Box(b, new Vector3(0.012f, 0.06f, 0.2f), Steel, new Vector3(0, 0.005f, 0.08f));
        Box(b, new Vector3(0.011f, 0.045f, 0.045f), Steel, new Vector3(0, 0.0075f, 0.18f), MathUtil.Euler(45, 0, 0)); // the point
        Box(b, new Vector3(0.004f, 0.008f, 0.19f), new Color(0.9f, 0.92f, 0.95f), new Vector3(0, -0.024f, 0.08f)); // the edge
        Box(b, new Vector3(0.04f, 0.09f, 0.02f), Brass, new Vector3(0, 0, -0.03f), round: 0.005f);
        Box(b, new Vector3(0.03f, 0.04f, 0.14f), Black, new Vector3(0, 0, -0.11f), round: 0.01f);
        return b.Build("Knife");
    }
}
