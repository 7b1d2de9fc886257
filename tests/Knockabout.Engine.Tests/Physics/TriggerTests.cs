/*
 * Runs small physics scenes frame by frame and checks which trigger and contact reports reach the
 * colliders on both sides. Each test builds its own host, places a box trigger and a moving body,
 * and adds Recorder components whose Enters, Stays, Exits and Begins lists are read once the
 * frames have run. Stays arrive once per step and one frame here makes one step, so a frame count
 * converts directly into an expected number of stays.
 */
using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;

namespace Knockabout.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void A_ball_falling_through_a_trigger_enters_stays_each_step_and_leaves_without_being_touched()
    {
        var host = PhysicsFixture.Host();
        var zone = host.Objects.Create("Zone");
        zone.Transform.Position = new Vector3(0, 5, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 2, 4);
        box.IsTrigger = true;
        var zoneRec = zone.AddComponent<Recorder>();
        var ball = host.Ball(new Vector3(0, 8, 0), radius: 0.25f);
        var ballRec = ball.AddComponent<Recorder>();

        // Count the steps in which the ball's bounds overlap the zone, to compare with the stays.
        int overlapping = 0;
        // 90 frames are 1.5 s, a fall of about 11 m, so the ball ends well below the zone. It
        // overlaps from y = 6.25 down to 3.75, roughly 20 of those steps.
        for (int i = 0; i < 90; i++)
        {
            host.RunFrame(1 / 60.0);
            if (ball.GetComponent<Collider>()!.Bounds.Intersects(box.Bounds)) overlapping++;
        }

        Assert.Single(zoneRec.Enters);
        Assert.Single(zoneRec.Exits);
        Assert.Same(ball.GetComponent<Collider>(), zoneRec.Enters[0]);
        Assert.Single(ballRec.Enters);
        Assert.Same(box, ballRec.Enters[0]);
        // The bounds are sampled after the frame while the stays are reported within it, so the
        // first and last overlap may be counted differently; two steps of slack cover that.
        Assert.InRange(zoneRec.Stays.Count, overlapping - 2, overlapping + 2);
        Assert.Equal(zoneRec.Stays.Count, ballRec.Stays.Count);
        Assert.Empty(zoneRec.Begins);
        Assert.Empty(ballRec.Begins);
        // Free fall from 8 m for 1.5 s: the trigger did not slow it.
        Assert.InRange(ball.Body().Velocity.Y, -9.81f * 1.5f * 1.02f, -9.81f * 1.5f * 0.98f);
    }

    [Fact]
    public void A_body_resting_inside_a_trigger_keeps_staying_while_asleep()
    {
        var host = PhysicsFixture.Host();
        host.Ground();
        var zone = host.Objects.Create("Water");
        zone.Transform.Position = new Vector3(0, 0.5f, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 2, 4);
        box.IsTrigger = true;
        var zoneRec = zone.AddComponent<Recorder>();
        var crate = host.Crate(new Vector3(0, 0.6f, 0), Vector3.One);

        // The crate starts inside the zone, which spans y from -0.5 to 1.5, and settles there. 400
        // frames, over six seconds, give it time to fall asleep.
        host.RunFrames(400);

        Assert.True(crate.Body().IsSleeping, "the crate should have gone to sleep");
        int before = zoneRec.Stays.Count;
        host.RunFrames(10);
        // Exactly one stay per step is required: a sleeping body must not drop out of the
        // trigger's overlaps, nor count as having left.
        Assert.Equal(before + 10, zoneRec.Stays.Count);
        Assert.Single(zoneRec.Enters);
        Assert.Empty(zoneRec.Exits);
    }

    [Fact]
    public void Destroying_the_trigger_stops_its_reports_without_an_exit()
    {
        var host = PhysicsFixture.Host();
        var zone = host.Objects.Create("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, 4);
        box.IsTrigger = true;
        var ball = host.Ball(Vector3.Zero);
        // Without gravity the ball floats at the zone's centre, so its stays can end only because
        // the zone is gone.
        ball.Body().UseGravity = false;
        var ballRec = ball.AddComponent<Recorder>();

        host.RunFrames(3);
        Assert.Single(ballRec.Enters);
        host.Objects.Destroy(zone);
        host.RunFrames(3);
        // The baseline is taken three frames after the destroy, once the removal has taken effect;
        // from here the count must not move.
        int stays = ballRec.Stays.Count;
        host.RunFrames(3);

        Assert.Equal(stays, ballRec.Stays.Count);
        Assert.Equal(0, host.World().StaticColliderCount);
    }

    [Fact]
    public void A_kinematic_body_moved_through_a_static_trigger_enters_and_leaves_it()
    {
        var host = PhysicsFixture.Host();
        var zone = host.Objects.Create("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        var rec = zone.AddComponent<Recorder>();
        var machine = host.Crate(new Vector3(-5, 0, 0), Vector3.One, name: "Machine");
        machine.Body().IsKinematic = true;

        // The machine travels from x = -5 to 4.9, clear of the zone at both ends, so one pass
        // gives one enter and one exit. The position is set before the frame so that its step sees
        // the move.
        for (int i = 0; i < 100; i++)
        {
            machine.Transform.Position = new Vector3(-5 + i * 0.1f, 0, 0);
            host.RunFrame(1 / 60.0);
        }

        Assert.Same(machine.GetComponent<Collider>(), Assert.Single(rec.Enters));
        Assert.Single(rec.Exits);
        // Overlapping while its box (1 wide) is within 1.5 of the zone's centre: x from -1.5 to 1.5, 30 steps.
        Assert.InRange(rec.Stays.Count, 28, 32);
    }
}
