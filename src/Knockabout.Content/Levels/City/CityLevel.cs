using System.Numerics;
using Knockabout.Content.Kit;
using Knockabout.Content.Procedural;
using Knockabout.Content.Templates;
using Knockabout.Engine;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Cameras;

namespace Knockabout.Content.Levels.City;

/// <summary>
/// Scene 1, the city: the boss on a footbridge over a street, built on the boss-level kit like every level.
/// What is its own: his stance on the bridge, the fall camera rigged before the throw is hung on the
/// camera, and the throw hung by its local offset (so the City's plays go as they always have).
/// </summary>
public static class CityLevel
{
    public const int SceneNumber = 1;

    /// <summary>The city's row of the scene table: its number, name and build, its card and its model, its own sounds.</summary>
    public static readonly LevelDefinition Definition = new(SceneNumber, "City", Build)
    {
        Location = "CITY",
        PaintPicture = CityArt.Picture,
        Model = CityArt.Model,
        Sounds = CitySounds.All,
        Goals = CityGoals.Table,
    };

    // Designer values of this level.
    public const float FallDistance = 2.5f;
    public const float TimeToStop = 2f;
    public const float DmgToCashMulti = 0.03f;
    // Every hard knock pays the cap after the first few, so the cap sets the pay: the free level pays
    // least, a play or two buys the first weapon and the maps pay more a minute in order of price (bench pacing).
    public const int MaxCashPerHit = 1;
    public const float DelayShoot = 0.6f;
    public static readonly Vector3 ThrowForce = new(0, 2f, 22f);
    public static readonly Vector3 ViewDirection = new(-0.17f, -0.25f, 1f);

    // His stance on the bridge. A brick lands an impulse of about 40 to 55 N s: it staggers him, and he
    // recovers; a heavy throw (the fuel can, the toilet) or a quick run of bricks that drives him off his
    // pose knocks him down, and near the edge that sends him over. Stepping into a brick on his chest he
    // takes it at 62 to 66 N s: 64 floors him in about a third of the brick's plays.
    public const float KnockImpulse = 64f;
    public const float KnockDistance = 0.35f;
    public const float StaggerDuration = 0.9f;
    // About a minute of a brick every 1.5 s, and under two with the pipe, the slowest of the weapons bought
    // here: plays short enough to leave the City in its first quarter of an hour, and some plays in four
    // see him knocked over the edge first (bench pacing).
    public const float BossHealth = 8000f;
    // A brick thrown up into his hips strikes both thighs at once and moves each at only about 1.3 m/s
    // though it plainly knocks him about: on the bridge the heavy parts count from 1.2 (about 1.1 m/s).
    public const float HeavyPartMinVelocity = 1.2f;

    public static void Build(GameHost host)
    {
        var layout = CityEnvironment.Build(host);
        AddColliders(host, layout);

        var level = BossLevel.Build(host, new BossLevelOptions
        {
            SceneNumber = SceneNumber,
            // He faces the camera, with the drop to the street behind him.
            StandAt = layout.LedgeTop,
            Facing = MathUtil.LookRotation(-layout.FallSide),
            Camera = layout.Camera,
            // The throwing view looks a little down and across the street at him, the road beyond in sight.
            ViewDirection = ViewDirection,
            Ambience = layout.Ambience,
            FallDistance = FallDistance,
            Health = BossHealth,
            TimeToStop = TimeToStop,
            DmgToCashMulti = DmgToCashMulti,
            MaxCashPerHit = MaxCashPerHit,
            DelayShoot = DelayShoot,
            ThrowForce = ThrowForce,
            SetUpBoss = SetUpStance,
            CameraRig = camera => camera.SceneObject.AddComponent<FallingBossCamera>(),
            ShooterMount = ShooterMount.CameraLocal,
        });

        CityProps.Build(host, level.Kit);
    }

    private static void SetUpStance(BossParts boss)
    {
        var stance = boss.Ragdoll.Settings;
        stance.KnockImpulse = KnockImpulse;
        stance.KnockDistance = KnockDistance;
        stance.StaggerDuration = StaggerDuration;
        foreach (var b in boss.Broadcasters)
            if (b.SceneObject.GetComponent<RagdollPart>() is { } part && BossBuilder.IsHeavy(part.Bone)) b.minVelocity = HeavyPartMinVelocity;
    }

    private static void AddColliders(GameHost host, CityLayout layout)
    {
        var root = host.Objects.Create("CitySolids");
        foreach (var solid in layout.Solids) Scenery.StaticBox(host, solid.Name, solid.Center, solid.Size, parent: root.Transform);
    }
}
