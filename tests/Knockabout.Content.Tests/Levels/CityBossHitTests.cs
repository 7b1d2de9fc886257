using System.Numerics;
using Knockabout.Content.Levels;
using Knockabout.Engine;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Storage;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;

namespace Knockabout.Content.Tests.Levels;

/// <summary>Bricks thrown from the player's view at the boss standing on the city's bridge.</summary>
[Collection("GameState")]
public sealed class CityBossHitTests
{
    // The throw of the report: a brick at his hips, where it strikes the tops of both thighs, with the stance he had
    // then (a brick knocked him over and off the bridge). The physics finds the touch a step before the
    // brick lands, when the thigh has not moved yet; the blow follows in the next steps.
    // The view of the report was the old one from over the road in front of the bridge, before the throwing
    // view was framed on him: the same brick from there, and from the framed view.
    private static readonly Vector3 StreetEye = new(1.5f, 7.6f, 7.5f);
    private static readonly Vector3 StreetLook = new(0, 5.5f, 20f);

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 0.05f, false)]
    [InlineData(-0.05f, -0.05f, false)]
    public void A_brick_that_strikes_his_hip_and_knocks_him_about_posts_a_hit_from_the_part_it_struck(float dx, float dy, bool fromTheStreet)
    {
        var (host, input) = Play();
        if (fromTheStreet)
            Camera.Main(host)!.Transform.SetPositionAndRotation(StreetEye, Engine.Mathematics.MathUtil.LookRotation(StreetLook - StreetEye));
        var pawn = BossPawn.Instance!;
        pawn.puppet!.Settings.KnockImpulse = 25f;
        var start = pawn.pelvis!.WorldCenterOfMass;
        var parts = host.Objects.FindAll<CollisionBroadcaster>().ToList();
        var before = parts.Select(p => p.speed).ToArray();
        Throw(host, input, start + new Vector3(dx, dy, 0));

        // The first step in which the brick touched him, and the parts it touched.
        List<CollisionBroadcaster> touched = [];
        for (int f = 0; f < 60 && touched.Count == 0; f++)
        {
            host.RunFrames(1);
            touched = parts.Where((p, i) => p.speed != before[i]).ToList();
        }
        Assert.NotEmpty(touched);
        host.RunFrames(4);
        Assert.True(touched.Any(p => p.speed > p.minVelocity), "the blow posted no \"OnHit\" from the part it struck: "
            + string.Join(", ", touched.Select(p => $"{p.SceneObject.Name} {p.speed:0.00} (from {p.minVelocity})")));
        Assert.True(host.MemoryLog!.Count("Notification-OnHit") > 0);
        Assert.True(pawn.health < pawn.maxHealth);

        // The part it struck was knocked visibly out of its place.
        var struck = touched.Where(p => p.speed > p.minVelocity).Select(p => p.SceneObject.GetComponent<RigidBody>()!).First();
        var was = struck.WorldCenterOfMass;
        float moved = 0;
        for (int f = 0; f < 30; f++)
        {
            host.RunFrames(1);
            moved = MathF.Max(moved, Vector3.Distance(struck.WorldCenterOfMass, was));
        }
        Assert.True(moved > 0.05f, $"the struck part moved only {moved:0.000} m");
        host.RunFrames(60);
        Assert.NotEqual(Engine.Ragdoll.RagdollState.Standing, pawn.puppet.State);
    }

    [Fact]
    public void A_standing_boss_takes_a_brick_in_the_chest_staggers_and_stays_on_the_bridge()
    {
        var (host, input) = Play();
        var pawn = BossPawn.Instance!;
        var ragdoll = pawn.puppet!;
        Throw(host, input, ragdoll.Chest.WorldCenterOfMass);
        host.RunFrames(30);
        Assert.Equal(Engine.Ragdoll.RagdollState.Staggering, ragdoll.State);
        Assert.True(pawn.health < pawn.maxHealth);
        host.RunFrames(180);
        Assert.Equal(Engine.Ragdoll.RagdollState.Standing, ragdoll.State);
        Assert.False(pawn.falled);
        Assert.True(BossGame.bCanShoot);
    }

    private static (GameHost, ScriptedInput) Play()
    {
        var input = new ScriptedInput();
        var host = new GameHost(new HostOptions { Input = input, Store = new MemoryStore() });
        GameScenes.RegisterAll(host);
        BossGame.bFirst = true; // straight into play, as after a restart
        host.Start(GameScenes.City);
        host.RunFrames(90);
        Assert.True(BossGame.bCanShoot);
        host.MemoryLog!.Clear();
        return (host, input);
    }

    private static void Throw(GameHost host, ScriptedInput input, Vector3 at)
    {
        var s = Camera.Main(host)!.WorldToScreenPoint(at, host.Input.ScreenSize);
        input.Tap(host.Time.FrameCount + 1, new Vector2(s.X, s.Y));
    }
}
