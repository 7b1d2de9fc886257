using System.Numerics;
using Knockabout.Content.Kit;
using Knockabout.Content.Levels.City;
using Knockabout.Content.Procedural;
using Knockabout.Content.Templates;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Boss;
using Knockabout.Game.Cameras;
using Knockabout.Game.Machinery;

namespace Knockabout.Content.Levels.Factory;

/// <summary>
/// Scene 4, the factory: the boss on a steel catwalk 5 m over the shop floor, with two stamping presses
/// a lane's width behind it. Knocked off, he drops into the lane, and his fall trips the trigger that starts
/// the car parked by the wall: it drives along the lane, through him if he lies there, and out of the
/// open loading door; a push the wrong way sends him among the presses.
/// A guard walks his round in front, a worker wanders among the benches at the back, the ceiling fans
/// and the wall gears turn, and the camera rides a rail along the catwalk as he falls away.
/// </summary>
public static class FactoryLevel
{
    /// <summary>
    /// Equal to GameScenes.Factory, under which the scene is registered. The two constants are
    /// declared separately, so a renumbering has to change both.
    /// </summary>
    public const int SceneNumber = 4;

    /// <summary>The factory's row of the scene table: its number, name and build, its card and its model, its own sounds.</summary>
    public static readonly LevelDefinition Definition = new(SceneNumber, "Factory", h => Build(h))
    {
        Location = "FACTORY",
        PaintPicture = FactoryArt.Picture,
        Model = FactoryArt.Model,
        Sounds = FactorySounds.All,
        Goals = FactoryGoals.Table,
    };

    /// <summary>
    /// The top surface of the deck, not its centre: the boss's feet, the legs and the rails are all
    /// measured from it.
    /// </summary>
    public const float CatwalkHeight = 5f;
    /// <summary>
    /// A reference line on the deck rather than its middle: the deck runs from 0.6 m in front of it
    /// to 1.8 m behind it, z 11.4 to 13.8.
    /// </summary>
    public const float CatwalkZ = 12f;
    public const float CatwalkDepth = 2.4f;
    public const float PressZ = 20.6f;
    public const float CarStartX = -10f;
    /// <summary>
    /// The middle of the car's lane. The painted lines, the car's start and the trigger are placed
    /// from it, so they move together when it changes.
    /// </summary>
    public const float CarZ = 16.4f;
    /// <summary>
    /// The inner face of the right wall, whose pieces are 1 m thick and centred half a metre
    /// further out.
    /// </summary>
    public const float DoorX = 18f;

    public static readonly IReadOnlyList<string> Lines =
    [
        "YOU'RE FIRED!",
        "GET BACK TO WORK!",
        "THIS IS MY FACTORY!",
        "NO BREAKS TODAY!",
    ];

    /// <summary>What the factory's tests and screenshots look for.</summary>
    public sealed record Handles(BossLevelParts Level, CarControl Car, BossTriggerEvent CarTrigger, Guard Guard, Guard Worker,
        WaypointSystem WorkerWaypoints, CameraController Camera, IReadOnlyList<Press> Presses);

    public static Handles Build(GameHost host)
    {
        var root = host.Objects.Create("Factory").Transform;
        Scenery.Atmosphere(host, new Color(0.56f, 0.57f, 0.6f), new Color(0.18f, 0.19f, 0.21f), 30f, 120f);
        Scenery.Sun(host, root, new Vector3(0.25f, -0.85f, 0.45f), new Color(1f, 0.95f, 0.88f), 1.1f);
        var camera = Scenery.MainCamera(host, root, new Vector3(1.2f, 7.4f, 5.4f), new Vector3(0, CatwalkHeight + 1.0f, CatwalkZ + 0.6f), 48, new Color(0.13f, 0.14f, 0.16f), 300);

        AddHall(host, root);
        AddCatwalk(host, root);
        var presses = AddPresses(host, root);
        AddFans(host, root);
        AddGears(host, root);
        var ambience = Scenery.Ambience(host, root, "Factory Ambience", FactorySounds.FactoryAmbience, 0.55f);

        // 0.9 m from the back edge of the deck: a good hit puts him over it.
        var standAt = new Vector3(0, CatwalkHeight, CatwalkZ + 0.9f);
        var level = BossLevel.Build(host, new BossLevelOptions
        {
            SceneNumber = SceneNumber,
            // Near the city's stance, so a play lasts: a throw staggers him and a run of them floors him.
            // The impulse that floors him and his health are set so that a play lasts about fifty seconds
            // and a fifth to two fifths of plays see him knocked off before he is beaten (bench pacing:
            // from 59 N s up the impulse changes nothing; at 60, 3500 health 42 s, 5000 54 s, 7 of 20 failed, 6000 63 s, 8 of 20).
            KnockImpulse = 60f,
            KnockDistance = CityLevel.KnockDistance,
            StaggerDuration = CityLevel.StaggerDuration,
            StandAt = standAt,
            Facing = MathUtil.LookRotation(-Vector3.UnitZ),
            Camera = camera,
            // Nearly level with him, a metre over the deck: seen from higher, the catwalk in front of him
            // filled the bottom of the view, and a boss knocked down on it showed little more than a shoe.
            ViewDirection = new Vector3(-1.2f, -0.45f, 7.5f),
            Ambience = ambience,
            DialogueLines = Lines,
            // His dark suit keeps a lit outline against the dark machinery and floor in this dim hall.
            BossRim = new Color(0.55f, 0.5f, 0.42f),
            TimeToStop = 2f,
            // Some twice the Island's pay a minute (a hit pays up to 8$): the dearer Mountain is bought in
            // a handful of plays here.
            DmgToCashMulti = 0.075f,
            MaxCashPerHit = 8,
            Health = 5000,
        });
        foreach (var p in presses) p.source!.OutputGroup = level.Kit.Outdoor;

        var car = AddCar(host, root, level.Kit.Outdoor);
        // The floor behind the catwalk, where he lands: his fall starts the car.
        var triggerObj = host.Objects.Create("Car Trigger", root);
        triggerObj.Transform.Position = new Vector3(0, 1.2f, CarZ + 0.5f);
        triggerObj.AddComponent(new BoxCollider { Size = new Vector3(16, 2.4f, 6f), IsTrigger = true });
        var trigger = triggerObj.AddComponent<BossTriggerEvent>();
        trigger.MyEvent.AddListener(car.start);
        trigger.MyEvent.AddListener(car.StartForward);

        var guard = GuardBuilder.Build(host, "Guard", GuardBuilder.SecurityGuard, new Vector3(-6, 0, 8.5f), MathUtil.LookRotation(Vector3.UnitX), root);
        guard.points.AddRange(GuardBuilder.Points(host, "Guard Round", root,
            new Vector3(6, 0, 8.5f), new Vector3(6, 0, 10.2f), new Vector3(-6, 0, 10.2f), new Vector3(-6, 0, 8.5f)));
        guard.waitTime = 2.5f;

        var (worker, waypoints) = AddWorker(host, root);

        var startP = host.Objects.Create("Camera Start", root);
        startP.Transform.Position = level.Boss.Pelvis.Transform.Position;
        var rail = host.Objects.Create("Crane Rail", root).AddComponent<CameraPath>();
        // Down and along the catwalk to beyond its end, so the fallen boss is seen under its deck.
        rail.SetWaypoints([camera.Transform.Position, new Vector3(5f, 6.6f, 6.4f), new Vector3(9f, 5f, 7.4f), new Vector3(12.5f, 3.8f, 8.4f)]);
        var rig = camera.SceneObject.AddComponent(new CameraController
        {
            m_Path = rail,
            m_PositionUnits = PathPositionUnits.Distance,
            distanceToFocus = 1.4f,
            lookAtSpeed = 3f,
            startP = startP,
            target = level.Boss.Pelvis.SceneObject,
        });

        // The rig has the camera while he is in sight; should the level hide him, the fall camera takes over.
        camera.SceneObject.AddComponent(new FallingBossCamera { onlyWhenHidden = true });
        return new Handles(level, car, trigger, guard, worker, waypoints, rig, presses);
    }

    private static void AddHall(GameHost host, Transform root)
    {
        var floor = Materials.New("Factory Floor", new Color(0.58f, 0.58f, 0.55f), Textures.Concrete, 0.25f);
        var wall = Materials.New("Factory Wall", new Color(0.68f, 0.63f, 0.57f), Textures.Brick, 0.5f);
        var steel = Materials.New("Factory Steel", new Color(0.32f, 0.36f, 0.4f));
        var paint = Materials.New("Floor Paint", new Color(0.95f, 0.78f, 0.1f));

        Scenery.Piece(host, "Floor", Meshes.Box(new Vector3(140, 1, 100), 0.2f), floor, new Vector3(20, -0.5f, 20), parent: root);
        Scenery.StaticBox(host, "Floor Solid", new Vector3(20, -0.5f, 20), new Vector3(140, 1, 100), parent: root);
        // Walkway lines painted either side of the car's lane.
        foreach (var z in new[] { CarZ - 1.6f, CarZ + 1.6f })
            Scenery.Piece(host, "Lane Line", Meshes.Box(new Vector3(36, 0.02f, 0.15f)), paint, new Vector3(0, 0.011f, z), parent: root);

        // Walls: back, left, and the right one with the loading door the car leaves by.
        var batch = new StaticBatch();
        void Wall(string name, Vector3 center, Vector3 size)
        {
            batch.Add(Meshes.Box(size, 0.25f), wall, Matrix4x4.CreateTranslation(center));
            Scenery.StaticBox(host, name, center, size, parent: root);
        }
        Wall("Back Wall", new Vector3(0, 7, 30), new Vector3(37, 14, 1));
        Wall("Left Wall", new Vector3(-18.5f, 7, 12), new Vector3(1, 14, 37));
        Wall("Front Wall", new Vector3(0, 7, -6), new Vector3(37, 14, 1));
        Wall("Right Wall Front", new Vector3(DoorX + 0.5f, 7, 5.5f), new Vector3(1, 14, 24));
        Wall("Right Wall Back", new Vector3(DoorX + 0.5f, 7, 27), new Vector3(1, 14, 5));
        Wall("Door Lintel", new Vector3(DoorX + 0.5f, 11, 21.25f), new Vector3(1, 6, 6.5f));
        batch.Build(host, "Hall", root);
        // The roof and its trusses, with rows of lamps hung under them. The roof stands for roof lights:
        // it casts no shadow, so the sun still lights the hall as the lamps would.
        var roof = new StaticBatch();
        var lampHousing = Materials.New("Lamp Housing", new Color(0.2f, 0.22f, 0.24f));
        var lampGlow = Materials.Unlit("Lamp Glow", new Color(1f, 0.96f, 0.82f));
        roof.Add(Meshes.Box(new Vector3(37, 0.5f, 37)), steel, Matrix4x4.CreateTranslation(0, 14.25f, 12));
        for (float z = -3; z < 30; z += 6)
        {
            roof.Add(Meshes.Box(new Vector3(36, 0.6f, 0.3f)), steel, Matrix4x4.CreateTranslation(0, 13.4f, z));
            for (float x = -14; x <= 14; x += 7)
            {
                roof.Add(Meshes.Box(new Vector3(1.6f, 0.25f, 0.5f)), lampHousing, Matrix4x4.CreateTranslation(x, 12.95f, z));
                roof.Add(Meshes.Box(new Vector3(1.4f, 0.06f, 0.36f)), lampGlow, Matrix4x4.CreateTranslation(x, 12.8f, z));
            }
        }
        foreach (var r in roof.Build(host, "Roof", root).GetComponentsInChildren<MeshRenderer>()) r.CastShadows = false;
        // Daylight through the door.
        Scenery.Piece(host, "Yard", Meshes.Box(new Vector3(0.1f, 8, 6.5f)), Materials.Unlit("Daylight", new Color(0.85f, 0.9f, 0.95f)), new Vector3(DoorX + 30, 4, 21.25f), parent: root);
    }

    private static void AddCatwalk(GameHost host, Transform root)
    {
        var steel = Materials.New("Catwalk Steel", new Color(0.36f, 0.4f, 0.44f), Textures.Concrete, 0.5f);
        var hazard = Materials.New("Hazard Yellow", new Color(0.95f, 0.75f, 0.1f));
        const float span = 22f;
        var batch = new StaticBatch();
        var deck = new Vector3(0, CatwalkHeight - 0.15f, CatwalkZ + CatwalkDepth * 0.5f - 0.6f);
        batch.Add(Meshes.Box(new Vector3(span, 0.3f, CatwalkDepth), 0.5f), steel, Matrix4x4.CreateTranslation(deck));
        Scenery.StaticBox(host, "Catwalk Deck", deck, new Vector3(span, 0.3f, CatwalkDepth), parent: root);
        batch.Add(Meshes.Box(new Vector3(span, 0.02f, 0.18f)), hazard, Matrix4x4.CreateTranslation(0, CatwalkHeight + 0.01f, deck.Z + CatwalkDepth * 0.5f - 0.1f));
        foreach (var x in new[] { -span * 0.5f + 0.3f, -4.5f, 4.5f, span * 0.5f - 0.3f })
        {
            var leg = new Vector3(x, (CatwalkHeight - 0.3f) * 0.5f, deck.Z);
            batch.Add(Meshes.Box(new Vector3(0.3f, CatwalkHeight - 0.3f, 0.3f)), steel, Matrix4x4.CreateTranslation(leg));
            Scenery.StaticBox(host, "Catwalk Leg", leg, new Vector3(0.3f, CatwalkHeight - 0.3f, 0.3f), parent: root);
        }
        // Handrails only at the ends, so nothing stands between the player and the boss.
        foreach (var sx in new[] { -1f, 1f })
        {
            batch.Add(Meshes.Box(new Vector3(5f, 0.06f, 0.06f)), hazard, Matrix4x4.CreateTranslation(sx * (span * 0.5f - 2.5f), CatwalkHeight + 1f, deck.Z - CatwalkDepth * 0.5f + 0.05f));
            for (int i = 0; i < 4; i++)
                batch.Add(Meshes.Box(new Vector3(0.05f, 1f, 0.05f)), hazard, Matrix4x4.CreateTranslation(sx * (span * 0.5f - 0.2f - i * 1.6f), CatwalkHeight + 0.5f, deck.Z - CatwalkDepth * 0.5f + 0.05f));
        }
        batch.Build(host, "Catwalk", root);
    }

    private static List<Press> AddPresses(GameHost host, Transform root)
    {
        var frameMat = Materials.New("Press Frame", new Color(0.2f, 0.42f, 0.62f));
        var bedMat = Materials.New("Press Bed", new Color(0.3f, 0.3f, 0.32f), Textures.Concrete);
        var headMat = Materials.New("Press Head", new Color(0.72f, 0.72f, 0.7f));
        var beaconMat = Materials.Unlit("Beacon", new Color(1f, 0.45f, 0.05f));
        var slam = SoundClips.Of(FactorySounds.PressSlam);
        var list = new List<Press>();
        int n = 0;
        foreach (var x in new[] { -2.8f, 2.8f })
        {
            var press = host.Objects.Create($"Press {n}", root);
            press.Transform.Position = new Vector3(x, 0, PressZ);
            var batch = new StaticBatch();
            batch.Add(Meshes.Box(new Vector3(2.8f, 0.9f, 2.6f), 0.5f), bedMat, Matrix4x4.CreateTranslation(x, 0.45f, PressZ));
            Scenery.StaticBox(host, "Press Bed", new Vector3(x, 0.45f, PressZ), new Vector3(2.8f, 0.9f, 2.6f), parent: root);
            foreach (var sx in new[] { -1.5f, 1.5f })
            {
                batch.Add(Meshes.Box(new Vector3(0.3f, 4.6f, 0.5f)), frameMat, Matrix4x4.CreateTranslation(x + sx, 2.3f, PressZ));
                Scenery.StaticBox(host, "Press Column", new Vector3(x + sx, 2.3f, PressZ), new Vector3(0.3f, 4.6f, 0.5f), parent: root);
            }
            batch.Add(Meshes.Box(new Vector3(3.4f, 0.6f, 0.9f)), frameMat, Matrix4x4.CreateTranslation(x, 4.6f, PressZ));
            // The ram's housing fills the frame down to the head's highest point: a boss who drops onto a
            // press lands on something that stays put, rather than riding the head up and down for good
            // (never still long enough for the play to end, and paid for every slam).
            var housing = new Vector3(x, 4.45f, PressZ);
            batch.Add(Meshes.Box(new Vector3(2.5f, 1f, 2.2f), 0.3f), frameMat, Matrix4x4.CreateTranslation(housing));
            Scenery.StaticBox(host, "Press Housing", housing, new Vector3(2.5f, 1f, 2.2f), parent: root);
            batch.Build(host, "Press Frame", root);

            var head = host.Objects.Create("Press Head", root);
            head.Transform.Position = new Vector3(x, 3.5f, PressZ);
            Scenery.Renderer(head, Meshes.Box(new Vector3(2.5f, 0.8f, 2.2f)), headMat);
            head.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 0.8f, 2.2f) });
            head.AddComponent(new RigidBody { Mass = 2000, IsKinematic = true });
            var source = press.AddComponent(new AudioSource { SpatialBlend = 1, MaxDistance = 60, Volume = 0.8f, PlayOnAwake = false });
            // Stops 0.45 m above the bed: a body lying there is struck, not crushed flat.
            var p = press.AddComponent(new Press { head = head, stroke = 1.75f, phase = n * 1.7f, source = source, slamClip = slam });
            list.Add(p);

            var beacon = host.Objects.Create("Beacon", root);
            beacon.Transform.Position = new Vector3(x + 1.5f, 4.95f, PressZ);
            Scenery.Renderer(beacon, Meshes.Box(new Vector3(0.5f, 0.12f, 0.14f)), beaconMat);
            beacon.AddComponent(new Rotator { rightSpeed = 0, upSpeed = 240 });
            n++;
        }
        return list;
    }

    private static void AddFans(GameHost host, Transform root)
    {
        var blade = Materials.New("Fan Blade", new Color(0.25f, 0.27f, 0.3f));
        int i = 0;
        foreach (var at in new[] { new Vector3(-9, 12.6f, 8), new Vector3(9, 12.6f, 8), new Vector3(0, 12.6f, 22) })
        {
            var fan = host.Objects.Create($"Ceiling Fan {i}", root);
            fan.Transform.Position = at;
            Scenery.Renderer(fan, Meshes.Cylinder(0.25f, 0.4f, 12), blade);
            var rotor = host.Objects.Create("Rotor", fan.Transform);
            rotor.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
            Scenery.Renderer(rotor, Meshes.Box(new Vector3(4.2f, 0.06f, 0.45f)), blade);
            // The second blade is a child of the first, a quarter turn round, so turning the rotor
            // alone carries both.
            var cross = host.Objects.Create("Rotor Cross", rotor.Transform);
            cross.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            Scenery.Renderer(cross, Meshes.Box(new Vector3(4.2f, 0.06f, 0.45f)), blade);
            // The speeds come out as 0.5, 0.65 and 0.8, so the three fans do not turn in unison.
            fan.AddComponent(new HelicopterSpinner { spin = rotor, spinV = new Vector3(0, 360, 0), speed = 0.5f + 0.15f * i });
            i++;
        }
    }

    private static void AddGears(GameHost host, Transform root)
    {
        var gearMat = Materials.New("Gear", new Color(0.62f, 0.5f, 0.22f));
        // Two meshed gears on the left wall, their axles across the hall: a gear's right axis is its axle.
        foreach (var (at, r, speed) in new[] { (new Vector3(-17.7f, 6.5f, 14), 2.2f, 30f), (new Vector3(-17.7f, 9.9f, 16.9f), 1.4f, -47f) })
        {
            var gear = host.Objects.Create("Wall Gear", root);
            gear.Transform.Position = at;
            var disc = host.Objects.Create("Disc", gear.Transform);
            // The quarter turn that lays the cylinder's axis along x is put on this child. The
            // gear object stays unrotated, and its right axis remains the axle that the Rotator
            // turns it about.
            disc.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            Scenery.Renderer(disc, Meshes.Cylinder(r, 0.25f, 10), gearMat);
            // The cast drops the fraction: radius 2.2 gives 13 teeth and 1.4 gives 8.
            int teeth = (int)(r * 6);
            for (int k = 0; k < teeth; k++)
            {
                // The angle is measured from straight up towards +Z. The same angle places the
                // tooth and turns it about x, so its long side always points outwards: with 8
                // teeth, k = 2 gives 90 degrees, a tooth lying along +Z.
                float a = MathF.Tau * k / teeth;
                var tooth = host.Objects.Create("Tooth", gear.Transform);
                tooth.Transform.LocalPosition = new Vector3(0, MathF.Cos(a) * (r + 0.15f), MathF.Sin(a) * (r + 0.15f));
                tooth.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
                Scenery.Renderer(tooth, Meshes.Box(new Vector3(0.25f, 0.35f, 0.3f)), gearMat);
            }
            // The speeds have opposite signs, and radius times speed nearly agrees, 2.2 × 30 = 66
            // against 1.4 × 47 = 65.8, so the rims pass at the same pace. Change a radius and its
            // speed needs adjusting too.
            gear.AddComponent(new Rotator { rightSpeed = speed, upSpeed = 0 });
        }
    }

    private static CarControl AddCar(GameHost host, Transform root, AudioMixerGroup outdoor)
    {
        var paint = Materials.New("Boss Car Paint", new Color(0.7f, 0.08f, 0.08f));
        var car = host.Objects.Create("Boss Car", root);
        // Parked by the left wall facing the loading door.
        car.Transform.SetPositionAndRotation(new Vector3(CarStartX, 0.75f, CarZ), MathUtil.LookRotation(Vector3.UnitX));
        foreach (var part in Models.Car(paint))
        {
            if (part.Name == "Wheel") continue;
            var o = host.Objects.Create(part.Name, car.Transform);
            o.Transform.LocalPosition = part.Position - new Vector3(0, 0.75f, 0);
            o.Transform.LocalRotation = part.Rotation;
            Scenery.Renderer(o, part.Mesh, part.Material);
        }
        car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 0.7f, 4.2f), Center = new Vector3(0, -0.05f, 0) });
        car.AddComponent(new BoxCollider { Size = new Vector3(1.6f, 0.6f, 2.2f), Center = new Vector3(0, 0.55f, -0.2f) });
        car.AddComponent(new RigidBody { Mass = 900, AngularDrag = 0.5f });
        var com = host.Objects.Create("Centre Of Mass", car.Transform);
        com.Transform.LocalPosition = new Vector3(0, -0.35f, 0);

        var control = new CarControl { maxTorque = 320, centerOfMass = com };
        control.wheelColliders.Clear();
        control.tyreMeshes.Clear();
        var tyreMat = Materials.New("Tyre", new Color(0.07f, 0.07f, 0.08f));
        var tyreMesh = Meshes.Cylinder(0.33f, 0.24f, 14);
        // Front left, front right, rear left, rear right.
        foreach (var (x, z) in new[] { (0.85f, 1.35f), (-0.85f, 1.35f), (0.85f, -1.35f), (-0.85f, -1.35f) })
        {
            var w = host.Objects.Create("Wheel", car.Transform);
            w.Transform.LocalPosition = new Vector3(x, -0.3f, z);
            control.wheelColliders.Add(w.AddComponent(new WheelCollider { Radius = 0.33f, SuspensionDistance = 0.25f, SuspensionSpring = 60000, SuspensionDamper = 6000 }));
            var tyre = host.Objects.Create("Tyre", root);
            var mesh = host.Objects.Create("Tyre Mesh", tyre.Transform);
            mesh.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            Scenery.Renderer(mesh, tyreMesh, tyreMat);
            control.tyreMeshes.Add(tyre);
        }
        var engine = car.AddComponent(new AudioSource
        {
            Clip = SoundClips.Of(FactorySounds.CarEngine), Loop = true, SpatialBlend = 1, MaxDistance = 50, Volume = 0, OutputGroup = outdoor,
        });
        control.source = engine;
        car.AddComponent(control);
        return control;
    }

    private static (Guard Worker, WaypointSystem Waypoints) AddWorker(GameHost host, Transform root)
    {
        var worker = GuardBuilder.Build(host, "Worker", GuardBuilder.Worker, new Vector3(-8, 0, 25), MathUtil.LookRotation(Vector3.UnitX), root);
        worker.walkSpeed = 1.1f;
        var marker = host.Objects.Create("Worker Marker", root);
        var waypoints = host.Objects.Create("Worker Waypoints", root).AddComponent(new WaypointSystem
        {
            currentPoint = marker, character = worker.SceneObject, distanceToSwitch = 0.6f,
        });
        waypoints.points.AddRange(GuardBuilder.Points(host, "Workbench", root,
            new Vector3(-12, 0, 25.5f), new Vector3(-4, 0, 26), new Vector3(6, 0, 25f), new Vector3(12, 0, 26), new Vector3(-9, 0, 24)));
        worker.follow = marker;
        // Workbenches at the points he visits.
        var bench = Materials.New("Workbench", new Color(0.45f, 0.32f, 0.2f));
        foreach (var p in waypoints.points)
        {
            var at = p.Transform.Position + new Vector3(0, 0.45f, 1.3f);
            Scenery.Piece(host, "Bench", Meshes.Box(new Vector3(2, 0.9f, 0.9f)), bench, at, parent: root);
            Scenery.StaticBox(host, "Bench Solid", at, new Vector3(2, 0.9f, 0.9f), parent: root);
        }
        return (worker, waypoints);
    }
}
