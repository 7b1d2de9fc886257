/*
 * Checks rigid bodies through the engine's own components: forces, sleep and waking, disabling,
 * kinematic and teleported motion, scene changes, invalid values, repeatability, mass centre,
 * nesting and fast motion. Each test gets a host from PhysicsFixture, places crates and balls,
 * runs frames of 1/60 s and compares transforms and body state with values worked out by hand.
 * Many run a frame before acting, so that new bodies have entered the simulation first.
 */
using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Physics;

public class BodyTests
{
    [Theory]
    // A 2 kg body, pushed along +X once: the change of velocity each mode makes.
    [InlineData(ForceMode.Impulse, 10f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    [InlineData(ForceMode.Force, 120f, 1f)]        // 120 N for one 1/60 s step on 2 kg
    [InlineData(ForceMode.Acceleration, 60f, 1f)]  // 60 m/s² for one step
    public void Force_modes_change_velocity_by_the_expected_amount(ForceMode mode, float amount, float expectedDv)
    {
        var host = PhysicsFixture.Host();
        var o = host.Crate(new Vector3(0, 10, 0), Vector3.One, mass: 2);
        var body = o.Body();
        body.UseGravity = false;
        // Gravity and drag are off so that the push is the only thing that changes the velocity.
        body.Drag = 0;
        host.RunFrames(1);

        // Impulse divides by mass, 10 / 2 = 5, while VelocityChange ignores it. Force gives 120 /
        // 2 / 60 = 1 and Acceleration, again without mass, 60 / 60 = 1.
        body.AddForce(new Vector3(amount, 0, 0), mode);
        host.RunFrames(1);

        Assert.Equal(expectedDv, body.Velocity.X, 3);
        // Local axes: the same push in the body's own X after a quarter turn about Y goes along world -Z... or +Z.
        var turned = host.Crate(new Vector3(5, 10, 0), Vector3.One, mass: 2);
        turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        turned.Body().UseGravity = false;
        host.RunFrames(1);
        turned.Body().AddRelativeForce(new Vector3(amount, 0, 0), mode);
        // Taking the direction from the body's rotation spares the test a sign convention; with
        // System.Numerics this quarter turn takes +X to -Z.
        var expectedDir = Vector3.Transform(Vector3.UnitX, turned.Transform.Rotation);
        // No frame runs between the push and this check, so in each mode, Force included, the
        // change must show in Velocity at once.
        Assert.True(Vector3.Distance(turned.Body().Velocity, expectedDir * expectedDv) < 1e-3f, $"{turned.Body().Velocity}");
    }

    [Fact]
    public void Torques_spin_the_body_and_a_push_off_centre_turns_it()
    {
        var host = PhysicsFixture.Host();
        var a = host.Ball(new Vector3(0, 10, 0), radius: 0.5f, mass: 2);
        var b = host.Ball(new Vector3(5, 10, 0), radius: 0.5f, mass: 2);
        a.Body().UseGravity = b.Body().UseGravity = false;
        a.Body().AngularDrag = b.Body().AngularDrag = 0;
        host.RunFrames(1);

        // VelocityChange sets the spin directly, so the ball's inertia plays no part and 3 stays
        // 3.
        a.Body().AddTorque(new Vector3(0, 3, 0), ForceMode.VelocityChange);
        // The point lies 0.5 to the side of the centre, on the ball's surface, which gives the
        // push its turning arm.
        b.Body().AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(5.5f, 10, 0), ForceMode.Impulse);

        Assert.Equal(3f, a.Body().AngularVelocity.Y, 3);
        // Where the push lands does not alter the straight motion: 1 / 2 kg = 0.5.
        Assert.Equal(0.5f, b.Body().Velocity.Z, 3);
        // Solid ball: I = 2/5 m r² = 0.2; the arm (0.5, 0, 0) × (0, 0, 1) = (0, -0.5, 0) → ω = -2.5.
        Assert.Equal(-2.5f, b.Body().AngularVelocity.Y, 2);
    }

    [Fact]
    public void A_push_wakes_a_sleeping_body()
    {
        var host = PhysicsFixture.Host();
        host.Ground();
        var crate = host.Crate(new Vector3(0, 0.5f, 0), Vector3.One);
        // Five seconds at rest, enough for the crate to fall asleep.
        host.RunFrames(300);
        Assert.True(crate.Body().IsSleeping);

        crate.Body().AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        host.RunFrames(5);

        Assert.False(crate.Body().IsSleeping);
        // 5 m/s over five frames lifts it about 0.4 m less a little for gravity, from 0.5 to well
        // above 0.8.
        Assert.True(crate.Transform.Position.Y > 0.8f);
    }

    [Theory]
    // Jitter itself wakes a body whose velocity is set; WakeUp has only our own wake to rely on.
    [InlineData("velocity", "rises")]
    [InlineData("angular velocity", "turns")]
    [InlineData("torque", "turns")]
    [InlineData("force at a point", "rises and turns")]
    [InlineData("wake up", "stays")]
    public void A_velocity_a_push_or_a_wake_up_wakes_a_sleeping_body(string how, string then)
    {
        var host = PhysicsFixture.Host();
        host.Ground();
        var crate = host.Crate(new Vector3(0, 0.5f, 0), Vector3.One);
        var body = crate.Body();
        host.RunFrames(300);
        Assert.True(body.IsSleeping);
        var restPosition = crate.Transform.Position;
        var restRotation = crate.Transform.Rotation;

        // Anything not named here ends in WakeUp, so a misspelt row would quietly test that
        // instead.
        switch (how)
        {
            case "velocity": body.Velocity = new Vector3(0, 5, 0); break;
            case "angular velocity": body.AngularVelocity = new Vector3(0, 6, 0); break;
            case "torque": body.AddTorque(new Vector3(0, 6, 0), ForceMode.VelocityChange); break;
            // The point is the middle of the crate's +X side, so an upward push there has a
            // half-metre arm and both lifts and turns it.
            case "force at a point": body.AddForceAtPosition(new Vector3(0, 5, 0), new Vector3(0.5f, 0.5f, 0), ForceMode.VelocityChange); break;
            default: body.WakeUp(); break;
        }
        host.RunFrames(5);

        Assert.False(body.IsSleeping);
        bool rose = crate.Transform.Position.Y > restPosition.Y + 0.3f;
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // below 0.999 means a turn of more than about 5 degrees. A spin of 6 rad/s over five
        // frames makes about 29.
        bool turned = Quaternion.Dot(restRotation, crate.Transform.Rotation) < 0.999f;
        // The wanted outcome is read from the words, so "stays" asks for neither a rise nor a
        // turn, and "rises" alone also forbids turning.
        Assert.Equal(then.Contains("rises"), rose);
        Assert.Equal(then.Contains("turns"), turned);
    }

    [Fact]
    public void A_disabled_body_is_not_simulated_and_its_colliders_stand_still()
    {
        var host = PhysicsFixture.Host();
        host.Ground();
        // One disabled before it ever entered, one disabled in mid-fall.
        var never = host.Crate(new Vector3(0, 5, 0), Vector3.One, name: "Never");
        never.Body().Enabled = false;
        var later = host.Crate(new Vector3(3, 5, 0), Vector3.One, name: "Later");
        later.Body().Velocity = new Vector3(0, -2, 0);
        host.RunFrames(10);
        Assert.True(later.Body().IsSimulated);
        later.Body().Enabled = false;
        // Noted at the moment of disabling, after ten frames of falling, as the place it must
        // keep.
        var laterAt = later.Transform.Position;

        host.RunFrames(60);

        Assert.False(never.Body().IsSimulated);
        Assert.False(later.Body().IsSimulated);
        // Both have left the simulation, although their objects and colliders still exist.
        Assert.Equal(0, host.World().BodyCount);
        Assert.Equal(new Vector3(0, 5, 0), never.Transform.Position);
        Assert.Equal(laterAt, later.Transform.Position);
        // Their boxes are still there to hit, as static colliders.
        Assert.True(host.World().Raycast(new(new Vector3(0, 10, 0), -Vector3.UnitY), 20, out var hit));
        Assert.Null(hit.RigidBody);
        // The box is centred at 5 and one unit high, so its top is at 5.5.
        Assert.InRange(hit.Point.Y, 5.49f, 5.51f);

        // Enabled again, it falls, with the velocity it had when it left.
        later.Body().Enabled = true;
        host.RunFrames(1);
        Assert.True(later.Body().IsSimulated);
        // Had the velocity been reset, one step of gravity would give only a small fraction of a
        // metre per second, not more than 2 downwards.
        Assert.True(later.Body().Velocity.Y < -2f, $"{later.Body().Velocity}");
    }

    [Fact]
    public void A_kinematic_platform_moved_by_its_transform_carries_what_rests_on_it()
    {
        var host = PhysicsFixture.Host();
        var platform = host.Crate(new Vector3(0, 0, 0), new Vector3(6, 1, 6), name: "Platform");
        platform.Body().IsKinematic = true;
        // The platform's top is at 0.5, so a crate centred at 1 starts just touching it.
        var crate = host.Crate(new Vector3(0, 1, 0), Vector3.One);
        host.RunFrames(200); // settles and sleeps

        // Sixty moves of 0.02 make 1.2 m in one second. Moving a little each frame gives the
        // platform a speed that friction can pass on, and the crate, asleep by now, has to wake
        // for it.
        for (int i = 1; i <= 60; i++)
        {
            platform.Transform.Position = new Vector3(i * 0.02f, 0, 0);
            host.RunFrame(1 / 60.0);
        }

        Assert.True(Vector3.Distance(new Vector3(1.2f, 0, 0), platform.Transform.Position) < 1e-4f);
        // A crate that was not carried would still be near 0; the range allows it to lag or slide
        // a little.
        Assert.InRange(crate.Transform.Position.X, 1.0f, 1.3f);
        Assert.InRange(crate.Transform.Position.Y, 0.9f, 1.1f);
    }

    [Fact]
    public void Setting_a_dynamic_body_transform_teleports_it()
    {
        var host = PhysicsFixture.Host();
        var ball = host.Ball(new Vector3(0, 5, 0));
        host.RunFrames(10);

        ball.Transform.Position = new Vector3(20, 50, 0);
        host.RunFrames(1);

        Assert.Equal(20f, ball.Transform.Position.X, 3);
        // After the jump it has one frame to fall, at most a few centimetres, so it must be just
        // under 50.
        Assert.InRange(ball.Transform.Position.Y, 49.9f, 50f);
    }

    [Fact]
    public void Gravity_is_settable_and_kept_across_a_scene_load_that_removes_the_old_bodies()
    {
        var host = PhysicsFixture.Host();
        host.Scenes.Register(0, "First", h => { h.Ground(); h.Ball(new Vector3(0, 3, 0)); });
        host.Scenes.Register(1, "Second", h => h.Ball(new Vector3(0, 10, 0), name: "Second ball"));
        host.Start(0);
        host.World().Gravity = new Vector3(0, -2, 0);
        host.RunFrames(5);
        // Only the ball counts; the ground is a static collider.
        Assert.Equal(1, host.World().BodyCount);

        host.Scenes.LoadScene(1);
        host.RunFrames(2); // the load happens at the end of the first frame
        Assert.Equal(1, host.World().BodyCount);
        // The first scene's ground went with it, and the second scene has none.
        Assert.Equal(0, host.World().StaticColliderCount);
        var ball = host.Objects.Find("Second ball")!;
        // With the second of the two frames above, the new ball has now fallen for 60 steps, one
        // second.
        host.RunFrames(59);

        Assert.Equal(new Vector3(0, -2, 0), host.World().Gravity);
        // One second at the changed gravity gives -2; a return to the default would give a far
        // faster fall.
        Assert.InRange(ball.Body().Velocity.Y, -2.05f, -1.95f);
    }

    [Fact]
    public void A_body_that_turns_NaN_is_logged_stopped_and_kept_out_while_the_rest_go_on()
    {
        var host = PhysicsFixture.Host();
        host.Ground();
        var bad = host.Crate(new Vector3(0, 3, 0), Vector3.One, name: "Crate");
        var good = host.Ball(new Vector3(3, 3, 0));
        host.RunFrames(2);

        bad.Body().Velocity = new Vector3(float.NaN, 0, 0);
        // Taken before the bad value is simulated, to show that NaN never reaches the transform.
        var stuckAt = bad.Transform.Position;
        host.RunFrames(60);

        // The message must appear once, not on each of the 60 frames.
        Assert.Equal(1, host.MemoryLog!.Count("Physics: body 'Crate' became invalid (NaN) and was removed from the simulation"));
        Assert.Contains(host.MemoryLog.Lines, l => l.Level == LogLevel.Error);
        Assert.False(bad.Body().IsSimulated);
        Assert.Equal(stuckAt, bad.Transform.Position);
        Assert.Equal(1, host.World().BodyCount);
        Assert.InRange(good.Transform.Position.Y, 0.45f, 0.55f);
        // The ray may well hit the ground; the check fails only if it finds the invalid body.
        Assert.False(host.World().Raycast(new(new Vector3(0, 10, 0), -Vector3.UnitY), 100, out var hit) && hit.RigidBody == bad.Body());
    }

    [Fact]
    public void A_headless_run_repeats_bit_for_bit()
    {
        // Builds a new world from the same seed each time. Spawn points come from the host's own
        // random source, so they repeat too, and thirty mixed shapes falling into a heap make many
        // contacts whose order could differ.
        static Vector3[] Run()
        {
            var host = PhysicsFixture.Host(seed: 7);
            host.Ground();
            var objs = new List<SceneObject>();
            for (int i = 0; i < 30; i++)
            {
                var p = new Vector3(host.Random.Range(-2f, 2f), 1 + i * 0.6f, host.Random.Range(-2f, 2f));
                objs.Add(i % 2 == 0 ? host.Ball(p, 0.3f) : host.Crate(p, new Vector3(0.5f, 0.4f, 0.6f)));
            }
            host.RunFrames(240);
            return objs.Select(o => o.Transform.Position).ToArray();
        }

        var a = Run();
        var b = Run();

        for (int i = 0; i < a.Length; i++)
        {
            // Comparing the bits is stricter than comparing floats, which takes 0 and -0 as equal.
            Assert.Equal(BitConverter.SingleToInt32Bits(a[i].X), BitConverter.SingleToInt32Bits(b[i].X));
            Assert.Equal(BitConverter.SingleToInt32Bits(a[i].Y), BitConverter.SingleToInt32Bits(b[i].Y));
            Assert.Equal(BitConverter.SingleToInt32Bits(a[i].Z), BitConverter.SingleToInt32Bits(b[i].Z));
        }
    }

    [Fact]
    public void The_centre_of_mass_follows_the_colliders_and_can_be_set()
    {
        var host = PhysicsFixture.Host();
        var o = host.Objects.Create("Hammer");
        o.Transform.Position = new Vector3(0, 10, 0);
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        var head = o.AddComponent<BoxCollider>();
        head.Center = new Vector3(0, 1, 0);
        head.Size = new Vector3(1, 1, 1);
        host.RunFrames(1);

        // The box is the only collider, so the mass centre sits at its offset, (0, 1, 0) from the
        // object, which is height 11 in the world.
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), body.CenterOfMass) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0, 11, 0), body.WorldCenterOfMass) < 1e-4f);
        // The offset mass centre must not shift the object itself.
        Assert.Equal(new Vector3(0, 10, 0), o.Transform.Position);

        // A value set by hand has to survive the next frame rather than be worked out again from
        // the collider.
        body.CenterOfMass = Vector3.Zero;
        host.RunFrames(1);
        Assert.True(Vector3.Distance(new Vector3(0, 10, 0), body.WorldCenterOfMass) < 1e-4f);
    }
}

/// <summary>
/// Covers bodies whose objects are nested under one another, and continuous collision, which is
/// asked for on the body but switched on in Jitter only while the motion calls for it.
/// </summary>
public class BodyHierarchyTests
{
    [Fact]
    public void Bodies_nested_in_the_transform_hierarchy_each_move_on_their_own()
    {
        var host = PhysicsFixture.Host();
        host.Ground();
        // A ragdoll-like chain: the child body's object sits under the parent body's object.
        var child = host.Ball(new Vector3(2, 4, 0), name: "Child");
        var parent = host.Ball(new Vector3(0, 2, 0), name: "Parent");
        // Keeping the world position leaves the child at (2, 4, 0), clear of its parent, so the
        // two fall separately.
        child.Transform.SetParent(parent.Transform, keepWorld: true);
        parent.Body().AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);

        host.RunFrames(200);

        // Each fell and came to rest on the ground where its own motion took it.
        Assert.InRange(parent.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(child.Transform.Position.Y, 0.45f, 0.55f);
        // If the child were dragged along by its parent's transform, its X and Z would leave these
        // narrow ranges.
        Assert.InRange(child.Transform.Position.X, 1.95f, 2.05f);
        Assert.InRange(child.Transform.Position.Z, -0.05f, 0.05f); // the parent's push is not the child's
        Assert.True(parent.Transform.Position.Z > 1);
    }

    [Theory]
    // A 6 cm box at 40 m/s (0.67 m a step) towards a 5 cm wall: only a swept body stops in front of it.
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_fast_body_with_continuous_collision_does_not_pass_through_a_thin_wall(bool continuous, bool stopped)
    {
        var host = PhysicsFixture.Host();
        var wall = host.Objects.Create("Wall");
        wall.Transform.Position = new Vector3(0, 10, 5);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.05f);
        var o = host.Crate(new Vector3(0, 10, 0), new Vector3(0.06f, 0.06f, 0.06f), mass: 0.5f);
        var body = o.Body();
        body.UseGravity = false;
        body.ContinuousCollision = continuous;
        // Without a sweep the centre goes from about 4.67 to 5.33 in one step, clear of the wall
        // on both sides, so the two never overlap at the end of a step.
        body.Velocity = new Vector3(0, 0, 40);
        // Half a second would take a free box 20 m, far beyond the wall.
        host.RunFrames(30);

        Assert.Equal(stopped, o.Transform.Position.Z < 5);
    }

    [Fact]
    public void A_body_with_continuous_collision_is_swept_only_while_it_moves_fast()
    {
        var host = PhysicsFixture.Host();
        host.Ground();
        var o = host.Crate(new Vector3(0, 3, 0), new Vector3(0.1f, 0.1f, 0.6f), mass: 0.6f);
        var body = o.Body();
        body.ContinuousCollision = true;
        // 20 m/s is a third of a metre a step, more than three times the box's thickness of 0.1.
        body.Velocity = new Vector3(0, -20, 0);
        host.RunFrames(1);
        Assert.True(body.JitterBody!.EnableCcd);

        host.RunFrames(240);
        // The setting stays as the caller made it; only the flag on the Jitter body goes off once
        // the box has come to rest.
        Assert.True(body.ContinuousCollision);
        Assert.False(body.JitterBody!.EnableCcd);

        // Turning fast about its middle, its ends are fast even when its centre is still.
        body.Velocity = Vector3.Zero;
        // The ends lie 0.3 from the X axis along Z, so 20 rad/s moves them at 6 m/s, or 0.1 m a
        // step, while the centre stands still. Speed at the centre alone would not reveal this.
        body.AngularVelocity = new Vector3(20, 0, 0);
        host.RunFrames(1);
        Assert.True(body.JitterBody!.EnableCcd);
    }
}
