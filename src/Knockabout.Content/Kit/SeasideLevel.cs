using System.Numerics;
using Knockabout.Content.Levels.City;
using Knockabout.Content.Procedural;
using Knockabout.Content.Templates;
using Knockabout.Engine;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Water;
using Knockabout.Game.Cameras;

namespace Knockabout.Content.Kit;

/// <summary>What a seaside set gives its level: where he stands and falls, the camera, the sea, the set's root.</summary>
public sealed record SeasideLayout(Vector3 Feet, Vector3 FallSide, Camera Camera, WaterVolume Water, Transform Root);

/// <summary>What a seaside level tells <see cref="SeasideLevel.Build"/>: its number and lines, its sound, how a play in the water ends.</summary>
public sealed class SeasideLevelOptions
{
    public required int SceneNumber { get; init; }

    public required IReadOnlyList<string> DialogueLines { get; init; }

    /// <summary>The shore's looping sound.</summary>
    public required SynthSound Ambience { get; init; }

    /// <summary>
    /// Where the fall camera watches from, off his pelvis: out over the water to one side, looking back at
    /// the shore, since from behind the edge he went over would hide him in the water below.
    /// </summary>
    public required Vector3 WatchOffset { get; init; }

    /// <summary>Adds the detector that ends a play in the water, watching the sea's zone.</summary>
    public required Action<GameHost, WaterVolume> EndInWater { get; init; }

    /// <summary>The knock that floors him, with the rest of his stance the City's (bench pacing tunes it per level).</summary>
    public required float KnockImpulse { get; init; }

    public float Health { get; init; } = BossBuilder.Health;

    /// <summary>The level's own touches to his stance, after the kit's.</summary>
    public Action<BossParts>? SetUpBoss { get; init; }

    public float DmgToCashMulti { get; init; } = 0.03f;

    public int MaxCashPerHit { get; init; } = SeasideLevel.MaxCashPerHit;

    /// <summary>Seconds of rest that end a play on land: as in every level, the result follows within 3 s of his rest.</summary>
    public float TimeToStop { get; init; } = 2f;

    /// <summary>What lives in the water (the port's shark), added before the props.</summary>
    public Action<GameHost>? Creatures { get; init; }

    /// <summary>Where the flotsam bobs on the swell, and how far each piece is turned past the one before (degrees).</summary>
    public IReadOnlyList<Vector3> Flotsam { get; init; } = [];

    public float FlotsamTurn { get; init; }
}

/// <summary>What <see cref="SeasideLevel.Build"/> made; the level puts its own props on the shore with <see cref="Props"/>.</summary>
public sealed record SeasideLevelParts(BossLevelParts Level, PropKit Props);

/// <summary>
/// The skeleton the Island and the Port share, on the boss-level kit: the boss at the edge over the sea, his
/// throw a little higher than in the city and his hits worth a little more, the sea heard and floating him,
/// the fall camera out over the water, the detector that ends a play in the water, and the flotsam.
/// </summary>
public static class SeasideLevel
{
    public const int MaxCashPerHit = 14;
    public static readonly Vector3 ThrowForce = new(0, 2.2f, 22f);

    public static SeasideLevelParts Build(GameHost host, SeasideLayout layout, SeasideLevelOptions o)
    {
        var level = BossLevel.Build(host, new BossLevelOptions
        {
            SceneNumber = o.SceneNumber,
            StandAt = layout.Feet,
            Facing = MathUtil.LookRotation(-layout.FallSide),
            Camera = layout.Camera,
            Ambience = Scenery.Ambience(host, layout.Root, "Ambience", o.Ambience, 0.5f),
            TimeToStop = o.TimeToStop,
            // Near the city's stance, so a play lasts: a throw staggers him and a run of them floors him.
            KnockImpulse = o.KnockImpulse,
            KnockDistance = CityLevel.KnockDistance,
            StaggerDuration = CityLevel.StaggerDuration,
            Health = o.Health,
            DmgToCashMulti = o.DmgToCashMulti,
            MaxCashPerHit = o.MaxCashPerHit,
            ThrowForce = ThrowForce,
            DialogueLines = o.DialogueLines,
            SetUpBoss = o.SetUpBoss,
        });
        var kit = level.Kit;
        WaterKit.Route(layout.Water, kit.Outdoor);
        layout.Camera.SceneObject.AddComponent(new FallingBossCamera { watchOffset = o.WatchOffset });
        WaterKit.FloatBoss(level.Boss, layout.Water);
        o.EndInWater(host, layout.Water);
        o.Creatures?.Invoke(host);

        var props = new PropKit(host, kit.Outdoor, layout.Root);
        for (int i = 0; i < o.Flotsam.Count; i++) props.Floater(layout.Water, o.Flotsam[i], i, i * o.FlotsamTurn);
        return new SeasideLevelParts(level, props);
    }
}
