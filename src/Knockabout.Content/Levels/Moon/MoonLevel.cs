using System.Numerics;
using Knockabout.Content.Kit;
using Knockabout.Content.Levels.City;
using Knockabout.Content.Procedural;
using Knockabout.Content.Templates;
using Knockabout.Engine;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Boss;
using Knockabout.Game.Cameras;
using Knockabout.Game.Machinery;

namespace Knockabout.Content.Levels.Moon;

/// <summary>
/// Scene 6, the Moon, at a sixth of the Earth's gravity: the boss on top of a lander parked at the rim of
/// a crater. Knocked off the back of it he sails down in a slow, high arc past the sheer drop at the rim
/// onto the crater's inner wall and bounds on down it, the camera drifting out over the rim to watch. The play ends when he has lain
/// still long enough, or once he has drifted out of reach, too far from the lander. An astronaut walks his
/// round, a rover's antenna spins and a dish turns to the Earth.
/// </summary>
public static class MoonLevel
{
    public const int SceneNumber = 6;

    /// <summary>The moon's row of the scene table: its number, name and build, its card and its model, its own sounds.</summary>
    public static readonly LevelDefinition Definition = new(SceneNumber, "Moon", h => Build(h))
    {
        Location = "MOON",
        PaintPicture = MoonArt.Picture,
        Model = MoonArt.Model,
        Sounds = MoonSounds.All,
        Goals = MoonGoals.Table,
    };

    public static readonly Vector3 MoonGravity = new(0, -1.62f, 0);

    /// <summary>Where the plain ends and the crater's wall drops away.</summary>
    public const float RimZ = 0.5f;
    /// <summary>The sheer drop at the rim before the wall's slope begins.</summary>
    public const float RimDrop = 4f;
    public const float CraterDepth = 16f;
    public const float WallDegrees = 30f;
    public const float DeckHeight = 3f;

    /// <summary>How far from the lander he may get before he counts as out of reach.</summary>
    public const float DistanceToStop = 26f;

    public static readonly IReadOnlyList<string> Lines =
    [
        "ONE SMALL STEP FOR ME!",
        "NO ONE HEARS YOU UP HERE!",
        "I BOUGHT THE MOON!",
        "HOUSTON, I'M THE BOSS!",
    ];

    private static readonly float Tan = MathF.Tan(WallDegrees * MathUtil.Deg2Rad);

    public static float WallFootZ => RimZ + (CraterDepth - RimDrop) / Tan;

    public sealed record Handles(BossLevelParts Level, BossSpaceStatusDetector Space, CameraController Camera, Guard Astronaut);

    public static Handles Build(GameHost host)
    {
        var root = host.Objects.Create("Moon").Transform;
        Scenery.Atmosphere(host, new Color(0.34f, 0.35f, 0.4f), new Color(0.02f, 0.02f, 0.04f), 200f, 600f);
        // High enough that the crater's 30 degree wall is lit below the rim: a lower sun, grazing along
        // the wall, left the whole fall into the crater in the rim's shadow, the boss lost in it.
        Scenery.Sun(host, root, new Vector3(0.4f, -0.8f, 0.45f), new Color(1f, 1f, 0.96f), 1.3f);
        AddSky(host, root);

        var standAt = new Vector3(0, DeckHeight, -0.1f);
        var eye = standAt + new Vector3(1.4f, 2.6f, -7f);
        var camera = Scenery.MainCamera(host, root, eye, standAt + new Vector3(0, 1f, 0), 50, new Color(0.01f, 0.01f, 0.03f), 900);

        AddGround(host, root);
        var lander = AddLander(host, root);
        AddRover(host, root);
        AddDish(host, root);
        var ambience = Scenery.Ambience(host, root, "Moon Ambience", MoonSounds.MoonAmbience, 0.55f);

        var level = BossLevel.Build(host, new BossLevelOptions
        {
            SceneNumber = SceneNumber,
            // Near the city's stance, so a play lasts: a throw staggers him and a run of them floors him.
            // The impulse that floors him and his health are set so that a play lasts about a minute and
            // a fifth to two fifths of plays see him knocked off before he is beaten (bench pacing: at
            // 53 N s 2000 health 36 s, 9 of 20 failed; 53.5 and 3000 70 s, 10 of 20; 54 and 3000 87 s,
            // 2 of 20; steep).
            KnockImpulse = 53.75f,
            KnockDistance = CityLevel.KnockDistance,
            StaggerDuration = CityLevel.StaggerDuration,
            StandAt = standAt,
            Facing = MathUtil.LookRotation(-Vector3.UnitZ),
            Camera = camera,
            Ambience = ambience,
            Gravity = MoonGravity,
            DialogueLines = Lines,
            // His dark suit keeps a lit outline against the black sky and the shadowed ground.
            BossRim = new Color(0.45f, 0.5f, 0.6f),
            TimeToStop = 2f,
            DmgToCashMulti = 0.24f,
            // Landings are soft in this gravity: mostly the throws hurt him, so he has less to lose.
            Health = 2800,
            // Some twice the Factory's pay a minute and half the Mountain's: the Moon comes before the
            // Mountain, the last map, where the toilet's and the fuel can's one throw pays (here he
            // lands softly and the throw earns a fifth of a pipe play).
            MaxCashPerHit = 33,
            // On the lander's deck he keeps his feet planted: a step off its edge sent him over within
            // some ten seconds, whatever the impulse that floors him.
            SetUpBoss = boss => boss.Ragdoll.Settings.MaxSteps = 0,
            // Thrown a little upward: in this gravity what misses sails on far over the crater.
            ThrowForce = new Vector3(0, 1f, 22f),
        });

        var space = host.Objects.Create("BossSpaceStatusDetector", root).AddComponent(new BossSpaceStatusDetector
        {
            body = level.Boss.Pelvis, centr = lander, distanceToStop = DistanceToStop, timeToStop = 2f,
        });

        var astronaut = GuardBuilder.Build(host, "Astronaut", GuardBuilder.Astronaut, new Vector3(-7, 0, -6), MathUtil.LookRotation(Vector3.UnitZ), root);
        astronaut.walkSpeed = 0.8f;
        astronaut.stride = 18;
        astronaut.stepLength = 1.1f;
        astronaut.waitTime = 3f;
        astronaut.points.AddRange(GuardBuilder.Points(host, "Moonwalk", root,
            new Vector3(-7, 0, -2), new Vector3(-11, 0, -3), new Vector3(-10, 0, -9), new Vector3(-6, 0, -9)));

        var startP = host.Objects.Create("Camera Start", root);
        startP.Transform.Position = level.Boss.Pelvis.Transform.Position;
        var path = host.Objects.Create("Drone Path", root).AddComponent<CameraPath>();
        // From the framed view up and out to the side over the rim, to watch him sail down into the crater from side on.
        path.SetWaypoints([camera.Transform.Position, new Vector3(4.5f, 7f, -6f), new Vector3(8f, 8.5f, -3f), new Vector3(11f, 9f, 1.5f), new Vector3(13f, 8f, 6f)]);
        var rig = camera.SceneObject.AddComponent(new CameraController
        {
            m_Path = path, m_PositionUnits = PathPositionUnits.Distance, distanceToFocus = 0.75f, lookAtSpeed = 2.2f,
            startP = startP, target = level.Boss.Pelvis.SceneObject,
        });

        // Once he is off the deck the fall camera watches him from above, with the grey ground behind his dark
        // suit: the drone's side-on view put him against the black sky, or behind a lander leg.
        camera.SceneObject.AddComponent(new FallingBossCamera());
        return new Handles(level, space, rig, astronaut);
    }

    private static void AddSky(GameHost host, Transform root)
    {
        Scenery.SkyDome(host, root, Vector3.Zero, new Color(0.03f, 0.03f, 0.06f), new Color(0f, 0f, 0.01f), 700);
        var rng = new Random(3);
        var star = Materials.Unlit("Star", new Color(0.95f, 0.95f, 1f));
        var batch = new StaticBatch();
        var mesh = Meshes.Box(new Vector3(1.1f, 1.1f, 1.1f));
        for (int i = 0; i < 260; i++)
        {
            var d = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 0.9f + 0.05f, (float)rng.NextDouble() * 2 - 1);
            if (d.LengthSquared() < 0.01f) continue;
            batch.Add(mesh, star, Matrix4x4.CreateScale(0.5f + (float)rng.NextDouble()) * Matrix4x4.CreateTranslation(Vector3.Normalize(d) * 640));
        }
        batch.Build(host, "Stars", root);
        // The Earth, low over the far side of the crater.
        Scenery.Piece(host, "Earth", Meshes.Sphere(38, 28, 18), Materials.Unlit("Earth", new Color(0.3f, 0.55f, 0.95f)), new Vector3(-150, 150, 560), parent: root);
        Scenery.Piece(host, "Earth Cloud", Meshes.Sphere(30, 20, 12), Materials.Unlit("Earth Cloud", new Color(0.92f, 0.95f, 1f)), new Vector3(-158, 158, 540), parent: root);
    }

    private static void AddGround(GameHost host, Transform root)
    {
        var dust = Materials.New("Regolith", new Color(0.62f, 0.61f, 0.6f), Textures.Concrete, 0.08f);
        var dark = Materials.New("Crater Floor", new Color(0.45f, 0.44f, 0.44f), Textures.Concrete, 0.08f);

        // The plain this side of the rim.
        var plain = new Vector3(0, -5, RimZ - 100);
        Scenery.Piece(host, "Plain", Meshes.Box(new Vector3(400, 10, 200), 0.05f), dust, plain, parent: root);
        Scenery.StaticBox(host, "Plain Solid", plain, new Vector3(400, 10, 200), parent: root);

        // The inner wall: a sheer drop at the rim, then a 30 degree slope down to the crater floor.
        const float thickness = 6f;
        float run = WallFootZ - RimZ + 4;
        float length = run / MathF.Cos(WallDegrees * MathUtil.Deg2Rad);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, WallDegrees * MathUtil.Deg2Rad);
        var normal = Vector3.Transform(Vector3.UnitY, tilt);
        var mid = new Vector3(0, -RimDrop - run * 0.5f * Tan, RimZ + run * 0.5f);
        var center = mid - normal * (thickness * 0.5f);
        Scenery.Piece(host, "Crater Wall", Meshes.Box(new Vector3(400, thickness, length), 0.05f), dust, center, tilt, root);
        Scenery.StaticBox(host, "Crater Wall Solid", center, new Vector3(400, thickness, length), tilt, root);

        var floor = new Vector3(0, -CraterDepth - 2, WallFootZ + 150);
        Scenery.Piece(host, "Crater Floor", Meshes.Box(new Vector3(400, 4, 300), 0.05f), dark, floor, parent: root);
        Scenery.StaticBox(host, "Crater Floor Solid", floor, new Vector3(400, 4, 300), parent: root);

        // The far wall of the crater and a few small craters and rocks for scale.
        var far = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -24 * MathUtil.Deg2Rad);
        Scenery.Piece(host, "Far Wall", Meshes.Box(new Vector3(400, 4, 80), 0.05f), dust, new Vector3(0, -CraterDepth + 14, WallFootZ + 150), far, root);
        var rock = Materials.New("Moon Rock", new Color(0.5f, 0.49f, 0.48f), Textures.Concrete, 0.4f);
        var rng = new Random(9);
        var batch = new StaticBatch();
        for (int i = 0; i < 40; i++)
        {
            float x = (float)rng.NextDouble() * 80 - 40, z = -(float)rng.NextDouble() * 40 - 6;
            if (MathF.Abs(x) < 4 && z > -14) continue;
            float s = 0.2f + (float)rng.NextDouble() * 0.7f;
            batch.Add(Meshes.Sphere(s, 8, 6), rock, Matrix4x4.CreateScale(1.3f, 0.7f, 1f) * Matrix4x4.CreateTranslation(x, s * 0.3f, z));
        }
        for (int i = 0; i < 25; i++)
        {
            float x = (float)rng.NextDouble() * 60 - 30, z = WallFootZ + 4 + (float)rng.NextDouble() * 40;
            float s = 0.3f + (float)rng.NextDouble() * 1.0f;
            batch.Add(Meshes.Sphere(s, 8, 6), rock, Matrix4x4.CreateScale(1.3f, 0.7f, 1f) * Matrix4x4.CreateTranslation(x, -CraterDepth + s * 0.3f, z));
        }
        batch.Build(host, "Moon Rocks", root);
    }

    private static SceneObject AddLander(GameHost host, Transform root)
    {
        var foil = Materials.New("Gold Foil", new Color(0.86f, 0.68f, 0.25f));
        var grey = Materials.New("Lander Grey", new Color(0.7f, 0.7f, 0.72f));
        var lander = host.Objects.Create("Lander", root);
        // Its back edge on the rim: one step back off the deck is a long way down.
        var stage = new Vector3(0, DeckHeight - 1.1f, RimZ - 1.3f);
        lander.Transform.Position = stage;
        var batch = new StaticBatch();
        batch.Add(Meshes.Box(new Vector3(2.8f, 2.2f, 2.6f)), foil, Matrix4x4.CreateTranslation(stage));
        batch.Add(Meshes.Box(new Vector3(2.9f, 0.08f, 2.7f)), grey, Matrix4x4.CreateTranslation(stage + new Vector3(0, 1.1f, 0)));
        Scenery.StaticBox(host, "Lander Stage", stage, new Vector3(2.8f, 2.2f, 2.6f), parent: root);
        foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var top = stage + new Vector3(sx * 1.3f, 0.3f, sz * 1.2f);
            var foot = new Vector3(top.X + sx * 1.2f, 0.05f, top.Z + sz * 1.2f);
            if (sz > 0) foot.Z = MathF.Min(foot.Z, RimZ - 0.1f);
            var mid = (top + foot) * 0.5f;
            var dir = Vector3.Normalize(top - foot);
            var rot = Quaternion.Normalize(MathUtil.LookRotation(dir) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
            var len = Vector3.Distance(top, foot);
            batch.Add(Meshes.Cylinder(0.07f, len, 8), grey, Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(mid));
            batch.Add(Meshes.Cylinder(0.35f, 0.08f, 12), grey, Matrix4x4.CreateTranslation(foot));
        }
        // A ladder down the front.
        for (int i = 0; i < 6; i++)
            batch.Add(Meshes.Box(new Vector3(0.7f, 0.04f, 0.04f)), grey, Matrix4x4.CreateTranslation(stage + new Vector3(0, -1.0f + i * 0.38f, -1.35f)));
        batch.Build(host, "Lander Model", root);
        return lander;
    }

    private static void AddRover(GameHost host, Transform root)
    {
        var body = Materials.New("Rover Silver", new Color(0.78f, 0.78f, 0.8f));
        var dark = Materials.New("Rover Dark", new Color(0.15f, 0.15f, 0.17f));
        var rover = host.Objects.Create("Rover", root);
        rover.Transform.SetPositionAndRotation(new Vector3(7.5f, 0, -5.5f), MathUtil.LookRotation(new Vector3(-0.5f, 0, 1)));
        var t = rover.Transform;
        Scenery.Piece(host, "Chassis", Meshes.Box(new Vector3(1.8f, 0.25f, 3f)), body, t.TransformPoint(new Vector3(0, 0.75f, 0)), t.Rotation, t);
        Scenery.Piece(host, "Seats", Meshes.Box(new Vector3(1.4f, 0.5f, 0.8f)), dark, t.TransformPoint(new Vector3(0, 1.1f, -0.2f)), t.Rotation, t);
        foreach (var (x, z) in new[] { (0.95f, 1.1f), (-0.95f, 1.1f), (0.95f, -1.1f), (-0.95f, -1.1f) })
            Scenery.Piece(host, "Wheel", Meshes.Cylinder(0.4f, 0.25f, 14), dark, t.TransformPoint(new Vector3(x, 0.4f, z)),
                t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), t);
        Scenery.StaticBox(host, "Rover Solid", t.TransformPoint(new Vector3(0, 0.7f, 0)), new Vector3(2f, 1.2f, 3f), t.Rotation, root);
        var mast = Scenery.Piece(host, "Mast", Meshes.Cylinder(0.03f, 1.2f, 6), dark, t.TransformPoint(new Vector3(0.6f, 1.5f, 1f)), t.Rotation, t);
        var antenna = host.Objects.Create("Antenna", mast.Transform);
        antenna.Transform.LocalPosition = new Vector3(0, 0.65f, 0);
        Scenery.Renderer(antenna, Meshes.Box(new Vector3(0.9f, 0.03f, 0.12f)), body);
        rover.AddComponent(new HelicopterSpinner { spin = antenna, spinV = new Vector3(0, 90, 0), speed = 1f });
    }

    private static void AddDish(GameHost host, Transform root)
    {
        var white = Materials.New("Dish White", new Color(0.9f, 0.9f, 0.92f));
        var basePos = new Vector3(-9, 0, 3.5f);
        Scenery.Piece(host, "Dish Post", Meshes.Cylinder(0.12f, 2.4f, 8), white, basePos + new Vector3(0, 1.2f, 0), parent: root);
        var head = host.Objects.Create("Dish", root);
        head.Transform.Position = basePos + new Vector3(0, 2.5f, 0);
        var b = new MeshBuilder();
        b.AddLathe([(0.05f, -0.2f, 0.2f, -1f, 0), (0.9f, 0.1f, 0.3f, -0.95f, 0.5f), (1.3f, 0.35f, 0.4f, -0.9f, 1)], 18);
        var bowl = host.Objects.Create("Bowl", head.Transform);
        // Tipped back to face the sky; the whole head turns slowly about the post.
        bowl.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.9f);
        Scenery.Renderer(bowl, b.Build("Dish Bowl"), white);
        head.AddComponent(new Rotator { rightSpeed = 0, upSpeed = 6 });
    }
}
