/*
 * Exercises the shark, which charges a living boss in the water and otherwise patrols toward a
 * marker, and the bite zone that throws bodies upward. The shark tests go through Make, which
 * builds a small gravity-free pool and hands back the objects to look at; they then run a single
 * long frame of 0.1 seconds, so the expected moves are plain multiples of speed and time. The bite
 * test builds on PropScene instead and measures velocity over counted physics steps.
 */
using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Scene;
using Knockabout.Game.Boss;
using Knockabout.Game.Hazards;

using Knockabout.Game.Tests.Props;

namespace Knockabout.Game.Tests.Hazards;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, which matters because game state
/// such as BossGame is static.
/// </summary>
[Collection("GameState")]
public sealed class SharkTests
{
    private sealed class Pool
    {
        public required GameHost Host;
        public required SharkController Shark;
        public required BossPawn Boss;
        public required SceneObject Pelvis;
        public required SceneObject Marker;
    }

    /// <summary>
    /// Builds the pool with the shark at (0, -1, 0), swimming at 2 units a second. The pelvis
    /// object decides where the boss is; the BossPawn supplies only his health. The stop and switch
    /// distances default to 1, short enough to stay out of the way in tests that pass neither.
    /// </summary>
    private static Pool Make(Vector3 pelvisAt, float health, Vector3 markerAt, float stop = 1f, float toSwitch = 1f)
    {
        var host = new GameHost(new HostOptions { Seed = 3 });
        host.GetSystem<PhysicsWorld>().Gravity = Vector3.Zero;
        host.Objects.BeginBuild();
        var zone = host.Objects.Create("Water");
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(100, 10, 100);
        box.IsTrigger = true;
        // The box is 10 high and centred at -5, so the water runs from y = -10 up to 0: a pelvis
        // at -1 is in it, one at 3 or 5 is above it.
        zone.Transform.Position = new Vector3(0, -5, 0);
        var pelvis = host.Objects.Create("Pelvis");
        pelvis.Transform.Position = pelvisAt;
        var boss = host.Objects.Create("Boss").AddComponent(new BossPawn { health = health, maxHealth = 100 });
        var marker = host.Objects.Create("Marker");
        marker.Transform.Position = markerAt;
        var points = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var p = host.Objects.Create($"Point{i}");
            // The patrol points lie at z = 30, well away from the markers the tests place, so a
            // marker that has jumped is told by its z alone.
            p.Transform.Position = new Vector3(20 + i * 10, -1, 30);
            points.Add(p);
        }
        var sharkObj = host.Objects.Create("Shark");
        sharkObj.Transform.Position = new Vector3(0, -1, 0);
        var shark = sharkObj.AddComponent(new SharkController
        {
            pawn = pelvis, waterBoundZone = box, swimSpeed = 2, rotateSpeed = 1, points = points, destination = marker,
            distanceToSwitch = toSwitch, distanceToStopAttack = stop,
        });
        host.Objects.EndBuild();
        return new Pool { Host = host, Shark = shark, Boss = boss, Pelvis = pelvis, Marker = marker };
    }

    [Fact]
    public void A_living_boss_in_the_water_is_charged_at_double_speed()
    {
        var p = Make(new Vector3(10, -1, 0), health: 50, markerAt: new Vector3(0, -1, -20));
        p.Host.RunFrame(0.1);
        // Twice the swim speed of 2 for 0.1 seconds is 0.4 units along x, toward the boss.
        Assert.Equal(0.4f, p.Shark.Transform.Position.X, 4);
        Assert.True(p.Shark.bPawnInWater());
    }

    [Theory]
    [InlineData(0f, -1f)]     // dead in the water
    [InlineData(50f, 3f)]     // alive, out of the water
    public void Otherwise_the_shark_patrols_toward_its_marker_at_swim_speed(float health, float pelvisY)
    {
        var p = Make(new Vector3(10, pelvisY, 0), health, markerAt: new Vector3(0, -1, -20));
        p.Host.RunFrame(0.1);
        // The dead boss's pelvis lies inside the box, yet the answer is false: the check takes in
        // health as well as position.
        Assert.False(p.Shark.bPawnInWater());
        Assert.Equal(0f, p.Shark.Transform.Position.X, 4);
        Assert.Equal(-0.2f, p.Shark.Transform.Position.Z, 4);
    }

    [Fact]
    public void At_exactly_the_stop_distance_the_shark_only_turns()
    {
        // Shark and pelvis are exactly 3 apart, the same as the stop distance, so this pins the
        // boundary case.
        var p = Make(new Vector3(3, -1, 0), health: 50, markerAt: new Vector3(0, -1, -20), stop: 3f);
        var before = p.Shark.Transform.Rotation;
        p.Host.RunFrame(0.1);
        Assert.Equal(new Vector3(0, -1, 0), p.Shark.Transform.Position);
        Assert.NotEqual(before, p.Shark.Transform.Rotation);
        // The turn is a normalised blend a tenth of the way toward facing him.
        var look = MathUtil.LookRotation(Vector3.UnitX);
        var expected = Quaternion.Lerp(before, look, 0.1f);
        Assert.Equal(expected.W, p.Shark.Transform.Rotation.W, 4);
        Assert.Equal(1f, p.Shark.Transform.Rotation.Length(), 4);
    }

    [Theory]
    [InlineData(2f, false)]      // exactly the switch distance keeps the target
    [InlineData(1.999f, true)]   // just inside, the marker jumps to a patrol point
    public void The_marker_jumps_to_a_patrol_point_only_when_the_shark_is_nearer_than_the_switch_distance(float distance, bool jumps)
    {
        // The pelvis at y = 5 is out of the water, so the shark patrols. Its step this frame is
        // 0.2, which would bring a distance of 2 down to 1.8; the first case therefore holds only
        // if the distance is measured before the move.
        var p = Make(new Vector3(10, 5, 0), health: 50, markerAt: new Vector3(0, -1, distance), toSwitch: 2f);
        p.Host.RunFrame(0.1);
        bool moved = p.Marker.Transform.Position.Z > 20;
        Assert.Equal(jumps, moved);
    }

    [Fact]
    public void The_bite_zone_throws_up_bodies_by_impulse_but_not_shapes_without_a_body_of_their_own()
    {
        var s = new PropScene();
        s.Host.Objects.BeginBuild();
        var zone = s.Host.Objects.Create("Bite");
        var box = zone.AddComponent<BoxCollider>();
        // The zone reaches 2 units from the origin along each axis, so both balls, at x = -1 and x
        // = 1, start inside it.
        box.Size = new Vector3(4, 4, 4);
        box.IsTrigger = true;
        zone.AddComponent(new SharkImpulse { hoverForce = 2f });
        s.Host.Objects.EndBuild();
        var heavy = s.Ball(new Vector3(-1, 0, 0), Vector3.Zero);
        heavy.Mass = 4f;
        var orphan = s.Ball(new Vector3(1, 0, 0), Vector3.Zero, shapeOnChild: true);
        s.Host.RunFrames(1);
        // Velocity is compared with the number of physics steps taken, not frames, so the test
        // does not depend on how many steps a frame holds. The frame run beforehand gives the
        // baseline v0.
        long steps0 = s.Host.Time.PhysicsStepCount;
        float v0 = heavy.Velocity.Y;
        s.Host.RunFrames(10);
        long steps = s.Host.Time.PhysicsStepCount - steps0;
        // An impulse: 2 units of momentum a step on 4 kg.
        Assert.Equal(v0 + steps * 2f / 4f, heavy.Velocity.Y, 2);
        Assert.Equal(0f, orphan.Velocity.Y, 4);
    }
}
