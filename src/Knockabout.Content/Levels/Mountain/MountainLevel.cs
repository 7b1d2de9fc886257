using System.Numerics;
using Knockabout.Content.Kit;
using Knockabout.Content.Levels.City;
using Knockabout.Content.Procedural;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Cameras;
using Knockabout.Game.Machinery;

namespace Knockabout.Content.Levels.Mountain;

/// <summary>
/// Scene 5, the mountain: a 36° slope of hard snow falling away to the right of the view, and the boss on a rock
/// spire standing 3 m out of it, 40 m above the valley, its top little wider than his stance. Knocked off the
/// rock, he drops onto the snow and tumbles down across the slope, off the boulders in his way, to the flat valley floor.
/// The camera keeps the offset it had to him at the start, along the slope's level line, so it slides
/// down after him at the same height above the snow; the play ends once he lies still. A rescue
/// helicopter hovers over the valley.
/// </summary>
public static class MountainLevel
{
    public const int SceneNumber = 5;

    /// <summary>The mountain's row of the scene table: its number, name and build, its card and its model, its own sounds.</summary>
    public static readonly LevelDefinition Definition = new(SceneNumber, "Mountain", h => Build(h))
    {
        Location = "MOUNTAIN",
        PaintPicture = MountainArt.Picture,
        Model = MountainArt.Model,
        Sounds = MountainSounds.All,
        Goals = MountainGoals.Table,
    };

    /// <summary>Height of the snow where he stands (x = 0); the slope falls toward -x.</summary>
    public const float SnowHeight = 40f;
    public const float OutcropHeight = 3f;
    public const float SlopeDegrees = 36f;

    public static readonly IReadOnlyList<string> Lines =
    [
        "I OWN THIS MOUNTAIN!",
        "YOU'LL NEVER GET UP HERE!",
        "IT'S LONELY AT THE TOP!",
        "I'M KING OF THE HILL!",
    ];

    private static readonly float Tan = MathF.Tan(SlopeDegrees * MathUtil.Deg2Rad);

    /// <summary>Where the slope meets the valley floor (y = 0).</summary>
    public static float SlopeFootX => -SnowHeight / Tan;

    /// <summary>The height of the snow (or of the valley floor) across the slope.</summary>
    public static float GroundY(float x) => MathF.Max(0, SnowHeight + x * Tan);

    public sealed record Handles(BossLevelParts Level, CameraMountainController Camera, HelicopterSpinner Rotor);

    public static Handles Build(GameHost host)
    {
        var root = host.Objects.Create("Mountain").Transform;
        Scenery.Atmosphere(host, new Color(0.6f, 0.66f, 0.76f), new Color(0.8f, 0.86f, 0.94f), 60f, 320f);
        Scenery.Sun(host, root, new Vector3(-0.3f, -0.7f, 0.62f), new Color(1f, 0.97f, 0.9f), 1.1f);
        Scenery.SkyDome(host, root, new Vector3(0, 0, 80), new Color(0.82f, 0.88f, 0.96f), new Color(0.22f, 0.45f, 0.85f), 480);

        var standAt = new Vector3(0, SnowHeight + OutcropHeight, 0);
        // Along the slope's level line and a little above him: the snow stays the same way below the
        // camera wherever he goes.
        var eye = standAt + new Vector3(1.2f, 3.2f, -6.2f);
        var camera = Scenery.MainCamera(host, root, eye, standAt + new Vector3(0, 1.0f, 0), 50, new Color(0.6f, 0.75f, 0.92f), 700);

        AddLedgeAndSlope(host, root);
        AddTreesAndRocks(host, root);
        AddPeaks(host, root);
        var rotor = AddHelicopter(host, root);
        var wind = Scenery.Ambience(host, root, "Mountain Wind", MountainSounds.MountainWind, 0.6f);

        var level = BossLevel.Build(host, new BossLevelOptions
        {
            SceneNumber = SceneNumber,
            // Near the city's stance, so a play lasts: a throw staggers him and a run of them floors him.
            // Floored on the spire he goes over, so the impulse that floors him sets how long he stands
            // taking hits first: a pipe play lasts under a minute and a half and a fifth to two fifths of
            // them see him knocked off before he is beaten (bench pacing: 50.5 N s 41 s, 51 85 s; steep).
            KnockImpulse = 51f,
            KnockDistance = CityLevel.KnockDistance,
            StaggerDuration = CityLevel.StaggerDuration,
            StandAt = standAt,
            Facing = MathUtil.LookRotation(-Vector3.UnitZ),
            Camera = camera,
            // Steep enough to see over the outcrop's back edge as he goes off it; the camera keeps this
            // offset all the way down.
            ViewDirection = new Vector3(-1.2f, -4.6f, 6.2f),
            Ambience = wind,
            DialogueLines = Lines,
            TimeToStop = 2f,
            // A tumble down the slope takes most of his health, so this sets how many survive it; each
            // hit pays enough that the last and dearest map pays some twice the Moon's money a minute, and
            // the toilet's or the fuel can's one throw, which sends him tumbling down, half a pipe play
            // (bench pacing).
            DmgToCashMulti = 0.0825f,
            MaxCashPerHit = 32,
            Health = 12000,
            SetUpBoss = boss =>
            {
                // Fallen, only the snow and the rock move him as a whole: his muscles' own push once held him
                // off the slope and carried him past its end.
                boss.Ragdoll.Settings.KeepMomentumUnpinned = true;
                // The spire's top is little wider than his stance: he keeps his feet planted, as a step
                // there finds nothing and a push he could catch sent him over within some fifteen seconds.
                boss.Ragdoll.Settings.MaxSteps = 0;
            },
        });
        rotor.SceneObject.GetComponent<AudioSource>()!.OutputGroup = level.Kit.Outdoor;

        var rig = camera.SceneObject.AddComponent(new CameraMountainController { player = level.Boss.Pelvis.SceneObject });
        // The rig has the camera while he is in sight; should the level hide him, the fall camera takes over.
        camera.SceneObject.AddComponent(new FallingBossCamera { onlyWhenHidden = true });
        return new Handles(level, rig, rotor);
    }

    private static void AddLedgeAndSlope(GameHost host, Transform root)
    {
        var rock = Materials.New("Mountain Rock", new Color(0.48f, 0.46f, 0.44f), Textures.Concrete, 0.2f);
        // One texture every 8 m of slope (the slope's faces carry a texture coordinate every 20 m).
        var snow = Materials.New("Snow", new Color(1f, 1f, 1f), Textures.Snow, 2.5f);

        // The slope: one tilted slab, rising toward +x, long along z.
        const float thickness = 8f;
        float lowX = SlopeFootX - 6, highX = 45;
        float run = highX - lowX;
        float width = run / MathF.Cos(SlopeDegrees * MathUtil.Deg2Rad);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, SlopeDegrees * MathUtil.Deg2Rad);
        var normal = Vector3.Transform(Vector3.UnitY, tilt);
        var surfaceMid = new Vector3((lowX + highX) * 0.5f, SnowHeight + (lowX + highX) * 0.5f * Tan, 40);
        var center = surfaceMid - normal * (thickness * 0.5f);
        var size = new Vector3(width, thickness, 240);
        Scenery.Piece(host, "Ski Slope", Meshes.Box(size, 0.05f), snow, center, tilt, root);
        Scenery.StaticBox(host, "Ski Slope Solid", center, size, tilt, root);

        // The valley floor, flat and wide enough for the longest slide.
        var valley = new Vector3(SlopeFootX - 150, -2, 40);
        Scenery.Piece(host, "Valley", Meshes.Box(new Vector3(310, 4, 400), 0.05f), snow, valley, parent: root);
        Scenery.StaticBox(host, "Valley Solid", valley, new Vector3(310, 4, 400), parent: root);

        // The outcrop he stands on: a spire of rock set into the snow, its flat top little more than his
        // stance and its sides steep. Floored on a wide top he lay there under the throws, never still long
        // enough to get up and never going over; on this one a fallen man hangs over an edge and slides off.
        var spire = host.Objects.Create("Outcrop", root);
        spire.Transform.Position = new Vector3(0, SnowHeight + OutcropHeight, 0);
        var corners = OutcropCorners();
        Scenery.Renderer(spire, OutcropMesh(corners), rock);
        spire.AddComponent<ConvexCollider>().SetPoints(corners);
        Scenery.Piece(host, "Outcrop Snow", Meshes.RoundedBox(new Vector3(OutcropTop.X * 2 - 0.1f, 0.12f, OutcropTop.Y * 2 - 0.1f), 0.05f, 2),
            Materials.New("Outcrop Snow", Color.White, Textures.Snow, 0.5f), new Vector3(0, SnowHeight + OutcropHeight + 0.03f, 0), parent: root);

        // Marker flags down the piste.
        var flag = Materials.New("Piste Flag", new Color(0.9f, 0.15f, 0.1f));
        var pole = Materials.New("Piste Pole", new Color(0.2f, 0.2f, 0.22f));
        var batch = new StaticBatch();
        for (float x = -6; x > SlopeFootX - 20; x -= 10)
            foreach (var z in new[] { -4f, 22f })
            {
                float y = GroundY(x);
                batch.Add(Meshes.Cylinder(0.04f, 1.8f, 6), pole, Matrix4x4.CreateTranslation(x, y + 0.9f, z));
                batch.Add(Meshes.Box(new Vector3(0.02f, 0.35f, 0.5f)), flag, Matrix4x4.CreateTranslation(x, y + 1.6f, z + 0.27f));
            }
        batch.Build(host, "Piste Flags", root);
    }

    /// <summary>Half the outcrop's flat top across (x) and front to back (z), centred on where his feet stand.</summary>
    public static readonly Vector2 OutcropTop = new(0.8f, 0.7f);

    // Its foot, deep in the snow: wider than the top, so the sides lean in a little, as weathered rock does.
    private static readonly Vector2 OutcropFoot = new(2.2f, 2f);
    private const float OutcropDepth = 8f;

    /// <summary>The spire's eight corners about the middle of its top: the top's four, then the foot's.</summary>
    private static Vector3[] OutcropCorners()
    {
        var corners = new Vector3[8];
        for (int i = 0; i < 4; i++)
        {
            float sx = i is 1 or 2 ? 1 : -1, sz = i >= 2 ? 1 : -1;
            corners[i] = new Vector3(sx * OutcropTop.X, 0, sz * OutcropTop.Y);
            corners[i + 4] = new Vector3(sx * OutcropFoot.X, -OutcropDepth, sz * OutcropFoot.Y);
        }
        return corners;
    }

    private static Mesh OutcropMesh(Vector3[] c)
    {
        var b = new MeshBuilder();
        var middle = new Vector3(0, -OutcropDepth * 0.5f, 0);
        // Each face from its lower edge up, turned to face outward; the texture tiles every 4 m.
        void Face(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
        {
            if (Vector3.Dot(Vector3.Cross(p1 - p0, p3 - p0), (p0 + p2) * 0.5f - middle) < 0) (p0, p1, p2, p3) = (p1, p0, p3, p2);
            float w = Vector3.Distance(p0, p1) * 0.25f, h = Vector3.Distance(p1, p2) * 0.25f;
            b.AddQuad(p0, p1, p2, p3, Vector2.Zero, new Vector2(w, h));
        }
        Face(c[4], c[5], c[1], c[0]);
        Face(c[5], c[6], c[2], c[1]);
        Face(c[6], c[7], c[3], c[2]);
        Face(c[7], c[4], c[0], c[3]);
        Face(c[0], c[1], c[2], c[3]);
        return b.Build("Outcrop");
    }

    private static void AddTreesAndRocks(GameHost host, Transform root)
    {
        var rng = new Random(5);
        var trees = new StaticBatch();
        int seed = 11;
        // Pines above and below the piste, clear of the view and of the run down.
        for (float x = 12; x > SlopeFootX - 60; x -= 6)
            foreach (var z in new[] { 34f, 44f, -20f })
            {
                float xx = x + (float)rng.NextDouble() * 4, zz = z + (float)rng.NextDouble() * 8;
                trees.Add(Models.Tree(seed++), new Vector3(xx, GroundY(xx) - 0.3f, zz));
            }
        trees.Build(host, "Pines", root);

        // Boulders in his way: every one he bounces off is another knock.
        var rock = Materials.New("Boulder", new Color(0.42f, 0.4f, 0.38f), Textures.Concrete, 0.5f);
        foreach (var (x, z, radius) in new[] { (-19f, 11f, 1.3f), (-31f, 14f, 1.2f), (-44f, 12f, 1.5f), (-56f, 16f, 1.2f) })
        {
            var at = new Vector3(x, GroundY(x) + radius * 0.2f, z);
            var b = Scenery.Piece(host, "Boulder", Meshes.Sphere(radius, 12, 8), rock, at, parent: root);
            b.AddComponent(new SphereCollider { Radius = radius });
        }
    }

    private static void AddPeaks(GameHost host, Transform root)
    {
        var rock = Materials.New("Far Rock", new Color(0.52f, 0.54f, 0.6f));
        var cap = Materials.New("Far Snow", new Color(0.96f, 0.97f, 1f));
        var batch = new StaticBatch();
        foreach (var (x, z, h, w) in new[] { (-140f, 260f, 130f, 110f), (-30f, 330f, 170f, 140f), (110f, 280f, 120f, 100f), (220f, 180f, 90f, 90f), (-240f, 150f, 100f, 100f) })
        {
            var b = new MeshBuilder();
            b.AddLathe([(w, 0, 0.7f, 0.7f, 0), (0.01f, h, 0.7f, 0.7f, 1)], 9);
            batch.Add(b.Build("Peak"), rock, Matrix4x4.CreateTranslation(x, -4, z));
            var c = new MeshBuilder();
            c.AddLathe([(w * 0.32f, h * 0.68f + 0.5f, 0.7f, 0.7f, 0), (0.01f, h + 0.5f, 0.7f, 0.7f, 1)], 9);
            batch.Add(c.Build("Peak Cap"), cap, Matrix4x4.CreateTranslation(x, -4, z));
        }
        batch.Build(host, "Peaks", root);
    }

    private static HelicopterSpinner AddHelicopter(GameHost host, Transform root)
    {
        var body = Materials.New("Rescue Red", new Color(0.85f, 0.12f, 0.1f));
        var dark = Materials.New("Rotor Grey", new Color(0.15f, 0.15f, 0.17f));
        var glass = Materials.New("Heli Glass", new Color(0.25f, 0.35f, 0.45f));
        var heli = host.Objects.Create("Rescue Helicopter", root);
        heli.Transform.SetPositionAndRotation(new Vector3(-34, 30, 30), MathUtil.LookRotation(new Vector3(0.7f, 0, -0.7f)));
        var t = heli.Transform;
        void Part(string name, Mesh mesh, Material m, Vector3 at, Transform? parent = null)
        {
            var o = host.Objects.Create(name, parent ?? t);
            o.Transform.LocalPosition = at;
            Scenery.Renderer(o, mesh, m);
        }
        Part("Cabin", Meshes.RoundedBox(new Vector3(2.2f, 2f, 4.2f), 0.6f, 4), body, Vector3.Zero);
        Part("Windscreen", Meshes.RoundedBox(new Vector3(1.9f, 1.1f, 1.2f), 0.4f, 3), glass, new Vector3(0, 0.3f, 1.9f));
        Part("Tail", Meshes.Box(new Vector3(0.4f, 0.5f, 5f)), body, new Vector3(0, 0.4f, -4.3f));
        Part("Fin", Meshes.Box(new Vector3(0.1f, 1.4f, 0.8f)), body, new Vector3(0, 1f, -6.6f));
        foreach (var x in new[] { -0.9f, 0.9f })
            Part("Skid", Meshes.Box(new Vector3(0.12f, 0.12f, 3.6f)), dark, new Vector3(x, -1.4f, 0));
        Part("Mast", Meshes.Cylinder(0.15f, 0.5f, 8), dark, new Vector3(0, 1.2f, 0));
        var rotor = host.Objects.Create("Rotor", t);
        rotor.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        Part("Blade A", Meshes.Box(new Vector3(9f, 0.05f, 0.35f)), dark, Vector3.Zero, rotor.Transform);
        Part("Blade B", Meshes.Box(new Vector3(0.35f, 0.05f, 9f)), dark, Vector3.Zero, rotor.Transform);
        var tailRotor = host.Objects.Create("Tail Rotor", t);
        tailRotor.Transform.LocalPosition = new Vector3(0.3f, 1f, -6.6f);
        Part("Tail Blade", Meshes.Box(new Vector3(0.04f, 1.6f, 0.18f)), dark, Vector3.Zero, tailRotor.Transform);

        var spinner = heli.AddComponent(new HelicopterSpinner { spin = rotor, spinV = new Vector3(0, 360, 0), speed = 1.6f });
        heli.AddComponent(new HelicopterSpinner { spin = tailRotor, spinV = new Vector3(720, 0, 0), speed = 1.6f });
        heli.AddComponent(new AudioSource
        {
            Clip = SoundClips.Of(MountainSounds.RotorChop), Loop = true, SpatialBlend = 1, MinDistance = 8, MaxDistance = 120, Volume = 0.7f,
        });
        return spinner;
    }
}
