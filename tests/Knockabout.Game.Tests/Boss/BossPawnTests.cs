/*
 * Tests how the boss takes damage, dies, bleeds and sounds by feeding squared contact speeds to
 * his body part by hand. Each test builds its own level with BossKit.Start, which has already run
 * one frame when it returns, so whatever must be in place before that frame goes into the extra
 * callback. Hits then act on the pawn directly, and the test reads his fields, the blood stage on
 * the material, the play counts of the null audio device or the memory log. Health and blood are
 * checked right after a hit, while play counts are read after further frames.
 */
using System.Numerics;
using Knockabout.Engine.Scene;
using Knockabout.Engine;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;

namespace Knockabout.Game.Tests.Boss;

/// <summary>
/// BossGame and NotificationsManager.Instance are static, and xUnit does not run classes of the
/// same collection in parallel, so no other class in this collection can change that state during a
/// test.
/// </summary>
[Collection("GameState")]
public sealed class BossPawnTests
{
    /// <summary>
    /// The strength is subtracted as it is: 100 - 60 - 60 = -20, with no clamp at zero, and a dead
    /// boss goes on losing health (-20 - 5 = -25). The kit sets the part's minVelocity to 4, so 4
    /// itself does not count as a hit.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 60 }, 40f, BOSS_STATE.ALIVE)]
    [InlineData(new float[] { 100 }, 0f, BOSS_STATE.DEATH)] // exactly the health left kills
    [InlineData(new float[] { 60, 60 }, -20f, BOSS_STATE.DEATH)]
    [InlineData(new float[] { 60, 60, 5 }, -25f, BOSS_STATE.DEATH)]
    [InlineData(new float[] { 4, 3 }, 100f, BOSS_STATE.ALIVE)] // at or below the part's threshold: no hit
    public void Every_reported_hit_costs_its_strength_and_zero_or_less_kills(float[] hits, float health, BOSS_STATE state)
    {
        var kit = BossKit.Start(health: 100f);
        // No frame runs between the hits or before the checks, so damage and death have to take
        // effect inside the report itself.
        foreach (var h in hits) kit.Hit(h);
        Assert.Equal(health, kit.Pawn.health);
        Assert.Equal(state, kit.Pawn.currentState);
    }

    [Fact]
    public void KillPawn_kills_without_touching_health()
    {
        var kit = BossKit.Start(health: 80f);
        // Sent through the manager as a notification, not as a direct call, so this also covers
        // the pawn's subscription. Death and health are separate: he is dead with 80 left.
        NotificationsManager.Instance.PostNotification(kit.Part, Notifications.KillPawn);
        Assert.Equal(80f, kit.Pawn.health);
        Assert.Equal(BOSS_STATE.DEATH, kit.Pawn.currentState);
    }

    [Fact]
    public void The_fall_animation_is_always_one_of_three()
    {
        // Forty seeds fill the set. Comparing it whole shows both that 0, 1 and 2 all turn up and
        // that nothing else does.
        var seen = new HashSet<float>();
        for (ulong seed = 1; seed <= 40; seed++)
        {
            var kit = BossKit.Start(seed: seed, extra: k =>
            {
                // The animator has to exist before the first frame, which Start runs before it
                // returns.
                k.Pawn._animator = k.Pawn.SceneObject.AddComponent<Engine.Animation.Animator>();
            });
            // 0 is one of the valid values, so the parameter's presence is checked apart from its
            // value.
            Assert.True(kit.Pawn._animator!.HasParameter(BossAnimatorParameters.FallAnimID));
            seen.Add(kit.Pawn._animator.GetFloat(BossAnimatorParameters.FallAnimID));
        }
        Assert.Equal(new[] { 0f, 1f, 2f }, seen.Order());
    }

    [Fact]
    public void Falling_down_twice_screams_twice_and_keeps_the_gate_shut()
    {
        var kit = BossKit.Start();
        // Opened after the start, because the state begins with shooting off and the check below
        // would otherwise prove nothing.
        BossGame.bCanShoot = true;

        kit.Pawn.OnFallingDown();
        kit.Pawn.OnFallingDown();
        kit.Frames(1);

        Assert.False(BossGame.bCanShoot);
        Assert.True(kit.Pawn.falled);
        Assert.Equal(BOSS_STATE.ALIVE, kit.Pawn.currentState);
        Assert.Equal(100f, kit.Pawn.health);
        // The second fall is not ignored: both calls scream and both write the log line, although
        // falled was already set.
        Assert.Equal(2, kit.Audio.CountPlayed(BossKit.ScreamClip));
        Assert.Equal(2, kit.Host.MemoryLog!.Count("FALLING DOWN"));
    }

    [Theory]
    [InlineData(100f, 0)]
    [InlineData(76f, 0)]
    [InlineData(75f, 1)] // shared bound: the later, bloodier stage stays
    [InlineData(50f, 2)]
    [InlineData(30f, 2)]
    [InlineData(25f, 3)]
    [InlineData(0f, 3)]
    [InlineData(-20f, -2)] // -2: whatever was shown before
    [InlineData(150f, -2)]
    public void Blood_stage_follows_the_health_fraction(float health, int stage)
    {
        // 60 of 100 is a fraction of 0.6, between 0.5 and 0.75, hence stage 1. The rows marked -2
        // lie outside 0 to 100 and must leave this stage as it is.
        var kit = BossKit.Start(health: 60f);
        Assert.Equal(1, kit.Stage); // set when he was made
        kit.Pawn.health = health;
        // Writing the health field does not repaint by itself here, so the calculation is called
        // by hand.
        kit.Pawn.BloodTextureCalculator();
        Assert.Equal(stage == -2 ? 1 : stage, kit.Stage);
    }

    [Theory]
    [InlineData(false, 4)] // no material to paint
    [InlineData(true, 2)]  // too few textures for the stage he is at
    public void A_boss_without_the_blood_art_still_loses_health_to_a_hit(bool material, int textures)
    {
        // At 40 of 100 he is at stage 2, which needs the third texture; a list of two ends at
        // index 1. Nothing is painted then, so the kit reads -1.
        var kit = BossKit.Start(health: 40f, extra: k =>
        {
            if (!material) k.Pawn.bossMaterial = null;
            k.Pawn.bloodTextures = k.Textures.Take(textures).ToList();
        });

        kit.Hit(10);

        Assert.Equal(30f, kit.Pawn.health);
        Assert.Empty(kit.Host.MemoryLog!.Texts(Engine.Diagnostics.LogLevel.Error));
        Assert.Equal(-1, kit.Stage);
    }

    [Fact]
    public void Blood_stage_lags_one_hit_behind_the_health()
    {
        var kit = BossKit.Start(health: 100f);
        // The stage is chosen from the health before the hit's own damage. The first hit sees 100,
        // shows stage 0 and leaves 70; the second sees 70, shows stage 1 and leaves 65.
        kit.Hit(30); // found at 100: stage 1 stays although 70 is left
        Assert.Equal(0, kit.Stage);
        kit.Hit(5);
        Assert.Equal(1, kit.Stage);
    }

    [Fact]
    public void Hit_and_hurt_sounds_do_not_pile_up_within_a_fifth_of_a_second()
    {
        var kit = BossKit.Start();
        kit.Hit(10);
        kit.Frames(6); // 0.1 s
        kit.Hit(10);
        kit.Frames(1);
        Assert.Equal(1, kit.Audio.CountPlayed(BossKit.HitClip));
        Assert.Equal(1, kit.Audio.CountPlayed(BossKit.HurtClip));

        // The clips last 0.5 s, so a second play after 0.25 s shows that the wait is a fixed time
        // and not the clip's length.
        kit.Frames(8); // 0.25 s after the first
        kit.Hit(10);
        kit.Frames(1);
        Assert.Equal(2, kit.Audio.CountPlayed(BossKit.HitClip));
        Assert.Equal(2, kit.Audio.CountPlayed(BossKit.HurtClip));
    }

    [Fact]
    public void The_named_sound_operations_are_the_ones_hits_run_and_each_is_one_sequence_used_again()
    {
        var kit = BossKit.Start();
        var impact = kit.Pawn.PlayImpactSound();
        var voice = kit.Pawn.PlayVoiceSound();
        // Getting a sequence and starting it are separate steps; the playing flags are read after
        // the start and one frame.
        kit.Pawn.StartSequence(impact);
        kit.Pawn.StartSequence(voice);
        kit.Frames(1);
        Assert.True(kit.Pawn.isImpactPlaying && kit.Pawn.isVoiceSoundPlaying);
        kit.Hit(10); // guarded: the running ones are not doubled
        // 20 frames are a third of a second, longer than the fifth of a second during which
        // repeats are held back, so both flags have dropped.
        kit.Frames(20);
        Assert.False(kit.Pawn.isImpactPlaying || kit.Pawn.isVoiceSoundPlaying);
        Assert.Equal(1, kit.Audio.CountPlayed(BossKit.HitClip));
        Assert.Equal(1, kit.Audio.CountPlayed(BossKit.HurtClip));

        // Run out, the same sequences are what the next hit starts again.
        kit.Hit(10);
        kit.Frames(20);
        Assert.Equal(2, kit.Audio.CountPlayed(BossKit.HitClip));
        Assert.Equal(2, kit.Audio.CountPlayed(BossKit.HurtClip));
        Assert.Same(impact, kit.Pawn.PlayImpactSound());
        Assert.Same(voice, kit.Pawn.PlayVoiceSound());
    }

    [Fact]
    public void A_dead_boss_sounds_hit_but_not_hurt()
    {
        var kit = BossKit.Start();
        // KillPawn leaves his health at 100, so the missing hurt sound follows from the DEATH
        // state and not from the health.
        kit.Pawn.KillPawn(null);
        kit.Hit(10);
        kit.Frames(1);
        Assert.Equal(1, kit.Audio.CountPlayed(BossKit.HitClip));
        Assert.Equal(0, kit.Audio.CountPlayed(BossKit.HurtClip));
    }

    [Fact]
    public void Blood_sprays_stop_at_the_cap_and_come_back_when_one_is_gone()
    {
        // A million health keeps him alive through all the hits of 51.
        var kit = BossKit.Start(health: 1e6f);
        kit.Hit(50); // not above speedForBloodSpray
        Assert.Empty(kit.Pawn.bloods);

        // Eleven hits above the limit of 50 ask for eleven sprays; the cap of ten swallows the
        // last one.
        for (int i = 0; i < 11; i++) kit.Hit(51);
        Assert.Equal(10, kit.Pawn.bloods.Count);
        var spray = kit.Pawn.bloods[0];
        Assert.Equal(kit.Part.Transform.Position, spray.Transform.Position);
        // Without a parent the spray stays where the hit was and does not move along with the
        // boss.
        Assert.Null(spray.Transform.Parent);
        Assert.Equal("BloodSpray", spray.Name);

        // The destroyed spray must leave the list before the next hit is measured against the cap,
        // or it would hold its place for good.
        kit.Host.Objects.Destroy(kit.Pawn.bloods[3]);
        kit.Hit(51);
        Assert.Equal(10, kit.Pawn.bloods.Count);
        Assert.All(kit.Pawn.bloods, b => Assert.True(b.IsAlive));
        // Counted in the scene as well, so that no living spray exists outside the pawn's list.
        Assert.Equal(10, kit.Host.Objects.All.Count(o => o.Name == "BloodSpray" && o.IsAlive));
    }

    [Fact]
    public void A_played_out_spray_is_used_again_at_the_new_hit_with_nothing_left_of_its_last_burst()
    {
        var kit = BossKit.Start(health: 1e6f, extra: k => k.Pawn.bloodParticle = new Template("BloodSpray", root =>
        {
            // The burst of 5 comes at time 0 and the drops live 0.2 s, so all is over well within
            // the 60 frames run below. The stop action asks for destruction, yet the pawn keeps
            // the object for reuse.
            var p = root.AddComponent(new Engine.Particles.ParticleSystem
            {
                Looping = false, Duration = 0.1f, MaxParticles = 8, StartLifetime = 0.2f, StartSpeed = 1f,
                StopAction = Engine.Particles.ParticleStopAction.Destroy,
            });
            p.AddBurst(0f, 5);
        }));
        kit.Hit(51);
        var first = kit.Pawn.bloods.Single();
        var particles = first.GetComponent<Engine.Particles.ParticleSystem>()!;
        Assert.Equal(5, particles.ParticleCount);
        kit.Frames(60); // played out: switched off, kept
        Assert.True(first.IsAlive);
        Assert.False(first.ActiveSelf);

        kit.Part.Transform.Position = new Vector3(2, 1, 0);
        // An equal count after the hit shows that no second spray was created.
        int objects = kit.Host.Objects.All.Count();
        kit.Hit(51);
        Assert.Same(first, kit.Pawn.bloods.Single());
        Assert.Equal(objects, kit.Host.Objects.All.Count());
        Assert.True(first.ActiveSelf);
        Assert.Equal(new Vector3(2, 1, 0), first.Transform.Position);
        // One fresh burst, from the new place, at the start of its cycle.
        Assert.Equal(5, particles.ParticleCount);
        Assert.Equal(0f, particles.Time);
        // The first hit was at (0, 1.3, 0), about 2.02 from the new place, so a drop left lying
        // there would fail the limit of 1.5.
        foreach (var drop in particles.Particles.ToArray()) Assert.True(Vector3.Distance(drop.Position, new Vector3(2, 1, 0)) < 1.5f);
        // No frame has run since the hit, so fresh drops have age 0 and any older age would belong
        // to the last burst.
        Assert.All(particles.Particles.ToArray(), d => Assert.Equal(0f, d.Age));
    }

    [Fact]
    public void A_level_without_clips_reports_it_and_the_hit_still_counts()
    {
        // With no clip to choose, the error names the empty list, and the damage is still taken:
        // 100 - 10 = 90.
        var kit = BossKit.Start(extra: k => k.Pawn.hitSounds.Clear());
        kit.Hit(10);
        Assert.Equal(90f, kit.Pawn.health);
        Assert.Contains(kit.Host.MemoryLog!.Texts(Engine.Diagnostics.LogLevel.Error), l => l.Contains("hitSounds"));
    }
}
