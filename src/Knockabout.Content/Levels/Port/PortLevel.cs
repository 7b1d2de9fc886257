using System.Numerics;
using Knockabout.Content.Kit;
using Knockabout.Content.Levels.City;
using Knockabout.Content.Procedural;
using Knockabout.Engine;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Scene;
using Knockabout.Game.Boss;
using Knockabout.Game.Hazards;

namespace Knockabout.Content.Levels.Port;

/// <summary>
/// Scene 3, the port: the boss on a container at the quay's edge. If he falls into the basin alive, the
/// shark comes for him and throws him about; once he is dead and has lain in the water long enough the
/// play ends, and a boss who lies still on the quay ends it as anywhere else.
/// </summary>
public static class PortLevel
{
    public const int SceneNumber = 3;

    /// <summary>The port's row of the scene table: its number, name and build, its card and its model, its own sounds.</summary>
    public static readonly LevelDefinition Definition = new(SceneNumber, "Port", Build)
    {
        Location = "PORT",
        PaintPicture = PortArt.Picture,
        Model = PortArt.Model,
        Sounds = PortSounds.All,
        Goals = PortGoals.Table,
    };


    public const float TimeDeadInWaterToEnd = 2f;
    public const float SharkSwimSpeed = 4f;
    public const float SharkRotateSpeed = 2.5f;
    public const float SharkBite = 4f;
    public const float SharkDepth = -0.55f;

    public static readonly IReadOnlyList<string> Lines = ["THIS HARBOUR IS MINE!", "I OWN EVERY CONTAINER HERE!", "SHARKS? WHAT SHARKS?", "I'M THE BOSS HERE!"];

    public static void Build(GameHost host)
    {
        var layout = PortEnvironment.Build(host);
        var level = SeasideLevel.Build(host, layout, new SeasideLevelOptions
        {
            SceneNumber = SceneNumber,
            // Near the city's stance, so a play lasts: a throw staggers him and a run of them floors him.
            // The impulse that floors him and his health are set so that a play lasts most of a minute and
            // a fifth to two fifths of plays see him knocked off before he is beaten (bench pacing: 52.5 N s
            // at 4500 health 53 s, 8 of 20 failed; 53 at 4500 66 s, 4 of 20; 52 at 3500 43 s, 3 of 20). From
            // 4000 up, a boss still alive in the basin under quick throws once drifted some 150 m out and sank
            // below its floor (the soak test, seed 3).
            KnockImpulse = 52f,
            Health = 3700,
            // A video map pays like the Island, the first map bought.
            MaxCashPerHit = 4,
            // On the container's top he keeps his feet planted: a step off its edge sent him over within a
            // throw or two.
            SetUpBoss = boss => boss.Ragdoll.Settings.MaxSteps = 0,
            DialogueLines = Lines,
            Ambience = PortSounds.HarbourAmbience,
            // As in the other levels: once he lies still on the quay, stands again or bobs in the water, the
            // result follows within a few seconds (a longer wait left the player watching him stand).
            TimeToStop = 2f,
            // From above the basin to one side, looking back at the quay: from behind, the container he stood
            // on would hide him.
            WatchOffset = new Vector3(6f, 8.5f, 3.5f),
            EndInWater = (h, water) =>
            {
                var detector = h.Objects.Create("PortGameEndDetector").AddComponent<PortGameEndDetector>();
                detector.waterBoundZone = water.Zone;
                detector.timeToEnd = TimeDeadInWaterToEnd;
            },
            Creatures = h => AddShark(h, layout),
            Flotsam = Debris.Select(at => new Vector3(at.X, 0.2f, PortEnvironment.QuayEdgeZ + at.Z - 17.5f)).ToArray(),
            FlotsamTurn = 37f,
        });

        var props = level.Props;
        // Marker buoys off the quay, either side of where he goes in.
        props.MarkerBuoy(layout.Water, new Vector3(-6f, 0, PortEnvironment.QuayEdgeZ + 4f));
        props.MarkerBuoy(layout.Water, new Vector3(6.5f, 0, PortEnvironment.QuayEdgeZ + 5f));
        float quay = PortEnvironment.QuayHeight;
        props.Barrel(new Vector3(-3.2f, quay, PortEnvironment.QuayEdgeZ - 2f));
        props.Barrel(new Vector3(-3.9f, quay, PortEnvironment.QuayEdgeZ - 2.7f), red: true);
        props.Crate(new Vector3(3.4f, quay, PortEnvironment.QuayEdgeZ - 1.8f), 15);
        props.Crate(new Vector3(3.4f, quay + 0.7f, PortEnvironment.QuayEdgeZ - 1.8f), 40);
        props.Bollard(new Vector3(-2.2f, quay, PortEnvironment.QuayEdgeZ - 0.6f));
        props.Bollard(new Vector3(2.2f, quay, PortEnvironment.QuayEdgeZ - 0.6f));
    }

    private static readonly (float X, float Z)[] Debris =
        [(-5, 24), (4, 22), (-10, 30), (9, 33), (1, 40), (-15, 22), (14, 25), (-3, 46), (6, 52), (-9, 58), (12, 44), (-20, 36)];

    private static void AddShark(GameHost host, SeasideLayout layout)
    {
        var points = new List<SceneObject>();
        float z0 = PortEnvironment.QuayEdgeZ;
        foreach (var (x, z) in new (float, float)[] { (-4, 5), (7, 6), (0, 11), (-7, 22), (9, 11), (3, 20) })
        {
            var p = host.Objects.Create("SharkPatrolPoint", layout.Root);
            p.Transform.Position = new Vector3(x, SharkDepth, z0 + z);
            points.Add(p);
        }
        var marker = host.Objects.Create("SharkDestination", layout.Root);
        marker.Transform.Position = points[0].Transform.Position;

        var shark = host.Objects.Create("Shark", layout.Root);
        shark.Transform.SetPositionAndRotation(new Vector3(8, SharkDepth, z0 + 16), MathUtil.LookRotation(-Vector3.UnitX));
        SharkModel(host, shark.Transform);
        // Solid, so what it rams and what falls on it is struck; moved by placing it, as the shark moves.
        var hide = shark.AddComponent<BoxCollider>();
        hide.Size = new Vector3(0.7f, 0.6f, 2.6f);
        hide.Center = new Vector3(0, 0, -0.5f);
        shark.AddComponent(new RigidBody { IsKinematic = true, Mass = 200f });
        var bite = host.Objects.Create("Bite", shark.Transform);
        // Round the head and over the back: whatever the shark meets is thrown up before it is run down.
        bite.Transform.LocalPosition = new Vector3(0, 0.5f, 1.3f);
        var zone = bite.AddComponent<BoxCollider>();
        zone.Size = new Vector3(2.2f, 2.6f, 2.8f);
        zone.IsTrigger = true;
        bite.AddComponent(new SharkImpulse { hoverForce = SharkBite, shark = shark });
        shark.AddComponent(new SharkController
        {
            waterBoundZone = layout.Water.Zone,
            swimSpeed = SharkSwimSpeed,
            rotateSpeed = SharkRotateSpeed,
            points = points,
            destination = marker,
            distanceToSwitch = 2f,
            distanceToStopAttack = 1.2f,
        });
    }

    private static void SharkModel(GameHost host, Transform shark)
    {
        var skin = Materials.New("SharkSkin", new Color(0.42f, 0.47f, 0.52f));
        var belly = Materials.New("SharkBelly", new Color(0.85f, 0.86f, 0.84f));
        var body = new MeshBuilder();
        // A spindle along +Z: widest a third of the way back from the snout.
        body.AddLathe([(0.02f, -1.9f, 0, -1, 0), (0.25f, -1.2f, 1, 0, 0.2f), (0.45f, 0.2f, 1, 0, 0.6f), (0.32f, 1.2f, 1, 0.2f, 0.85f), (0.02f, 1.9f, 0, 1, 1)], 14);
        var o = host.Objects.Create("SharkBody", shark);
        o.Transform.LocalRotation = MathUtil.Euler(90, 0, 0);
        o.Transform.LocalScale = new Vector3(1f, 1f, 0.8f);
        Scenery.Renderer(o, body.Build("SharkBody"), skin);
        var underside = host.Objects.Create("SharkBelly", shark);
        underside.Transform.LocalPosition = new Vector3(0, -0.22f, 0.2f);
        underside.Transform.LocalScale = new Vector3(0.7f, 0.35f, 2.6f);
        Scenery.Renderer(underside, Meshes.Sphere(0.5f, 12, 8), belly);
        var fin = new MeshBuilder();
        fin.AddQuad(new Vector3(0, 0, -0.5f), new Vector3(0, 0, 0.4f), new Vector3(0, 0.95f, -0.45f), new Vector3(0, 0.95f, -0.6f));
        fin.AddQuad(new Vector3(0, 0, 0.4f), new Vector3(0, 0, -0.5f), new Vector3(0, 0.95f, -0.6f), new Vector3(0, 0.95f, -0.45f));
        var dorsal = host.Objects.Create("DorsalFin", shark);
        dorsal.Transform.LocalPosition = new Vector3(0, 0.35f, 0.1f);
        Scenery.Renderer(dorsal, fin.Build("Fin"), skin);
        var tail = host.Objects.Create("TailFin", shark);
        tail.Transform.LocalPosition = new Vector3(0, 0.1f, -1.9f);
        tail.Transform.LocalRotation = MathUtil.Euler(-25, 0, 0);
        Scenery.Renderer(tail, fin.Build("Tail"), skin);
    }
}
