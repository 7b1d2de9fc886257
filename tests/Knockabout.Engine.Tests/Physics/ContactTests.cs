/*
 * Checks what contact reports say and how often they come. Each test drops a body on the fixture's
 * ground, runs enough frames for the landing to play out, and reads the reports a Recorder has
 * gathered. The Recorder is attached before the frames run, because a touch that begins earlier
 * would be missed. Between them the tests cover the impact figures, one report per pair of objects
 * however many colliders meet, and an end report between two landings.
 */
using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;

namespace Knockabout.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// The ball's centre starts at height + 0.5, so its underside falls exactly height and should
    /// land at sqrt(2 x 9.81 x height): about 9.90 for 5 and 6.26 for 2. The 3% margin allows for
    /// the fall being stepped.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(2f)]
    public void A_dropped_ball_reports_the_speed_it_hit_with_not_the_speed_after(float height)
    {
        var host = PhysicsFixture.Host();
        var ground = host.Ground();
        var groundRec = ground.AddComponent<Recorder>();
        var ball = host.Ball(new Vector3(0, height + 0.5f, 0));
        var rec = ball.AddComponent<Recorder>();

        host.RunFrames(240);

        Assert.Single(rec.Begins);
        var c = rec.Begins[0];
        float expected = MathF.Sqrt(2 * 9.81f * height);
        Assert.InRange(c.RelativeSpeed, expected * 0.97f, expected * 1.03f);
        Assert.InRange(c.Velocity.Y, -expected * 1.03f, -expected * 0.97f);
        Assert.Same(ground.GetComponent<Collider>(), c.OtherCollider);
        // The ground has a collider but no RigidBody, so there is no other body to name from the
        // ball's side.
        Assert.Null(c.OtherBody);
        Assert.InRange(c.Point.Y, -0.1f, 0.1f);
        Assert.True(c.Normal.Y > 0.9f, $"normal {c.Normal} should point up, toward the ball");
        // The ground hears the same touch from its side.
        Assert.True(groundRec.Begins.Count == 1, $"ground begins {groundRec.Begins.Count} ends {groundRec.Ends.Count}, ball ends {rec.Ends.Count}");
        Assert.Same(ball.Body(), groundRec.Begins[0].OtherBody);
        Assert.Equal(c.RelativeSpeed, groundRec.Begins[0].RelativeSpeed, 3);
        // The report's velocity must match what the body gave as its speed before the step, which
        // the Recorder read inside the handler.
        Assert.Equal(c.Velocity, rec.VelocityAtBegin);
        // And by now the ball is at rest on the ground.
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(ball.Body().Velocity.Length() < 0.1f);
    }

    [Fact]
    public void A_body_of_two_colliders_reports_one_touch_per_object_pair()
    {
        var host = PhysicsFixture.Host();
        host.Ground();
        var crate = host.Objects.Create("Crate");
        crate.Transform.Position = new Vector3(0, 2, 0);
        crate.AddComponent<RigidBody>().Mass = 2;
        crate.AddComponent<BoxCollider>().Size = new Vector3(2, 0.5f, 1);
        // The legs have colliders but no RigidBody of their own, so as children they count as part
        // of the crate's body, which then has three colliders. Their undersides lie 0.5 + 0.25
        // below the crate's centre, hence a resting height of 0.75.
        var leg = host.Objects.Create("Leg", crate.Transform);
        leg.Transform.LocalPosition = new Vector3(0.75f, -0.5f, 0);
        leg.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 1);
        var leg2 = host.Objects.Create("Leg2", crate.Transform);
        leg2.Transform.LocalPosition = new Vector3(-0.75f, -0.5f, 0);
        leg2.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 1);
        var rec = crate.AddComponent<Recorder>();

        host.RunFrames(400);

        // Landing, settling and falling asleep on the ground is one touch.
        Assert.True(crate.Body().IsSleeping);
        Assert.Single(rec.Begins);
        // An end report here would mean that settling or going to sleep had been taken for a
        // parting.
        Assert.Empty(rec.Ends);
        Assert.Equal(1, host.World().BodyCount);
        Assert.InRange(crate.Transform.Position.Y, 0.7f, 0.8f); // resting on its legs
    }

    [Fact]
    public void A_bounce_ends_the_touch_and_the_next_landing_reports_again()
    {
        var host = PhysicsFixture.Host();
        host.Ground();
        var ball = host.Ball(new Vector3(0, 3, 0));
        ball.Body().Restitution = 0.9f;
        var rec = ball.AddComponent<Recorder>();

        host.RunFrames(150);

        Assert.True(rec.Begins.Count >= 2, $"expected bounces, saw {rec.Begins.Count} contacts, y={ball.Transform.Position.Y} v={ball.Body().Velocity}");
        Assert.True(rec.Ends.Count >= 1);
        // The first drop of 2.5 lands at about 7.0; a bounce that loses energy has to come down
        // slower.
        Assert.True(rec.Begins[1].RelativeSpeed < rec.Begins[0].RelativeSpeed);
    }
}
