using System.Numerics;
using Knockabout.Content.Kit;
using Knockabout.Content.Levels.City;
using Knockabout.Content.Procedural;
using Knockabout.Engine;
using Knockabout.Game.Boss;

namespace Knockabout.Content.Levels.Island;

/// <summary>
/// Scene 2, the island: the boss on the tip of a headland above the sea. The sea kills him the moment his
/// pelvis is in it and ends the play once he has lain in it for a second and a half; a fall onto the rocks
/// at the foot ends it once he lies still.
/// </summary>
public static class IslandLevel
{
    public const int SceneNumber = 2;

    /// <summary>The island's row of the scene table: its number, name and build, its card and its model, its own sounds.</summary>
    public static readonly LevelDefinition Definition = new(SceneNumber, "Island", Build)
    {
        Location = "ISLAND",
        PaintPicture = IslandArt.Picture,
        Model = IslandArt.Model,
        Sounds = IslandSounds.All,
        Goals = IslandGoals.Table,
    };


    public const float TimeInWaterToEnd = 1.5f;

    public static readonly IReadOnlyList<string> Lines = ["THIS IS MY ISLAND!", "I CAN'T SWIM, BUT YOU CAN'T AIM!", "SAND IN MY SHOES!", "I'M THE BOSS HERE!"];

    public static void Build(GameHost host)
    {
        var layout = IslandEnvironment.Build(host);
        var level = SeasideLevel.Build(host, layout, new SeasideLevelOptions
        {
            SceneNumber = SceneNumber,
            // Near the city's stance, so a play lasts: a throw staggers him and a run of them floors him.
            // The impulse that floors him and his health are set so that a play lasts about a minute and a
            // half and a fifth to two fifths of plays see him knocked into the sea before he is beaten
            // (bench pacing: 55 N s at 4500 health 49 s, 8 of 20 failed; 55.5 at 9500 101 s, 9 of 20).
            KnockImpulse = 55.5f,
            Health = 6500,
            // He is over a stagger in half a second (the City's 0.9): at that health quick throws, one
            // every 0.65 s, kept him staggering until a run of them sent him into the sea in every play,
            // so that only a slow thrower could ever beat him here.
            SetUpBoss = boss => boss.Ragdoll.Settings.StaggerDuration = 0.5f,
            // A hit pays up to four times the City's: with the pipe the Island pays some two and a half
            // times the City a minute, a step up, not a leap past everything before it.
            DmgToCashMulti = 0.0386f,
            MaxCashPerHit = 4,
            DialogueLines = Lines,
            Ambience = IslandSounds.SeaAmbience,
            // Looking back at the foot of the cliff: from behind, the headland's edge would hide him in the water below.
            WatchOffset = new Vector3(6f, 7.5f, 4.5f),
            EndInWater = (h, water) =>
            {
                var detector = h.Objects.Create("IslandGameEndDetector").AddComponent<IslandGameEndDetector>();
                detector.waterBoundZone = water.Zone;
                detector.timeToEnd = TimeInWaterToEnd;
            },
            // Flotsam on the swell beyond the headland.
            Flotsam = Flotsam.Select(at => new Vector3(at.X, 0.2f, at.Z)).ToArray(),
            FlotsamTurn = 40f,
        });

        // Two marker buoys off the headland, where he lands.
        var props = level.Props;
        props.MarkerBuoy(layout.Water, new Vector3(-6f, 0, 18f));
        props.MarkerBuoy(layout.Water, new Vector3(6f, 0, 19f));
        // A crate and a barrel at the tip beside him, on the side away from the camera that follows him down,
        // so they never hide him.
        props.Crate(new Vector3(-2.2f, IslandEnvironment.CliffHeight, IslandEnvironment.CliffTipZ - 1.2f), 20);
        props.Barrel(new Vector3(-3.4f, IslandEnvironment.CliffHeight, IslandEnvironment.CliffTipZ - 2.4f));
        props.Can(new Vector3(-1.1f, IslandEnvironment.CliffHeight, IslandEnvironment.CliffTipZ - 0.6f));
    }

    private static readonly (float X, float Z)[] Flotsam = [(-4, 23), (3, 26), (-8, 30), (7, 21), (0, 33), (-12, 24), (11, 29), (5, 38)];
}
