/*
 * Drives the complete boss through simulated frames and checks how ball hits, shoves, raw impulses
 * and notifications turn into lost health, falling, death and the end of play. A test builds its
 * own BossFixture, usually lets it run a little so the body settles, disturbs it, then steps the
 * host and reads the pawn, the ragdoll and the counts of posted notifications. BossGame holds
 * static state, which is why the class sits in the GameState collection: xUnit does not run tests
 * of one collection in parallel.
 */
using System.Numerics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;

namespace Knockabout.Game.Tests.Boss;

/// <summary>The boss with his real body: real physics, real ragdoll, headless.</summary>
[Collection("GameState")]
public sealed class PhysicalBossTests
{
    /// <summary>
    /// Seconds per frame, so a loop of 20 * 60 frames covers twenty simulated seconds.
    /// </summary>
    private const float Dt = 1 / 60f;

    [Fact]
    public void Left_alone_he_stands_for_twenty_seconds_and_nothing_counts_as_a_hit()
    {
        var f = new BossFixture();
        float start = f.PelvisHeight;
        // Extremes are kept over the whole run because a fall followed by getting up would look
        // fine at the last frame.
        float lowest = start, highest = start;
        for (int i = 0; i < 20 * 60; i++)
        {
            f.Host.RunFrame(Dt);
            lowest = MathF.Min(lowest, f.PelvisHeight);
            highest = MathF.Max(highest, f.PelvisHeight);
        }
        Assert.InRange(lowest, start * 0.9f, start * 1.1f);
        Assert.InRange(highest, start * 0.9f, start * 1.1f);
        Assert.Equal(0, f.Posts("OnHit"));
        Assert.Equal(BossFixture.Health, f.Pawn.health);
        Assert.False(f.Pawn.falled);
        Assert.True(f.Fall.IsAlive);
        Assert.Equal(0, f.Posts("OnBossStop"));
    }

    [Theory]
    [InlineData(5f, 15f, true)]
    [InlineData(0.5f, 3f, false)]
    public void A_heavy_fast_ball_knocks_him_down_and_a_light_slow_one_does_not(float mass, float speed, bool knocked)
    {
        var f = new BossFixture();
        // The standing height is read only after this run, so it is the settled pose and not the
        // spawn pose that later heights are compared with.
        f.Run(1);
        float start = f.PelvisHeight;
        f.Throw(mass, speed);
        float lowest = start;
        for (int i = 0; i < 3 * 60; i++)
        {
            f.Host.RunFrame(Dt);
            lowest = MathF.Min(lowest, f.PelvisHeight);
        }

        if (knocked)
        {
            // Half the standing height separates lying down from swaying or crouching; the lowest
            // point counts, since he may be getting up again when the loop ends.
            Assert.True(lowest < start / 2, $"pelvis only got down to {lowest} of {start}");
            // The puppet's impulses reach the pawn; the blow and the landing count as hits.
            Assert.True(f.Pawn.lastImpulse >= f.Pawn.minCollisionImpulse);
            Assert.True(f.Posts("OnHit") > 0);
            Assert.True(f.Pawn.health < BossFixture.Health);
            Assert.Equal(BOSS_STATE.ALIVE, f.Pawn.currentState);
        }
        else
        {
            // Here the height is read at the end, within a tenth of the start, so a brief wobble
            // under the light ball is allowed as long as he is standing again.
            Assert.InRange(f.PelvisHeight, start * 0.9f, start * 1.1f);
            Assert.Equal(RagdollState.Standing, f.Ragdoll.State);
            Assert.Equal(0, f.Posts("OnHit"));
        }
    }

    [Fact]
    public void Off_the_ledge_he_falls_is_hurt_pays_dies_goes_limp_and_ends_the_play_once_at_rest()
    {
        var f = new BossFixture();
        // Set to true beforehand so that finding it false at the end proves the fall switched it
        // off.
        BossGame.bCanShoot = true;
        f.Run(1);
        // Vector3 is a value type, so this keeps the position from before the throw and later
        // distances are measured from a fixed point.
        var triggerAt = f.Fall.Transform.Position;
        f.Throw(5, 15, fromBehind: true);
        f.Run(0.2f);
        // The ball alone is not relied on to carry him over the edge; this upward and forward push
        // follows while he is already off balance.
        f.Shove(new Vector3(0, 1, 3));

        float lastDistance = 0;
        // Minus one means the event has not been seen yet; the checks below use it to record only
        // the first frame of each event.
        int stopFrame = -1, fallFrame = -1;
        float tAtStop = 0;
        int mostParticles = 0, mostSprays = 0;
        for (int frame = 0; frame < 10 * 60; frame++)
        {
            f.Host.RunFrame(Dt);
            float distance = Vector3.Distance(f.Pawn.Transform.Position, triggerAt);
            if (fallFrame < 0 && f.Posts("OnBossFall") > 0)
            {
                fallFrame = frame;
                // It fired on the first frame beyond its distance.
                Assert.True(distance > BossFixture.FallDistance, $"fired at {distance}");
                Assert.True(lastDistance <= BossFixture.FallDistance, $"late: {lastDistance} the frame before");
            }
            // Must come after the trigger check, which needs the distance of the frame before. It
            // starts at 0, so a trigger on the very first frame would also pass the lower test.
            lastDistance = distance;
            // Particles and sprays are counted at their peak because they may be gone by the time
            // the loop ends.
            mostParticles = Math.Max(mostParticles, f.Blood.particles!.ParticleCount);
            mostSprays = Math.Max(mostSprays, f.Pawn.bloods.Count);
            if (stopFrame < 0 && f.Posts("OnBossStop") > 0)
            {
                stopFrame = frame;
                // Taken in the frame of the notification, as the timer's value at the end of the
                // loop need not be the one that ended the play.
                tAtStop = f.Rest.t;
            }
        }

        Assert.True(fallFrame >= 0, "the fall trigger never fired");
        Assert.Equal(1, f.Posts("OnBossFall"));
        Assert.True(f.Pawn.falled);
        Assert.False(BossGame.bCanShoot);
        Assert.Equal(1, f.Audio.CountPlayed("scream"));

        Assert.True(f.Posts("OnHit") > 5);
        Assert.True(f.Pawn.health <= 0, $"health {f.Pawn.health}");
        Assert.Equal(BOSS_STATE.DEATH, f.Pawn.currentState);
        Assert.True(f.Ragdoll.IsDead);
        Assert.Equal(0f, f.Ragdoll.MuscleWeight);
        Assert.True(f.Ragdoll.Pelvis.WorldCenterOfMass.Y < 1f);

        Assert.True(BossGame.moneyEearn > 0);
        Assert.Equal(BossGame.moneyEearn, BossGame.moneyCount); // started with none
        // The cash object shows one payment, not the total, so its bound is the maximum for a
        // single hit.
        Assert.InRange(f.Cash.cashAmount, 1, BossFixture.MaxCashPerHit);
        Assert.Equal($"{BossGame.moneyCount}$", f.CashLabel.Value);
        Assert.Equal(0f, f.HealthBar.bar!.FillAmount);
        Assert.True(f.Audio.CountPlayed("hit") > 0 && f.Audio.CountPlayed("hurt") > 0);
        Assert.True(mostParticles > 0);
        Assert.InRange(mostSprays, 1, f.Pawn.bloodsCount);

        Assert.True(stopFrame > fallFrame, "no end of play");
        Assert.Equal(1, f.Posts("OnBossStop"));
        // The timer has to pass the limit, not just reach it, and may overshoot by one frame at
        // most: the small lower margin makes the bound exclusive, and the 1e-4 absorbs rounding.
        Assert.InRange(tAtStop, BossFixture.TimeToStop + 1e-6f, BossFixture.TimeToStop + Dt + 1e-4f);
        Assert.True(f.Rest.showed);
    }

    [Fact]
    public void KillPawn_kills_him_at_full_health_and_he_goes_limp()
    {
        var f = new BossFixture();
        f.Run(1);
        float start = f.PelvisHeight;
        NotificationsManager.Instance.PostNotification(f.Cash, Notifications.KillPawn);

        // No frame has run since the post, so the kill must happen inside PostNotification itself.
        Assert.Equal(BOSS_STATE.DEATH, f.Pawn.currentState);
        // Full health shows that death here comes from the notification and not from damage.
        Assert.Equal(BossFixture.Health, f.Pawn.health);
        Assert.True(f.Ragdoll.IsDead);
        Assert.Equal(0f, f.Ragdoll.MuscleWeight);
        f.Run(3);
        Assert.True(f.PelvisHeight < start / 2, $"pelvis at {f.PelvisHeight} of {start}");
        Assert.Equal(1, f.Posts("KillPawn"));
    }

    [Fact]
    public void Collision_impulses_only_kill_again_once_health_is_gone_and_every_later_hit_switches_the_muscles_off_again()
    {
        var f = new BossFixture();
        f.Run(0.5f);
        f.Pawn.OnCollisionImpulse(default, 5f);
        Assert.Equal(5f, f.Pawn.lastImpulse);
        Assert.Equal(BOSS_STATE.ALIVE, f.Pawn.currentState); // impulses never hurt

        // Writing the field directly does not kill him; the state changes only when a strong
        // enough impulse arrives afterwards.
        f.Pawn.health = 0f;
        f.Pawn.OnCollisionImpulse(default, 0.5f); // below minCollisionImpulse
        // Still 5 from the first call: an impulse under the threshold is dropped before it is
        // recorded, even with no health left.
        Assert.Equal(5f, f.Pawn.lastImpulse);
        Assert.Equal(BOSS_STATE.ALIVE, f.Pawn.currentState);
        f.Pawn.OnCollisionImpulse(default, 1f);
        Assert.Equal(1f, f.Pawn.lastImpulse);
        Assert.True(f.Ragdoll.IsDead);

        // Raised by hand on a dead ragdoll, so the zero below can only come from the next hit.
        f.Ragdoll.MuscleWeight = 0.5f;
        f.Broadcasters[0].Report(10f);
        // Health went from 0 to -10, so it is not clamped at zero on the pawn.
        Assert.Equal(-10f, f.Pawn.health);
        Assert.Equal(0f, f.Ragdoll.MuscleWeight);
    }

    [Fact]
    public void A_destroyed_pawn_stops_hearing_the_puppet()
    {
        var f = new BossFixture();
        f.Run(0.5f);
        var pawn = f.Pawn;
        f.Host.Objects.Destroy(pawn);
        // One frame lets the destruction take effect before the ball is thrown.
        f.Host.RunFrame(Dt);
        f.Throw(5, 15);
        f.Run(2);
        Assert.Equal(0f, pawn.lastImpulse);
        // Proves that the ball did reach the puppet; without this the zero impulse above could
        // just mean a miss.
        Assert.True(f.Ragdoll.State is RagdollState.Falling or RagdollState.GettingUp);
    }
}
