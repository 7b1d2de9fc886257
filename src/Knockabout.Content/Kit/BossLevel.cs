using System.Numerics;
using Knockabout.Content.Data;
using Knockabout.Content.Templates;
using Knockabout.Engine;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Boss;
using Knockabout.Game.Cameras;
using Knockabout.Game.Core;
using Knockabout.Game.Levels;
using Knockabout.Game.Weapons;

namespace Knockabout.Content.Kit;

/// <summary>The designer values of a level's play.</summary>
public sealed record PlayValues(float FallDistance, float TimeToStop, float DmgToCashMulti, int MaxCashPerHit, float DelayShoot, Vector3 ThrowForce);

/// <summary>
/// What every level with a boss on a ledge wires the same way: gravity, the inventory, the boss facing the
/// camera, earnings and the health bar, the fall trigger and the rest detector, his speech bubble, the
/// shooter just below the eye and the camera that follows him down.
/// </summary>
public static class BossLevel
{
    public static BossParts Assemble(GameHost host, LevelKitHandles kit, Camera camera, Vector3 feet, Vector3 fallSide, PlayValues values, Vector3? watchOffset = null)
    {
        host.Objects.Create("Gravity").AddComponent<LevelGravitySetup>();
        host.Objects.Create("Inventory").AddComponent<Inventory>().itemsBD = Catalogue.Load();

        var boss = BossBuilder.Build(host, feet, MathUtil.LookRotation(-fallSide));
        var pawn = boss.Pawn;

        var cashUi = kit.MoneyText.SceneObject.AddComponent<CashUI>();
        cashUi.cashAmount = kit.MoneyText;
        var cash = host.Objects.Create("CashManager").AddComponent<CashManager>();
        cash.ui = cashUi;
        cash.dmgToCashMulti = values.DmgToCashMulti;
        cash.maxCashPerHit = values.MaxCashPerHit;

        var bar = kit.HealthBar.SceneObject.AddComponent<HealthBarController>();
        bar.pawn = pawn;
        bar.bar = kit.HealthBar;
        bar.SlowEffect = kit.HealthBarSlow;
        bar.fadeSpeed = 1.5f;

        var fall = host.Objects.Create("FallTrigger");
        fall.Transform.Position = boss.Pelvis.Transform.Position;
        var trigger = fall.AddComponent<FallTrigger>();
        trigger.body = pawn;
        trigger.distance = values.FallDistance;

        var rest = host.Objects.Create("BossStatusDetector").AddComponent<BossStatusDetector>();
        rest.body = boss.Pelvis;
        rest.timeToStop = values.TimeToStop;

        kit.AttachDialogue(boss.Ragdoll.GetBody(HumanBone.Head).Transform, new Vector3(0.45f, 0.45f, 0));

        var cam = camera.Transform;
        var o = host.Objects.Create("WeaponShooter");
        o.Transform.SetPositionAndRotation(cam.Position - cam.Up * 0.9f, cam.Rotation);
        var shooter = o.AddComponent(new WeaponShooter { recte = kit.ShootingArea, delayShoot = values.DelayShoot, force = values.ThrowForce });
        o.AddComponent(new WeaponManager { shooter = shooter }).weapon.AddRange(WeaponTemplates.All());
        var follow = camera.SceneObject.AddComponent<FallingBossCamera>();
        if (watchOffset is { } offset) follow.watchOffset = offset;
        return boss;
    }
}
