using System.Numerics;
using Knockabout.Content.Kit;
using Knockabout.Content.Levels.City;
using Knockabout.Content.Procedural;
using Knockabout.Engine;
using Knockabout.Engine.Mathematics;
using Knockabout.Game.Boss;
using Knockabout.Game.Cameras;

namespace Knockabout.Content.Levels.Island;

/// <summary>
/// Scene 2, the island: the boss on the tip of a headland above the sea. The sea kills him the moment his
/// pelvis is in it and ends the play once he has lain in it for a second and a half; a fall onto the rocks
/// at the foot ends it once he lies still.
/// </summary>
public static class IslandLevel
{
    public const int SceneNumber = 2;


    public const float TimeInWaterToEnd = 1.5f;

    public static readonly IReadOnlyList<string> Lines = ["THIS IS MY ISLAND!", "I CAN'T SWIM, BUT YOU CAN'T AIM!", "SAND IN MY SHOES!", "I'M THE BOSS HERE!"];

    public static void Build(GameHost host)
    {
        var layout = IslandEnvironment.Build(host);
        var level = BossLevel.Build(host, new BossLevelOptions
        {
            SceneNumber = SceneNumber,
            // Near the city's stance, so a play lasts: a throw staggers him and a run of them floors him.
            // The impulse that floors him is set per level so that a fifth to two fifths of plays see
            // him knocked off before he is beaten (bench pacing).
            KnockImpulse = 53f,
            KnockDistance = CityLevel.KnockDistance,
            StaggerDuration = CityLevel.StaggerDuration,
            StandAt = layout.Feet,
            Facing = MathUtil.LookRotation(-layout.FallSide),
            Camera = layout.Camera,
            Ambience = Seaside.Ambience(host, layout.Root, PropSounds.SeaAmbience, null),
            DmgToCashMulti = 0.0386f,
            MaxCashPerHit = 18,
            Health = 2100,
            ThrowForce = new Vector3(0, 2.2f, 22f),
            DialogueLines = Lines,
        });
        var kit = level.Kit;
        WaterKit.Route(layout.Water, kit.Outdoor);
        // Watched from out over the sea to one side, looking back at the foot of the cliff: from behind, the
        // headland's edge would hide him in the water below.
        layout.Camera.SceneObject.AddComponent(new FallingBossCamera { watchOffset = new Vector3(6f, 7.5f, 4.5f) });
        WaterKit.FloatBoss(level.Boss, layout.Water);

        var detector = host.Objects.Create("IslandGameEndDetector").AddComponent<IslandGameEndDetector>();
        detector.waterBoundZone = layout.Water.Zone;
        detector.timeToEnd = TimeInWaterToEnd;

        var props = new PropKit(host, kit.Outdoor, layout.Root);
        // Flotsam on the swell beyond the headland, and a crate and a barrel at the tip beside him.
        var at = new (float X, float Z)[] { (-4, 23), (3, 26), (-8, 30), (7, 21), (0, 33), (-12, 24), (11, 29), (5, 38) };
        for (int i = 0; i < at.Length; i++) props.Floater(layout.Water, new Vector3(at[i].X, 0.2f, at[i].Z), i, i * 40f);
        // Two marker buoys off the headland, where he lands.
        props.MarkerBuoy(layout.Water, new Vector3(-6f, 0, 18f));
        props.MarkerBuoy(layout.Water, new Vector3(6f, 0, 19f));
        // On the side away from the camera that follows him down, so they never hide him.
        props.Crate(new Vector3(-2.2f, IslandEnvironment.CliffHeight, IslandEnvironment.CliffTipZ - 1.2f), 20);
        props.Barrel(new Vector3(-3.4f, IslandEnvironment.CliffHeight, IslandEnvironment.CliffTipZ - 2.4f));
        props.Can(new Vector3(-1.1f, IslandEnvironment.CliffHeight, IslandEnvironment.CliffTipZ - 0.6f));
    }
}
