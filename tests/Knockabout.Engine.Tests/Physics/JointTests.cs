/*
 * Checks that joints hold, limit, drive, break and come apart as their settings say. The fixed
 * joint tests mostly start from Hanging, where a weight is held below a kinematic anchor, so a
 * lost joint shows as a fall. The hinge and cone tests start from Bar, whose joints name no
 * connected body and so pin its left end to a point in the world. TiltDegrees turns the bar's
 * final pose into an angle that can be compared with the limit.
 */
using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Joints;

namespace Knockabout.Engine.Tests.Physics;

public class JointTests
{
    /// <summary>A weight hanging from a fixed anchor body by a fixed joint.</summary>
    private static (GameHost Host, FixedJoint Joint, Recorder WeightRec, Recorder AnchorRec) Hanging(float weightMass, float breakForce)
    {
        var host = PhysicsFixture.Host();
        var anchor = host.Crate(new Vector3(0, 10, 0), new Vector3(1, 0.2f, 1), name: "Anchor");
        // A kinematic anchor stays at y = 10 whatever pulls on it, so the weight's height depends
        // on the joint alone.
        anchor.Body().IsKinematic = true;
        var weight = host.Crate(new Vector3(0, 9, 0), new Vector3(0.5f, 0.5f, 0.5f), mass: weightMass, name: "Weight");
        var joint = weight.AddComponent<FixedJoint>();
        joint.ConnectedBody = anchor.Body();
        // The anchor point is local to the weight: 9 + 0.9 = 9.9, which is the underside of the
        // 0.2 thick anchor crate. The weight's own top is at 9.25, so the two crates do not touch.
        joint.Anchor = new Vector3(0, 0.9f, 0);
        joint.BreakForce = breakForce;
        return (host, joint, weight.AddComponent<Recorder>(), anchor.AddComponent<Recorder>());
    }

    [Theory]
    [InlineData(1f, 50f, false, 1)]   // 9.8 N holds
    [InlineData(10f, 50f, true, 1)]   // 98 N breaks it
    [InlineData(1f, 50f, false, 4)]   // the same with sub-steps
    [InlineData(10f, 50f, true, 4)]
    public void A_fixed_joint_breaks_under_a_load_beyond_its_break_force(float mass, float breakForce, bool breaks, int substeps)
    {
        var (host, joint, weightRec, anchorRec) = Hanging(mass, breakForce);
        host.World().SubstepCount = substeps;
        var weight = joint.SceneObject;

        host.RunFrames(120);

        Assert.Equal(breaks, joint.IsBroken);
        Assert.Equal(breaks ? 1 : 0, weightRec.Breaks.Count);
        // The break is reported to the objects at both ends, though the joint component sits on
        // the weight.
        Assert.Equal(breaks ? 1 : 0, anchorRec.Breaks.Count);
        if (breaks)
        {
            Assert.Same(joint, weightRec.Breaks[0].Joint);
            Assert.True(weightRec.Breaks[0].Force > breakForce);
            Assert.Null(weight.GetComponent<FixedJoint>()); // the broken joint is gone
            Assert.Equal(0, host.World().JointCount);
            Assert.True(weight.Transform.Position.Y < 5, "the weight should have fallen");
        }
        else
        {
            Assert.InRange(weight.Transform.Position.Y, 8.95f, 9.05f);
            // At rest the joint carries the weight itself, so 1 kg must read between about 8.8 and
            // 10.8. The same range holds with 4 sub-steps, so the figure must not depend on how
            // finely a frame is divided.
            Assert.InRange(joint.CurrentForce, 9.81f * mass * 0.9f, 9.81f * mass * 1.1f);
        }
    }

    [Fact]
    public void Bodies_joined_by_a_joint_do_not_collide_with_each_other()
    {
        var host = PhysicsFixture.Host();
        // Two overlapping boxes, floating: joined, they neither push apart nor report a contact.
        var a = host.Crate(new Vector3(0, 5, 0), Vector3.One, name: "A");
        var b = host.Crate(new Vector3(0.5f, 5, 0), Vector3.One, name: "B");
        a.Body().UseGravity = b.Body().UseGravity = false;
        b.AddComponent<FixedJoint>().ConnectedBody = a.Body();
        var rec = a.AddComponent<Recorder>();

        host.RunFrames(60);

        Assert.Empty(rec.Begins);
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), a.Transform.Position) < 0.01f);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 5, 0), b.Transform.Position) < 0.01f);

        // The same boxes, not joined, are pushed apart.
        var host2 = PhysicsFixture.Host();
        var c = host2.Crate(new Vector3(0, 5, 0), Vector3.One);
        var d = host2.Crate(new Vector3(0.5f, 5, 0), Vector3.One);
        c.Body().UseGravity = d.Body().UseGravity = false;
        var rec2 = c.AddComponent<Recorder>();
        host2.RunFrames(60);
        Assert.Single(rec2.Begins);
        // Unit boxes just touch with their centres 1 apart; 0.9 leaves room for a little remaining
        // overlap, yet is far from the 0.5 they started with.
        Assert.True(Vector3.Distance(c.Transform.Position, d.Transform.Position) > 0.9f);
    }

    [Fact]
    public void Destroying_a_joined_body_takes_the_joint_out()
    {
        // An infinite break force rules out a break under load, so the joint can go only because
        // its body does.
        var (host, joint, _, _) = Hanging(1, float.PositiveInfinity);
        host.RunFrames(10);
        Assert.Equal(1, host.World().JointCount);

        host.Objects.Destroy(joint.ConnectedBody!.SceneObject);
        host.RunFrames(30);

        Assert.Equal(0, host.World().JointCount);
        Assert.True(joint.SceneObject.Transform.Position.Y < 8.5f);
    }

    [Theory]
    [InlineData(true)]  // the weight's own body leaves and comes back
    [InlineData(false)] // the connected body does
    public void A_body_brought_back_into_the_simulation_comes_back_with_its_joints(bool weightLeaves)
    {
        var (host, joint, _, _) = Hanging(1, float.PositiveInfinity);
        var weight = joint.SceneObject;
        var leaving = weightLeaves ? weight.Body() : joint.ConnectedBody!;
        host.RunFrames(10);
        Assert.True(joint.IsJoined);

        leaving.Enabled = false;
        // The joint is checked after a frame has run, so the world has had a step in which to take
        // it out.
        host.RunFrames(1);
        Assert.False(joint.IsJoined);
        Assert.Equal(0, host.World().JointCount);

        leaving.Enabled = true;
        // Without the joint the weight would drop far below 9 in this many frames, so its height
        // proves that the joint holds again and is not merely listed.
        host.RunFrames(120);

        Assert.True(joint.IsJoined);
        Assert.Equal(1, host.World().JointCount);
        Assert.InRange(weight.Transform.Position.Y, 8.95f, 9.05f); // still hanging, not fallen
    }
}

public class LimitedJointTests
{
    /// <summary>A 2 m bar held out level from a world anchor at its left end (x = 0), free to fall.</summary>
    private static (GameHost Host, Knockabout.Engine.Scene.SceneObject Bar) Bar()
    {
        // The crate is 2 long and centred on x = 1, so local (-1, 0, 0) is the world point (0, 5,
        // 0) that the tests use as the anchor.
        var host = PhysicsFixture.Host();
        var bar = host.Crate(new Vector3(1, 5, 0), new Vector3(2, 0.2f, 0.2f), name: "Bar");
        return (host, bar);
    }

    /// <summary>
    /// Gives how far the bar's +X end points below level: a direction of (0, -0.5, 0) in Y gives
    /// 30, straight down gives 90. The clamp keeps rounding from pushing the value past 1, where
    /// Asin returns NaN. Past 90 the result folds back, so 100 would read as 80.
    /// </summary>
    private static float TiltDegrees(Knockabout.Engine.Scene.SceneObject bar)
    {
        var dir = Vector3.Transform(Vector3.UnitX, bar.Transform.Rotation);
        return MathF.Asin(Math.Clamp(-dir.Y, -1, 1)) * 180 / MathF.PI;
    }

    [Theory]
    [InlineData(false, 90f)]  // free: it hangs straight down
    [InlineData(true, 30f)]   // limited to ±30°: it stops there
    public void A_hinge_turns_about_its_axis_only_and_within_its_limits(bool limited, float expectedTilt)
    {
        var (host, bar) = Bar();
        var hinge = bar.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(-1, 0, 0);
        hinge.Axis = Vector3.UnitZ;
        hinge.UseLimits = limited;
        // The limits are set in both cases, but count only when UseLimits is on. They are equal on
        // both sides, so the bar stops at 30 whichever sign its fall has about the axis.
        hinge.MinAngle = -30;
        hinge.MaxAngle = 30;
        // The drag takes the swing out of the bar, so that it has settled when the tilt is read;
        // without it the reading could catch the bar in mid-swing.
        bar.Body().AngularDrag = 2;

        host.RunFrames(400);

        Assert.InRange(TiltDegrees(bar), expectedTilt - 4, expectedTilt + 4);
        var axis = Vector3.Transform(Vector3.UnitZ, bar.Transform.Rotation);
        // Turning about Z leaves the Z axis where it is; 0.999 allows it to lean by roughly 2.6
        // degrees.
        Assert.True(axis.Z > 0.999f, "it turned about another axis too");
        Assert.True(Vector3.Distance(hinge.WorldAnchor, new Vector3(0, 5, 0)) < 0.02f, "the anchor drifted");
        Assert.InRange(MathF.Abs(hinge.Angle), expectedTilt - 4, expectedTilt + 4);
    }

    [Fact]
    public void A_hinge_motor_turns_the_body_at_its_speed()
    {
        var (host, bar) = Bar();
        bar.Body().UseGravity = false;
        var hinge = bar.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(-1, 0, 0);
        hinge.Axis = Vector3.UnitY;
        hinge.MotorSpeed = 90;
        hinge.MotorMaxTorque = 1000;

        host.RunFrames(60);

        // MotorSpeed is in degrees per second and AngularVelocity in radians, so 90 becomes pi /
        // 2, about 1.57. Abs leaves the direction of turning unchecked.
        Assert.InRange(MathF.Abs(bar.Body().AngularVelocity.Y), MathF.PI / 2 * 0.95f, MathF.PI / 2 * 1.05f);
    }

    [Fact]
    public void A_cone_twist_joint_lets_the_bar_swing_only_as_far_as_its_cone()
    {
        var (host, bar) = Bar();
        var joint = bar.AddComponent<ConeTwistJoint>();
        joint.Anchor = new Vector3(-1, 0, 0);
        joint.TwistAxis = Vector3.UnitX;
        joint.SwingLimit = 40;
        bar.Body().AngularDrag = 2;

        host.RunFrames(400);

        Assert.InRange(TiltDegrees(bar), 36, 44);
        // The bar starts level along the twist axis, so its swing from that start and its tilt
        // below level are the same angle.
        Assert.InRange(joint.Swing, 36, 44);
        Assert.True(Vector3.Distance(joint.WorldAnchor, new Vector3(0, 5, 0)) < 0.02f);
    }
}
