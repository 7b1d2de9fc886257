using System.Numerics;
using Knockabout.Content.Data;
using Knockabout.Content.Templates;
using Knockabout.Engine;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;
using Knockabout.Game.Levels;
using Knockabout.Game.Weapons;

namespace Knockabout.Content.Kit;

/// <summary>What a boss level tells <see cref="BossLevel.Build"/>: its number, where he stands, its camera, its values.</summary>
public sealed class BossLevelOptions
{
    public required int SceneNumber { get; init; }

    /// <summary>Where his feet stand.</summary>
    public required Vector3 StandAt { get; init; }

    /// <summary>Which way he faces (toward the camera).</summary>
    public required Quaternion Facing { get; init; }

    /// <summary>
    /// The main camera; the throw leaves from just below it. The kit frames it on him for the throwing
    /// view (<see cref="ThrowingView"/>), along <see cref="ViewDirection"/>.
    /// </summary>
    public required Camera Camera { get; init; }

    /// <summary>
    /// The way the throwing view looks at him (from the camera toward him; its slope sets how much ground
    /// shows beyond him). Null: the way the camera, as the level placed it, looks at his middle.
    /// </summary>
    public Vector3? ViewDirection { get; init; }

    /// <summary>The level's own looping sound, routed into the outdoor group.</summary>
    public AudioSource? Ambience { get; init; }

    /// <summary>The world's gravity in this level. Gravity carries over between levels, so every level sets its own.</summary>
    public Vector3 Gravity { get; init; } = new(0, -9.81f, 0);

    public float FallDistance { get; init; } = 2.5f;

    /// <summary>His health at the start of a play (the same for every weapon and level unless a level says otherwise).</summary>
    public float Health { get; init; } = BossBuilder.Health;

    /// <summary>Seconds of rest that end the play; 0 or less: no rest detector (the level ends plays its own way).</summary>
    public float TimeToStop { get; init; } = 2f;

    /// <summary>
    /// Light round his outline (<see cref="Material.Rim"/>), for a level whose dim light or dark ground
    /// would swallow his dark suit; black: none.
    /// </summary>
    public Color BossRim { get; init; } = Color.Black;

    /// <summary>
    /// His stance (<see cref="Engine.Ragdoll.RagdollSettings"/>): the impulse that floors him, how far off his
    /// pose knocks him down and how long a stagger lasts. Null keeps the ragdoll's own value.
    /// </summary>
    public float? KnockImpulse { get; init; }

    public float? KnockDistance { get; init; }

    public float? StaggerDuration { get; init; }

    public float DmgToCashMulti { get; init; } = 0.03f;
    public int MaxCashPerHit { get; init; } = 12;
    public float DelayShoot { get; init; } = 0.6f;
    public Vector3 ThrowForce { get; init; } = new(0, 2f, 22f);

    /// <summary>The speech bubble's offset from his head (<see cref="LevelKit.DialogueOffset"/> unless the level says otherwise).</summary>
    public Vector3 DialogueOffset { get; init; } = LevelKit.DialogueOffset;

    public IReadOnlyList<string> DialogueLines { get; init; } = LevelKitOptions.DefaultLines;

    /// <summary>Sets him up beyond his health once he is built: his stance, what counts as a hit on him.</summary>
    public Action<BossParts>? SetUpBoss { get; init; }

    /// <summary>
    /// The level's camera rig, added once the throwing view is framed and before the throw is hung on the
    /// camera (so its hooks run before the throw's); null: the level adds its rig after the build, if any.
    /// </summary>
    public Action<Camera>? CameraRig { get; init; }

    /// <summary>How the throw is hung on the camera.</summary>
    public ShooterMount ShooterMount { get; init; } = ShooterMount.WorldPose;
}

/// <summary>How <see cref="BossLevel.Build"/> hangs the throw on the camera, just below the eye.</summary>
public enum ShooterMount
{
    /// <summary>Placed by its world pose: the camera's position less 0.9 m along its up, turned as the camera is.</summary>
    WorldPose,

    /// <summary>
    /// Placed by its local position, 0.9 m down in the camera's frame, as the City has always hung it (the
    /// same place but for rounding, kept so that the City's plays go as they always have).
    /// </summary>
    CameraLocal,
}

/// <summary>What <see cref="BossLevel.Build"/> made.</summary>
public sealed record BossLevelParts(LevelKitHandles Kit, BossParts Boss, WeaponShooter Shooter, FallTrigger FallTrigger, BossStatusDetector? Rest);

/// <summary>
/// The skeleton every boss level shares, wired the way the city is: the kit's managers and windows, the
/// level's gravity, the inventory, the boss with his money, health bar, fall trigger and rest detector,
/// his speech bubble, the throwing view framed on him, and the throw from the camera with every catalogue weapon.
/// </summary>
public static class BossLevel
{
    public static BossLevelParts Build(GameHost host, BossLevelOptions o)
    {
        var kit = LevelKit.Build(host, new LevelKitOptions { SceneNumber = o.SceneNumber, DialogueLines = o.DialogueLines });
        if (o.Ambience is { } ambience) ambience.OutputGroup = kit.Outdoor;

        host.Objects.Create("Gravity").AddComponent(new LevelGravitySetup { grav = o.Gravity });
        host.Objects.Create("Inventory").AddComponent<Inventory>().itemsBD = Catalogue.Load();
        host.Objects.Create("Starter Items").AddComponent<StarterItems>();

        var boss = BossBuilder.Build(host, o.StandAt, o.Facing);
        var pawn = boss.Pawn;
        pawn.health = pawn.maxHealth = o.Health;
        var stance = boss.Ragdoll.Settings;
        if (o.KnockImpulse is { } impulse) stance.KnockImpulse = impulse;
        if (o.KnockDistance is { } distance) stance.KnockDistance = distance;
        if (o.StaggerDuration is { } stagger) stance.StaggerDuration = stagger;
        o.SetUpBoss?.Invoke(boss);
        if (o.BossRim != Color.Black)
            foreach (var look in boss.Ragdoll.SceneObject.GetComponentsInChildren<MeshRenderer>())
                if (look.Material is { } m) m.Rim = o.BossRim;

        var cashUi = kit.MoneyText.SceneObject.AddComponent<CashUI>();
        cashUi.cashAmount = kit.MoneyText;
        var cash = host.Objects.Create("CashManager").AddComponent<CashManager>();
        cash.ui = cashUi;
        cash.dmgToCashMulti = o.DmgToCashMulti;
        cash.maxCashPerHit = o.MaxCashPerHit;

        var bar = kit.HealthBar.SceneObject.AddComponent<HealthBarController>();
        bar.pawn = pawn;
        bar.bar = kit.HealthBar;
        bar.SlowEffect = kit.HealthBarSlow;
        bar.fadeSpeed = 1.5f;

        var fall = host.Objects.Create("FallTrigger");
        fall.Transform.Position = boss.Pelvis.Transform.Position;
        var trigger = fall.AddComponent<FallTrigger>();
        trigger.body = pawn;
        trigger.distance = o.FallDistance;

        BossStatusDetector? rest = null;
        if (o.TimeToStop > 0)
        {
            rest = host.Objects.Create("BossStatusDetector").AddComponent<BossStatusDetector>();
            rest.body = boss.Pelvis;
            rest.timeToStop = o.TimeToStop;
        }

        host.Objects.Create("LevelBoundsWatch").AddComponent(new LevelBoundsWatch { body = boss.Pelvis });

        kit.AttachDialogue(boss.Ragdoll.GetBody(HumanBone.Head).Transform, o.DialogueOffset);

        // He is the subject of the throwing view, in every level and at every window size. A rig the level
        // adds after this (a path, a follower) starts from the framed view.
        var view = o.ViewDirection ?? o.StandAt + new Vector3(0, ThrowingView.BossHeight * 0.5f, 0) - o.Camera.Transform.Position;
        ThrowingView.Frame(o.Camera, o.StandAt, view, kit.ShootingArea);
        o.CameraRig?.Invoke(o.Camera);

        var cam = o.Camera.Transform;
        // Just below the eye, so a throw leaves from the bottom of the view toward the tapped point; it
        // rides with the camera, or a rig that moves the view would leave the throws behind, parallel to
        // where the player aims and past the boss.
        var s = host.Objects.Create("WeaponShooter", cam);
        if (o.ShooterMount == ShooterMount.CameraLocal) s.Transform.LocalPosition = new Vector3(0, -0.9f, 0);
        else s.Transform.SetPositionAndRotation(cam.Position - cam.Up * 0.9f, cam.Rotation);
        var shooter = s.AddComponent(new WeaponShooter { recte = kit.ShootingArea, delayShoot = o.DelayShoot, force = o.ThrowForce });
        var manager = s.AddComponent(new WeaponManager { shooter = shooter });
        manager.weapon.AddRange(WeaponTemplates.All());
        GoalsKit.Track(host, o.SceneNumber, pawn, boss.Pelvis, manager);

        return new BossLevelParts(kit, boss, shooter, trigger, rest);
    }
}
