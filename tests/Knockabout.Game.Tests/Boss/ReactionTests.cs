/*
 * Checks two visible reactions to damage: the blood burst, which depends on the strength of a hit,
 * and the health bar, which follows the pawn's health. The tests add their component through the
 * extra callback of BossKit.Start, which also fills the captured locals, so these are usable only
 * after Start returns.
 */
using System.Numerics;
using Knockabout.Engine.Particles;
using Knockabout.Engine.UI;
using Knockabout.Game.Boss;

namespace Knockabout.Game.Tests.Boss;

[Collection("GameState")]
public sealed class ReactionTests
{
    [Theory]
    [InlineData(5f, 2)]
    [InlineData(99f, 2)]
    [InlineData(150f, 3)]
    [InlineData(300f, 5)]
    [InlineData(1000f, 7)]
    public void The_blood_emitter_bursts_more_for_harder_hits_where_the_part_is(float strength, int expected)
    {
        BloodEmitter emitter = null!;
        ParticleSystem particles = null!;
        // Health far above the strongest row, so even a hit of 1000 does not bring death into the
        // result.
        var kit = BossKit.Start(health: 1e6f, extra: k =>
        {
            var o = k.Host.Objects.Create("Blood");
            // With no automatic or looping emission the count comes from the hit alone, and 64
            // leaves room above the largest expected burst of 7.
            particles = o.AddComponent(new ParticleSystem { PlayOnAwake = false, Looping = false, MaxParticles = 64 });
            emitter = o.AddComponent<BloodEmitter>();
            emitter.particles = particles;
        });
        // A pose unlike the default, so the emitter can match it only by copying it from the part.
        kit.Part.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));

        kit.Hit(strength);

        Assert.Equal(expected, particles.ParticleCount);
        Assert.Equal(new Vector3(1, 2, 3), emitter.Transform.Position);
        Assert.Equal(kit.Part.Transform.Rotation, emitter.Transform.Rotation);
    }

    [Theory]
    [InlineData(150f, 1f)]
    [InlineData(100f, 1f)]
    [InlineData(50f, 0.5f)]
    [InlineData(-20f, 0f)]
    public void The_health_bar_shows_the_clamped_fraction_and_the_slow_bar_trails(float health, float fill)
    {
        HealthBarController controller = null!;
        var kit = BossKit.Start(extra: k =>
        {
            var o = k.Host.Objects.Create("HealthBar");
            controller = o.AddComponent<HealthBarController>();
            controller.pawn = k.Pawn;
            controller.bar = k.Host.Objects.Create("Bar", o.Transform).AddComponent<Image>();
            controller.SlowEffect = k.Host.Objects.Create("Slow", o.Transform).AddComponent<Image>();
            controller.fadeSpeed = 6f;
        });
        kit.Frames(1);
        Assert.Equal(1f, controller.SlowEffect!.FillAmount, 5);

        // Full health is 100, so 150 is cut to 1 and -20 to 0. For 50 the bar jumps to 0.5 while
        // the slow bar reads 1 - 0.5 * 0.1 = 0.95 after one frame.
        kit.Pawn.health = health;
        kit.Frames(1);

        Assert.Equal(fill, controller.bar!.FillAmount, 5);
        // One frame of 1/60 s at 6 per second closes a tenth of the gap.
        Assert.Equal(1f + (fill - 1f) * 0.1f, controller.SlowEffect.FillAmount, 4);
        // Five more seconds, enough for the slow bar to close the gap to three decimals.
        kit.Frames(300);
        Assert.Equal(fill, controller.SlowEffect.FillAmount, 3);
    }
}
