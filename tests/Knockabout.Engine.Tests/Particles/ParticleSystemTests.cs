/*
 * Checks how particle systems emit, move, fade, loop, end and repeat. Make builds a quiet system
 * with exact starting values, and each test changes just what it needs. Particles enter either
 * through Emit, which works without playing, or through Play with its bursts and rate. The tests
 * then run frames of 1/60 s and compare counts and values with sums done by hand.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Particles;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Particles;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// Starts from a point source with no speed and no autoplay, so positions are exact. The setUp
    /// callback runs before AddComponent, so that settings such as PlayOnAwake are in place when
    /// the component joins its object.
    /// </summary>
    private static ParticleSystem Make(GameHost host, Vector3 at, Action<ParticleSystem>? setUp = null)
    {
        var o = host.Objects.Create("fx");
        o.Transform.Position = at;
        var ps = new ParticleSystem { PlayOnAwake = false, Shape = ParticleShape.Point, StartSpeed = 0f, StartLifetime = 1f };
        setUp?.Invoke(ps);
        return o.AddComponent(ps);
    }

    [Fact]
    public void Emit_adds_particles_where_the_object_is_now_up_to_the_maximum()
    {
        var host = new GameHost();
        var ps = Make(host, new Vector3(3, 2, 1), p => p.MaxParticles = 6);

        ps.Emit(4);
        ps.Transform.Position = new Vector3(-1, 0, 5);
        ps.Emit(4);

        var live = ps.Particles.ToArray();
        // The first call adds 4, and the second finds room for only 2 of its 4.
        Assert.Equal(6, live.Length);
        Assert.All(live[..4], p => Assert.Equal(new Vector3(3, 2, 1), p.Position));
        // Earlier particles stay where they were emitted; moving the object affects only the later
        // ones.
        Assert.All(live[4..], p => Assert.Equal(new Vector3(-1, 0, 5), p.Position));
        Assert.False(ps.IsPlaying);
        Assert.Contains(ps, host.GetSystem<ParticleSystemWorld>().Systems);
    }

    [Fact]
    public void A_narrow_cone_fires_along_the_objects_forward_axis()
    {
        var host = new GameHost();
        var ps = Make(host, Vector3.Zero, p =>
        {
            p.Shape = ParticleShape.Cone;
            // Zero angle and zero radius leave the cone a single line, so direction depends on the
            // object's rotation alone while speed still varies between 2 and 4.
            p.ConeAngle = 0;
            p.ShapeRadius = 0;
            p.StartSpeed = new FloatRange(2, 4);
        });
        ps.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitX);
        ps.Emit(20);

        foreach (var p in ps.Particles)
        {
            var dir = Vector3.Normalize(p.Velocity);
            Assert.True(Vector3.Dot(dir, Vector3.UnitX) > 0.9999f, $"velocity {p.Velocity}");
            Assert.InRange(p.Velocity.Length(), 2f - 1e-4f, 4f + 1e-4f);
        }
    }

    [Fact]
    public void Particles_fall_fade_and_die_by_game_time()
    {
        var host = new GameHost();
        var ps = Make(host, Vector3.Zero, p => { p.GravityModifier = 1; p.EndSizeFactor = 3; p.StartSize = 0.5f; });
        ps.Emit(1);

        // With time scaled to zero, ten frames must not move the particle even though gravity acts
        // on it.
        host.Time.Scale = 0;
        host.RunFrames(10);
        Assert.Equal(Vector3.Zero, ps.Particles[0].Position);

        host.Time.Scale = 1;
        host.RunFrames(30);
        var q = ps.Particles[0];
        // 30 frames are 0.5 s, half of the 1 s lifetime.
        Assert.Equal(0.5f, q.Age, 3);
        Assert.InRange(q.Position.Y, -1.35f, -1.15f); // ½ g t² ≈ 1.23, give or take the stepping
        // Halfway through its life the opacity has dropped to half.
        Assert.Equal(0.5f, q.Color.A, 2);
        // The size factor runs from 1 to 3, so it is 2 at half life and 0.5 × 2 = 1.
        Assert.Equal(1f, q.Size, 2);

        // 61 frames in all pass the 1 s lifetime.
        host.RunFrames(31);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Playing_emits_its_bursts_at_once_and_then_by_rate()
    {
        var host = new GameHost();
        var ps = Make(host, Vector3.Zero, p => { p.EmissionRate = 10; p.StartLifetime = 10f; p.Duration = 2; });
        ps.AddBurst(0, 5);
        ps.Play();
        // Checked before a frame has run: Play itself fires the burst set for time 0.
        Assert.Equal(5, ps.ParticleCount);

        host.RunFrames(60);
        // 5 from the burst plus 10 in one second make 15; 14 allows for the last one falling just
        // past the frame. The 10 s lifetime means none has died, so the count is the total
        // emitted.
        Assert.InRange(ps.ParticleCount, 14, 15);
        Assert.True(ps.IsPlaying);
        // The loop starts over and bursts again.
        host.RunFrames(61);
        // After 121 frames, just over the 2 s duration, it is 20 by rate plus two bursts of 5, so
        // about 30.
        Assert.InRange(ps.ParticleCount, 29, 31);
    }

    [Theory]
    [InlineData(false, ParticleStopAction.Destroy, true)]
    [InlineData(true, ParticleStopAction.Destroy, false)]
    [InlineData(false, ParticleStopAction.None, false)]
    public void A_finished_effect_with_the_destroy_action_removes_its_object(bool looping, ParticleStopAction action, bool removed)
    {
        var host = new GameHost();
        var ps = Make(host, Vector3.Zero, p =>
        {
            p.Looping = looping;
            p.Duration = 0.5f;
            p.StartLifetime = 0.3f;
            p.EmissionRate = 20;
            p.StopAction = action;
            p.PlayOnAwake = true;
        });
        host.RunFrames(40); // 0.67 s: emission over, the last particles still alive
        Assert.True(ps.SceneObject.IsAlive);
        Assert.True(ps.ParticleCount > 0);

        // At 1 s the last particles are gone: emission ended at 0.5 s and they live 0.3 s.
        host.RunFrames(20);
        Assert.Equal(!removed, ps.SceneObject.IsAlive);
        Assert.Equal(removed, host.Objects.Find("fx") is null);
        Assert.Equal(looping, ps.IsPlaying);
    }

    /// <summary>
    /// Emit does not start playback, so there is no finished run to trigger the stop action, even
    /// once the particles have died.
    /// </summary>
    [Fact]
    public void An_effect_that_only_emits_on_demand_is_never_destroyed()
    {
        var host = new GameHost();
        var ps = Make(host, Vector3.Zero, p => { p.StopAction = ParticleStopAction.Destroy; p.StartLifetime = 0.1f; });
        ps.Emit(3);
        host.RunFrames(30);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.SceneObject.IsAlive);
    }

    [Fact]
    public void A_disabled_system_is_neither_simulated_nor_listed()
    {
        var host = new GameHost();
        var ps = Make(host, Vector3.Zero);
        ps.Emit(2);
        ps.SceneObject.SetActive(false);
        // 1.5 s is longer than the 1 s lifetime, so particles that still aged would be gone.
        host.RunFrames(90);
        Assert.Empty(host.GetSystem<ParticleSystemWorld>().Systems);
        Assert.Equal(2, ps.ParticleCount);
    }

    [Fact]
    public void The_same_seed_makes_the_same_particles()
    {
        // Builds a new host with the same seed on each call, so both runs draw the same random
        // directions and speeds; the positions must then match exactly.
        Vector3[] Run()
        {
            var host = new GameHost(new HostOptions { Seed = 42 });
            var ps = Make(host, Vector3.Zero, p => { p.Shape = ParticleShape.Sphere; p.StartSpeed = new FloatRange(1, 3); p.GravityModifier = 1; });
            ps.Emit(10);
            host.RunFrames(20);
            return ps.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        Assert.Equal(Run(), Run());
    }
}
