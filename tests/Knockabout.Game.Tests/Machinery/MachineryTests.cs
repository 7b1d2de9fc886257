/*
 * Runs the moving machinery and the walking guard in small live scenes: a car on wheel colliders,
 * a marker that hops between waypoints, rotators, a helicopter rotor and a patrolling figure who
 * can be knocked over. Scene starts a host from a build callback, and the Ground, Car, Waypoints
 * and GuardOn helpers fill that callback. Tests then run frames, 60 to the second, and compare
 * poses, speeds and flags with values worked out from the component's settings. A test builds its
 * own host and keeps nothing for the next one.
 */
using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Scene;
using Knockabout.Game.Machinery;

namespace Knockabout.Game.Tests.Machinery;

public sealed class MachineryTests
{
    /// <summary>
    /// The build callback has run by the time this returns, so locals assigned inside it are ready
    /// for use, which is why tests can declare them as null!. The fixed seed makes random picks
    /// repeat from run to run.
    /// </summary>
    private static GameHost Scene(Action<GameHost> build, ulong seed = 1)
    {
        var host = new GameHost(new HostOptions { Seed = seed });
        host.Scenes.Register(1, "Test", build);
        host.Start(1);
        return host;
    }

    private static void Ground(GameHost h)
    {
        var g = h.Objects.Create("Ground");
        // The slab is 1 thick and centred at -0.5, which puts its top at y = 0, the height the
        // guards stand at.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
    }

    /// <summary>
    /// Makes a car of 200 mass with its wheels as children and hands back its controller. Wheel i
    /// and tyre i must sit at the same index in the two lists, since the controller poses one from
    /// the other.
    /// </summary>
    private static CarControl Car(GameHost h, int wheelCount = 4)
    {
        var car = h.Objects.Create("Car");
        car.Transform.Position = new Vector3(0, 1, 0);
        car.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.4f, 3f);
        car.AddComponent<RigidBody>().Mass = 200;
        var com = h.Objects.Create("CentreOfMass", car.Transform);
        com.Transform.LocalPosition = new Vector3(0, -0.3f, 0.1f);
        var control = car.AddComponent(new CarControl { maxTorque = 150, centerOfMass = com });
        // Emptying both lists puts the first wheel made here at index 0, whatever the lists held
        // before.
        control.wheelColliders.Clear();
        control.tyreMeshes.Clear();
        for (int i = 0; i < wheelCount; i++)
        {
            // Even wheels go left in x and odd ones right, in pairs front then back: wheel 0 is at
            // (-0.8, 1.2), wheel 3 at (0.8, -1.2). A fifth wheel, index 4, wraps round to the
            // place of wheel 0.
            float x = i % 2 == 0 ? -0.8f : 0.8f, z = (i / 2) % 2 == 0 ? 1.2f : -1.2f;
            var w = h.Objects.Create($"Wheel{i}", car.Transform);
            w.Transform.LocalPosition = new Vector3(x, -0.2f, z);
            var wc = w.AddComponent(new WheelCollider { Radius = 0.35f, SuspensionSpring = 20000, SuspensionDamper = 2000 });
            control.wheelColliders.Add(wc);
            // The tyres get no parent, so they move only if the controller moves them, and one
            // left alone stays at the origin.
            control.tyreMeshes.Add(h.Objects.Create($"Tyre{i}"));
        }
        // A volume of 0.7 is neither of the values expected later, 0 standing and 1 driving, so
        // both cases prove that the controller sets it.
        var engine = car.AddComponent(new AudioSource { Loop = true, Volume = 0.7f });
        control.source = engine;
        return control;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_car_drives_only_after_StartForward_and_always_straight(bool go)
    {
        CarControl car = null!;
        var host = Scene(h => { Ground(h); car = Car(h); });
        // The test calls start() itself before checking that the body's centre of mass has been
        // taken from the local position of the child object.
        car.start();
        Assert.Equal(new Vector3(0, -0.3f, 0.1f), car.SceneObject.GetComponent<RigidBody>()!.CenterOfMass);
        host.RunFrames(60);
        // The car first settles on its springs for a second, and only then is one case told to go;
        // the other runs on as the control.
        if (go) car.StartForward();

        for (int f = 0; f < 90; f++)
        {
            // Someone turns every wheel between steps: the front pair is put straight again.
            foreach (var w in car.wheelColliders) w!.SteerAngle = 25;
            host.RunFrames(1);
            Assert.Equal(0, car.wheelColliders[0]!.SteerAngle);
            Assert.Equal(0, car.wheelColliders[1]!.SteerAngle);
        }

        // The torque of 150 is the maxTorque given in Car, and it reaches the front and back pairs
        // alike.
        Assert.All(car.wheelColliders, w => Assert.Equal(go ? 150 : 0, w!.MotorTorque));
        Assert.Equal(go ? 1 : 0, car.source!.Volume);
        float z = car.Transform.Position.Z;
        // Driving is judged by z alone: more than 1.5 units forward when told to go, within 0.1 of
        // the start when not.
        if (go) Assert.True(z > 1.5f, $"it should have driven off, z = {z}");
        else Assert.InRange(z, -0.1f, 0.1f);
        // The tyres sit on their wheels whether it drives or not.
        for (int i = 0; i < 4; i++)
        {
            car.wheelColliders[i]!.GetWorldPose(out var p, out var r);
            Assert.Equal(p, car.tyreMeshes[i]!.Transform.Position);
            // A quaternion and its negative are the same rotation, so the size of the dot product
            // is compared, not its sign.
            Assert.True(MathF.Abs(Quaternion.Dot(r, car.tyreMeshes[i]!.Transform.Rotation)) > 0.9999f);
        }
    }

    [Fact]
    public void Only_four_wheels_are_driven_and_missing_ones_are_skipped()
    {
        CarControl car = null!;
        var host = Scene(h => { Ground(h); car = Car(h, wheelCount: 5); });
        // The gaps are made in two different places, a wheel at 3 and a tyre at 2, so that a null
        // in either list is met on its own.
        car.wheelColliders[3] = null;
        car.tyreMeshes[2] = null;
        car.StartForward();
        host.RunFrames(5);

        // Wheel 2 still gets its torque although its tyre is missing: the gap costs the pose, not
        // the drive.
        Assert.Equal(150, car.wheelColliders[2]!.MotorTorque);
        Assert.Equal(0, car.wheelColliders[4]!.MotorTorque);
        // The fifth tyre is still at the origin where it was created, so the controller's limit of
        // four holds for posing as well as for torque.
        Assert.Equal(Vector3.Zero, car.tyreMeshes[4]!.Transform.Position);
    }

    /// <summary>
    /// Lays count points 5 apart along x and starts the walker 50 away in z, far beyond the switch
    /// distance of 1. The marker therefore leaves its first point only when a test brings the
    /// walker near.
    /// </summary>
    private static (WaypointSystem System, SceneObject Walker) Waypoints(GameHost h, int count)
    {
        var system = h.Objects.Create("Waypoints").AddComponent<WaypointSystem>();
        for (int i = 0; i < count; i++)
        {
            var p = h.Objects.Create($"Point{i}");
            p.Transform.Position = new Vector3(i * 5, 0, 0);
            system.points.Add(p);
        }
        system.currentPoint = h.Objects.Create("Marker");
        var walker = h.Objects.Create("Walker");
        walker.Transform.Position = new Vector3(0, 0, 50);
        system.character = walker;
        system.distanceToSwitch = 1;
        return (system, walker);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(5, 3)]
    public void A_reached_marker_jumps_to_a_random_point_which_may_be_the_one_just_reached(int count, ulong seed)
    {
        (WaypointSystem System, SceneObject Walker) w = (null!, null!);
        var host = Scene(h => w = Waypoints(h, count), seed);
        var marker = w.System.currentPoint!.Transform;
        // The marker was made at no particular place, so finding it on a point shows that the
        // system put it there at the start.
        Assert.Contains(w.System.points, p => p.Transform.Position == marker.Position);

        var visited = new HashSet<Vector3>();
        int stayed = 0, moves = 300;
        for (int i = 0; i < moves; i++)
        {
            var reached = marker.Position;
            // Half a unit is inside the switch distance, and the walker is put next to the marker
            // again before every frame, so each frame makes exactly one pick.
            w.Walker.Transform.Position = reached + new Vector3(0, 0, 0.5f);
            host.RunFrames(1);
            visited.Add(marker.Position);
            if (marker.Position == reached) stayed++;
            Assert.Contains(w.System.points, p => p.Transform.Position == marker.Position);
        }
        // Every point comes up, the one just reached about once in count picks.
        Assert.Equal(count, visited.Count);
        // The expected share is moves / count, and the bounds are half and double that. With 3
        // points, 300 picks should stay about 100 times and may stay 50 to 200. With a single
        // point every pick stays, so the upper bound is moves itself.
        Assert.InRange(stayed, moves / count / 2, count == 1 ? moves : moves * 2 / count);
    }

    [Fact]
    public void The_marker_stays_put_while_the_character_is_away()
    {
        (WaypointSystem System, SceneObject Walker) w = (null!, null!);
        var host = Scene(h => w = Waypoints(h, 4));
        var at = w.System.currentPoint!.Transform.Position;
        // The comparison is strict: a distance of exactly 1 does not count as reached, so 30
        // frames must leave the marker alone.
        w.Walker.Transform.Position = at + new Vector3(0, 0, 1); // exactly at the switch distance: not reached
        host.RunFrames(30);
        Assert.Equal(at, w.System.currentPoint.Transform.Position);
    }

    [Theory]
    [InlineData(10f, 0f, 10f)]
    [InlineData(0f, 10f, 10f)]
    [InlineData(-45f, 0f, 45f)]
    [InlineData(0f, 0f, 0f)]
    public void A_rotator_turns_its_speed_in_degrees_a_second(float right, float up, float expected)
    {
        Rotator rotator = null!;
        var host = Scene(h => rotator = h.Objects.Create("Fan").AddComponent(new Rotator { rightSpeed = right, upSpeed = up }));
        var start = rotator.Transform.Rotation;
        var rightAxis = rotator.Transform.Right;
        // Sixty frames make one second, so the angle turned equals the speed in degrees.
        host.RunFrames(60);

        var q = rotator.Transform.Rotation;
        // The angle between two rotations is twice the arc cosine of their dot product. The
        // absolute value takes the shorter way round, so -45 reads as 45, and the clamp keeps a
        // rounding error above 1 from giving NaN.
        float angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(start, q)), 0, 1)) * MathUtil.Rad2Deg;
        Assert.Equal(expected, angle, 0.2f);
        // Turning about its right axis leaves that axis where it was; about its up axis, the up axis.
        if (up == 0) Assert.True(Vector3.Distance(rightAxis, rotator.Transform.Right) < 1e-4f);
        if (right == 0) Assert.True(Vector3.Distance(Vector3.UnitY, rotator.Transform.Up) < 1e-4f);
    }

    [Fact]
    public void A_rotator_with_both_speeds_10_turns_10_degrees_a_second_about_each_axis()
    {
        Rotator rotator = null!;
        var host = Scene(h => rotator = h.Objects.Create("Fan").AddComponent(new Rotator()));
        host.RunFrames(60);
        // Small steps about each axis in turn add up to one turn about the axis between them: 10 degrees
        // about each is 10 * sqrt 2 about the diagonal of right and up.
        var q = rotator.Transform.Rotation;
        // The rotator began unrotated, so W alone gives the angle, with no need for a start
        // rotation: the expected value is about 14.14 degrees.
        float angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0, 1)) * MathUtil.Rad2Deg;
        // Multiplying by the sign of W picks the form of the quaternion that describes the short
        // turn, so the axis cannot come out reversed.
        var axis = Vector3.Normalize(new Vector3(q.X, q.Y, q.Z) * MathF.Sign(q.W));
        Assert.Equal(10 * MathF.Sqrt(2), angle, 0.05f);
        // The x part is negative because an unrotated object's right axis points along -X here,
        // with forward along +Z and up along +Y.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(-1, 1, 0)), axis) < 0.01f, axis.ToString());
    }

    [Fact]
    public void A_rotor_spins_by_its_angles_times_its_speed()
    {
        HelicopterSpinner spinner = null!;
        var host = Scene(h =>
        {
            var heli = h.Objects.Create("Helicopter");
            var rotor = h.Objects.Create("Rotor", heli.Transform);
            // 360 degrees times a speed of 0.25 is 90 degrees a second about the up axis.
            spinner = heli.AddComponent(new HelicopterSpinner { spin = rotor, spinV = new Vector3(0, 360, 0), speed = 0.25f });
        });
        host.RunFrames(60);
        // A quarter turn about its own up axis; the helicopter itself stays.
        var forward = spinner.spin!.Transform.Forward;
        // After one second, forward has gone from +Z to +X. The rotor is a child, so the unchanged
        // parent rotation proves that only the rotor was turned.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), forward) < 0.01f, forward.ToString());
        Assert.Equal(Quaternion.Identity, spinner.Transform.Rotation);
    }

    /// <summary>
    /// Makes a guard at the origin who walks at 2 units a second and waits 1 second at a point.
    /// With no positions given his round is empty, and he stands unless something is set for him to
    /// follow.
    /// </summary>
    private static Guard GuardOn(GameHost h, params Vector3[] round)
    {
        var o = h.Objects.Create("Guard");
        // A capsule 1.8 high and centred at 0.9 puts his feet at his own origin, so his position
        // is level with the ground.
        o.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        // The body starts kinematic: he moves himself, and the physics takes over only when he is
        // knocked down.
        o.AddComponent(new RigidBody { Mass = 80, IsKinematic = true });
        // Limbs are children placed straight at his origin. Only their local rotation is of
        // interest, so no body shape is needed.
        Transform Limb(string name) => h.Objects.Create(name, o.Transform).Transform;
        var guard = o.AddComponent(new Guard
        {
            walkSpeed = 2, waitTime = 1,
            leftLeg = Limb("LeftLeg"), rightLeg = Limb("RightLeg"), leftArm = Limb("LeftArm"), rightArm = Limb("RightArm"),
        });
        foreach (var p in round)
        {
            var point = h.Objects.Create("Point");
            point.Transform.Position = p;
            guard.points.Add(point);
        }
        return guard;
    }

    [Fact]
    public void The_guard_walks_his_round_waits_at_each_point_and_turns_to_the_next()
    {
        Guard guard = null!;
        var host = Scene(h => { Ground(h); guard = GuardOn(h, new Vector3(0, 0, 4), new Vector3(4, 0, 4), Vector3.Zero); });

        // The first point is 4 units away, about 2 seconds of walking. The limit of 6 seconds
        // makes a stuck guard fail the test instead of hanging it.
        Assert.True(host.RunUntil(() => guard.IsWaiting, 6 * 60), "he never reached his first point");
        Assert.True(Vector3.Distance(new Vector3(0, 0, 4), guard.Transform.Position) < 0.25f);
        // The index moves on at arrival, not when the wait ends, which is how he can turn to the
        // next point while waiting.
        Assert.Equal(1, guard.nextPoint);
        var there = guard.Transform.Position;
        // Fifty frames stay inside the 60 of his one-second wait, so he must not have set off yet.
        host.RunFrames(50);
        // He stands while he waits, turning to face the next point.
        Assert.Equal(there, guard.Transform.Position);
        Assert.True(Vector3.Dot(guard.Transform.Forward, Vector3.UnitX) > 0.95f, guard.Transform.Forward.ToString());

        // The index passes through 2 and wraps to 0 at the last point. Waiting for 0 and then for
        // 1 shows that the round repeats.
        Assert.True(host.RunUntil(() => guard.nextPoint == 0, 10 * 60), "he never finished the round");
        Assert.True(host.RunUntil(() => guard.nextPoint == 1, 10 * 60), "he did not start the round again");
        Assert.False(guard.knockedDown);
        Assert.Equal(0, guard.Transform.Position.Y, 1e-3f);
    }

    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(9f, true)]
    public void Something_flying_into_the_guard_knocks_him_over_only_when_it_flies_fast(float speed, bool down)
    {
        Guard guard = null!;
        SceneObject ball = null!;
        var host = Scene(h =>
        {
            Ground(h);
            guard = GuardOn(h, new Vector3(0, 0, 30));
            // The slow walk keeps him in the ball's path. The gap between the surfaces is 1 unit,
            // which the slow ball needs about 0.7 seconds to cross; he goes about a third of a
            // unit meanwhile, less than the 0.5 of the two radii together.
            guard.walkSpeed = 0.5f;
            ball = h.Objects.Create("Ball");
            // The ball flies level because it has no gravity, and at 1.3 it meets him in the upper
            // body.
            ball.Transform.Position = new Vector3(-1.5f, 1.3f, 0);
            ball.AddComponent(new SphereCollider { Radius = 0.2f });
            ball.AddComponent(new RigidBody { Mass = 4, UseGravity = false });
        });
        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(speed, 0, 0);
        host.RunFrames(120);

        Assert.Equal(down, guard.knockedDown);
        if (down)
        {
            // He gets three more seconds to fall. An up axis with a dot product below 0.5 is
            // tilted by more than 60 degrees.
            host.RunFrames(180);
            Assert.True(Vector3.Dot(guard.Transform.Up, Vector3.UnitY) < 0.5f, "he should be lying down");
        }
        else Assert.True(guard.Transform.Position.Z > 0.5f, "he should still be walking");
    }
    // A limb's swing about its local X, in degrees.
    private static float Swing(Transform? limb)
    {
        var q = limb!.LocalRotation;
        // For a turn of a about X, the quaternion holds sin(a/2) in X and cos(a/2) in W, so twice
        // their arc tangent gives the angle with its sign.
        float a = 2 * MathF.Atan2(q.X, q.W) * MathUtil.Rad2Deg;
        // Brings the angle back into -180 to 180. The negated form of a 10 degree turn gives -350
        // at first, and adding 360 restores 10.
        return a > 180 ? a - 360 : a < -180 ? a + 360 : a;
    }

    [Fact]
    public void Walking_swings_legs_against_each_other_and_arms_against_the_legs_at_the_pace_of_his_steps()
    {
        Guard guard = null!;
        var host = Scene(h => { Ground(h); guard = GuardOn(h, new Vector3(0, 0, 30)); });
        // He starts at the origin facing his point along +Z, so his z is the distance walked.
        // After half a step length the sine is 1 and the leg is at full stride; after a whole one
        // it is back to 0.
        for (int i = 0; i < 90; i++)
        {
            host.RunFrames(1);
            if (!guard.IsWalking) continue;
            // A stride of the swing per step length walked: the phase is the distance in half steps.
            float expected = MathF.Sin(guard.Transform.Position.Z / guard.stepLength * MathF.PI) * guard.stride;
            Assert.Equal(expected, Swing(guard.leftLeg), 0.2f);
            Assert.Equal(-expected, Swing(guard.rightLeg), 0.2f);
            // The left arm goes with the right leg at 0.8 of its swing, and the right arm with the
            // left leg.
            Assert.Equal(-0.8f * expected, Swing(guard.leftArm), 0.2f);
            Assert.Equal(0.8f * expected, Swing(guard.rightArm), 0.2f);
        }
        // Frames in which he is not walking are skipped above, so without this check a guard who
        // never moved would pass.
        Assert.True(guard.Transform.Position.Z > 1.5f, "he should have walked");
    }

    [Fact]
    public void Standing_the_limbs_come_back_to_rest_at_their_rate_and_once_he_is_down_they_stay()
    {
        Guard guard = null!;
        // The point at 1.2 is placed so that he stops with his legs apart; the check on a0 below
        // guards that, since a leg already at rest would show no decay.
        var host = Scene(h => { Ground(h); guard = GuardOn(h, new Vector3(0, 0, 1.2f)); });
        Assert.True(host.RunUntil(() => guard.IsWaiting, 3 * 60), "he never reached his point");
        Assert.False(guard.IsWalking);
        float a0 = Swing(guard.leftLeg);
        Assert.True(MathF.Abs(a0) > 3f, $"the leg should be mid-swing, at {a0}");
        host.RunFrames(6);
        // The swing dies away exponentially at a rate of 8 a second. Six frames are 0.1 seconds,
        // and exp(-0.8) leaves about 45 percent of the angle.
        Assert.Equal(a0 * MathF.Exp(-8 * 6 / 60f), Swing(guard.leftLeg), 0.05f);
        Assert.Equal(-Swing(guard.leftLeg), Swing(guard.rightLeg), 0.05f);

        float a1 = Swing(guard.leftArm);
        // A knock of zero has no direction but still takes him down. Thirty frames at the old rate
        // would have all but emptied the swing, so an unchanged arm proves that the easing stops.
        guard.KnockDown(Vector3.Zero);
        host.RunFrames(30);
        Assert.Equal(a1, Swing(guard.leftArm), 1e-3f);
    }

    [Fact]
    public void He_turns_on_the_spot_at_his_turning_speed_before_walking_round_a_sharp_corner()
    {
        Guard guard = null!;
        // He faces +Z and the point lies along +X, so a quarter turn is needed before he can walk.
        var host = Scene(h => { Ground(h); guard = GuardOn(h, new Vector3(4, 0, 0)); });
        var facing = guard.Transform.Forward;
        host.RunFrames(10);
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(facing, guard.Transform.Forward), -1, 1)) * MathUtil.Rad2Deg;
        // Ten frames are a sixth of a second. The tolerance is half a degree, and he must not have
        // left the origin while he turns.
        Assert.Equal(guard.turnSpeed * 10 / 60f, turned, 0.5f);
        Assert.Equal(Vector3.Zero, guard.Transform.Position);
        Assert.False(guard.IsWalking);

        host.RunFrames(60);
        Assert.True(Vector3.Dot(guard.Transform.Forward, Vector3.UnitX) > 0.999f, guard.Transform.Forward.ToString());
        Assert.True(guard.Transform.Position.X > 0.5f, "he should be walking to the point");
    }

    [Fact]
    public void Without_a_round_he_heads_for_what_he_follows_and_stands_there_and_with_neither_he_stands()
    {
        Guard follower = null!, idle = null!;
        SceneObject marker = null!;
        var host = Scene(h =>
        {
            Ground(h);
            // GuardOn is called without points here, so the follower has only the marker to go by
            // and the idle guard has nothing.
            follower = GuardOn(h);
            marker = h.Objects.Create("Marker");
            marker.Transform.Position = new Vector3(0, 0, 3);
            follower.follow = marker;
            idle = GuardOn(h);
            idle.Transform.Position = new Vector3(10, 0, 0);
            // A guard may be made without arms.
            (idle.leftArm, idle.rightArm) = (null, null);
        });
        host.RunFrames(180);
        Assert.True(Vector3.Distance(marker.Transform.Position, follower.Transform.Position) < follower.arriveDistance, follower.Transform.Position.ToString());
        // Arriving at a followed object starts no wait: he simply stops walking, free to set off
        // once it moves.
        Assert.False(follower.IsWaiting);
        Assert.False(follower.IsWalking);
        Assert.Equal(new Vector3(10, 0, 0), idle.Transform.Position);

        // The marker goes back to where he began, so he has to turn right round and cover 3 units
        // again within three seconds.
        marker.Transform.Position = new Vector3(0, 0, 0);
        host.RunFrames(180);
        Assert.True(Vector3.Distance(marker.Transform.Position, follower.Transform.Position) < follower.arriveDistance, follower.Transform.Position.ToString());
    }

    [Theory]
    [InlineData(6f, 9f, 1)]    // pushed over the way the knock came
    [InlineData(-6f, 0f, -1)]
    [InlineData(0f, 9f, 0)]    // a knock straight down or up has no way to push him
    public void A_knock_hands_him_to_the_physics_pushed_at_the_shoulders_the_way_it_came(float x, float y, int way)
    {
        Guard guard = null!;
        var host = Scene(h => { Ground(h); guard = GuardOn(h); });
        host.RunFrames(2);
        var body = guard.SceneObject.GetComponent<RigidBody>()!;
        // The knock is a vector whose sideways part gives the direction. The third case, (0, 9,
        // 0), has none, so he goes down without a push.
        guard.KnockDown(new Vector3(x, y, 0));
        Assert.True(guard.knockedDown);
        // Leaving kinematic mode is what lets the push and gravity act on the body.
        Assert.False(body.IsKinematic);
        // One frame is enough for the push to show as velocity, before the fall and the ground
        // have much to say in it.
        host.RunFrames(1);
        if (way == 0)
        {
            // With no sideways knock, neither drift along x nor tipping about z may appear, and
            // the checks on direction below do not apply.
            Assert.True(MathF.Abs(body.Velocity.X) < 0.1f && MathF.Abs(body.AngularVelocity.Z) < 0.1f, $"{body.Velocity} {body.AngularVelocity}");
            return;
        }
        // Pushed above his middle: he goes the knock's way and tips over toward it.
        Assert.True(body.Velocity.X * way > 1f, body.Velocity.ToString());
        // Tipping from +Y toward +X is a negative turn about Z. Multiplying by way makes the
        // product negative for a knock from either side.
        Assert.True(body.AngularVelocity.Z * way < -0.5f, body.AngularVelocity.ToString());
    }
}
