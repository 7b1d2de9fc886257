using System.Numerics;
using Knockabout.Content.Data;
using Knockabout.Content.Kit;
using Knockabout.Content.Levels.City;
using Knockabout.Content.Templates;
using Knockabout.Engine;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Boss;
using Knockabout.Game.Cameras;
using Knockabout.Game.Core;
using Knockabout.Game.Levels;
using Knockabout.Game.Weapons;

namespace Knockabout.Content.Levels.City;

/// <summary>
/// Scene 1, the city: the boss on a footbridge over a street, the level kit's managers and windows,
/// the throw from the camera, and the detectors that end the play once he has come down and lies still.
/// </summary>
public static class CityLevel
{
    public const int SceneNumber = 1;

    // Designer values of this level.
    public const float FallDistance = 2.5f;
    public const float TimeToStop = 3f;
    public const float DmgToCashMulti = 0.03f;
    // Every hard knock pays the cap after the first few, so the cap sets the pay: the free level pays
    // least, a play or two buys the first weapon and the maps pay more a minute in order of price (bench pacing).
    public const int MaxCashPerHit = 1;
    public const float DelayShoot = 0.6f;
    public static readonly Vector3 ThrowForce = new(0, 2f, 22f);
    public static readonly Vector3 ViewDirection = new(-0.17f, -0.25f, 1f);

    // His stance on the bridge. A brick lands an impulse of about 40 to 55 N s: it staggers him, and he
    // recovers; a heavy throw (the fuel can, the toilet) or a quick run of bricks that drives him off his
    // pose knocks him down, and near the edge that sends him over.
    public const float KnockImpulse = 60.5f;
    public const float KnockDistance = 0.35f;
    public const float StaggerDuration = 0.9f;
    // About a minute and a half of a brick every 1.5 s (so that a City play lasts while the bought weapons
    // beat him faster): some three plays in ten see him knocked over the edge first.
    public const float BossHealth = 12000f;
    // A brick thrown up into his hips strikes both thighs at once and moves each at only about 1.3 m/s
    // though it plainly knocks him about: on the bridge the heavy parts count from 1.2 (about 1.1 m/s).
    public const float HeavyPartMinVelocity = 1.2f;

    public static void Build(GameHost host)
    {
        var layout = CityEnvironment.Build(host);
        AddColliders(host, layout);

        var kit = LevelKit.Build(host, new LevelKitOptions { SceneNumber = SceneNumber });
        if (layout.Ambience is { } ambience) ambience.OutputGroup = kit.Outdoor;

        host.Objects.Create("Gravity").AddComponent<LevelGravitySetup>();
        AddInventory(host);

        // He faces the camera, with the drop to the street behind him.
        var facing = MathUtil.LookRotation(-layout.FallSide);
        var boss = BossBuilder.Build(host, layout.LedgeTop, facing);
        var pawn = boss.Pawn;
        var stance = boss.Ragdoll.Settings;
        stance.KnockImpulse = KnockImpulse;
        stance.KnockDistance = KnockDistance;
        stance.StaggerDuration = StaggerDuration;
        pawn.health = pawn.maxHealth = BossHealth;
        foreach (var b in boss.Broadcasters)
            if (b.SceneObject.GetComponent<RagdollPart>() is { } part && BossBuilder.IsHeavy(part.Bone)) b.minVelocity = HeavyPartMinVelocity;

        var cashUi = kit.MoneyText.SceneObject.AddComponent<CashUI>();
        cashUi.cashAmount = kit.MoneyText;
        var cash = host.Objects.Create("CashManager").AddComponent<CashManager>();
        cash.ui = cashUi;
        cash.dmgToCashMulti = DmgToCashMulti;
        cash.maxCashPerHit = MaxCashPerHit;

        var bar = kit.HealthBar.SceneObject.AddComponent<HealthBarController>();
        bar.pawn = pawn;
        bar.bar = kit.HealthBar;
        bar.SlowEffect = kit.HealthBarSlow;
        bar.fadeSpeed = 1.5f;

        var fall = host.Objects.Create("FallTrigger");
        fall.Transform.Position = boss.Pelvis.Transform.Position;
        var trigger = fall.AddComponent<FallTrigger>();
        trigger.body = pawn;
        trigger.distance = FallDistance;

        var rest = host.Objects.Create("BossStatusDetector").AddComponent<BossStatusDetector>();
        rest.body = boss.Pelvis;
        rest.timeToStop = TimeToStop;

        kit.AttachDialogue(boss.Ragdoll.GetBody(HumanBone.Head).Transform, LevelKit.DialogueOffset);

        // The throwing view looks a little down and across the street at him, the road beyond in sight.
        ThrowingView.Frame(layout.Camera, layout.LedgeTop, ViewDirection, kit.ShootingArea);
        layout.Camera.SceneObject.AddComponent<FallingBossCamera>();
        AddShooter(host, layout, kit.ShootingArea);

        CityProps.Build(host, kit);
    }

    private static void AddColliders(GameHost host, CityLayout layout)
    {
        var root = host.Objects.Create("CitySolids");
        foreach (var solid in layout.Solids)
        {
            var o = host.Objects.Create(solid.Name, root.Transform);
            o.Transform.Position = solid.Center;
            o.AddComponent<BoxCollider>().Size = solid.Size;
        }
    }

    private static void AddInventory(GameHost host)
    {
        var inventory = host.Objects.Create("Inventory").AddComponent<Inventory>();
        inventory.itemsBD = Catalogue.Load();
        host.Objects.Create("Starter Items").AddComponent<Knockabout.Content.Kit.StarterItems>();
    }

    private static void AddShooter(GameHost host, CityLayout layout, Engine.UI.UIRect area)
    {
        // Hung just below the eye (and framed with it), so a throw leaves from the bottom of the view toward the tapped point.
        var o = host.Objects.Create("WeaponShooter", layout.Camera.Transform);
        o.Transform.LocalPosition = new Vector3(0, -0.9f, 0);
        var shooter = o.AddComponent(new WeaponShooter { recte = area, delayShoot = DelayShoot, force = ThrowForce });
        var manager = o.AddComponent(new WeaponManager { shooter = shooter });
        manager.weapon.AddRange(WeaponTemplates.All());
    }
}
