/*
 * Starts the real city scene with an in-memory store, runs one frame and then looks through the
 * live objects. Several components quietly do nothing when a reference is missing, so a gap in the
 * level would show as a dead feature and not as an error. The checks go from the boss to his
 * detectors, the sound and the weapons.
 */
using Knockabout.Content.Levels;
using Knockabout.Engine;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Storage;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;
using Knockabout.Game.Weapons;

namespace Knockabout.Content.Tests.Kit;

/// <summary>The city gives the game's components everything they rely on and do not check themselves.</summary>
[Collection("GameState")]
public sealed class CityContentTests
{
    [Fact]
    public void The_city_supplies_the_boss_the_earnings_the_detectors_and_a_template_for_every_weapon()
    {
        var host = new GameHost(new HostOptions { Store = new MemoryStore() });
        GameScenes.RegisterAll(host);
        host.Start(GameScenes.City);
        host.RunFrames(1);

        var pawn = BossPawn.Instance!;
        Assert.NotNull(pawn);
        Assert.True(pawn.maxHealth > 0 && pawn.health == pawn.maxHealth);
        // TriggerKnife and SwarmBody reach the boss through this reference and simply leave him
        // alone when it is null.
        Assert.NotNull(pawn.pelvis);
        Assert.NotNull(pawn.ragdollController);
        Assert.NotNull(pawn._animator);
        Assert.NotNull(pawn.bloodParticle);
        Assert.NotNull(pawn.bossMaterial);
        Assert.NotNull(pawn.impactSource);
        Assert.NotNull(pawn.voiceSource);
        Assert.Equal(4, pawn.bloodTextures.Count);
        Assert.NotEmpty(pawn.hitSounds);
        Assert.NotEmpty(pawn.hurtSounds);
        Assert.NotEmpty(pawn.fallScreams);

        var parts = host.Objects.FindAll<CollisionBroadcaster>();
        Assert.NotEmpty(parts);
        Assert.All(parts, p =>
        {
            Assert.True(p.minVelocity > 0);
            Assert.NotNull(p.SceneObject.GetComponent<RigidBody>());
        });

        var cash = host.Objects.FindFirst<CashManager>()!;
        Assert.NotNull(cash.ui);
        Assert.True(cash.dmgToCashMulti > 0 && cash.maxCashPerHit > 0);
        Assert.NotNull(host.Objects.FindFirst<BloodEmitter>()!.particles);
        Assert.Equal(pawn, host.Objects.FindFirst<FallTrigger>()!.body);
        Assert.Equal(pawn.pelvis, host.Objects.FindFirst<BossStatusDetector>()!.body);

        var sound = SoundManager.Instance!;
        Assert.True(sound.mixer!.HasParameter(SoundManager.OutdoorParameter) && sound.mixer.HasParameter(SoundManager.MusicParameter));

        var shooter = host.Objects.FindFirst<WeaponShooter>()!;
        // WeaponShooter ignores every press while recte is null, so without it nothing could be
        // thrown.
        Assert.NotNull(shooter.recte);
        // The shooter holds bFire for this many seconds after a throw; the wait is its whole
        // cooldown.
        Assert.True(shooter.delayShoot > 0);
        var manager = host.Objects.FindFirst<WeaponManager>()!;
        // SetWeapon writes the chosen template to this shooter, so a different one here would
        // leave the player's choice without effect.
        Assert.Same(shooter, manager.shooter);
        var catalogue = Inventory.instance!.itemsBD!;
        Assert.All(catalogue.itemsList, item =>
        {
            // The item id is the index into the templates: with 8 templates, ids 0 to 7 pass and 8
            // fails. SetWeapon refuses an id outside that range.
            Assert.InRange(item.itemID, 0, manager.weapon.Count - 1);
            var copy = host.Objects.Spawn(manager.weapon[item.itemID]);
            // A copy without a rigid body would be spawned but never pushed, because the shooter
            // returns before it applies the force.
            Assert.NotNull(copy.GetComponent<RigidBody>());
        });
    }
}
