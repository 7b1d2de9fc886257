using System.Numerics;
using Knockabout.Engine.Ragdoll;

namespace Knockabout.Engine.Tests.Ragdoll;

/// <summary>
/// The muscle and pin maths on two plain bodies: a 2 kg holder hanging below the joint at the origin and a
/// 1 kg limb standing above it, joined as parent and child.
/// </summary>
public class MuscleSolverTests
{
    /// <summary>
    /// With Spring at 600 and this step, Spring * Dt is 10: an error of 0.3 rad asks for a change
    /// of 3 rad/s in relative spin.
    /// </summary>
    private const float Dt = 1 / 60f;
    private const float Spring = 600f;
    private const float Damper = 30f;
    /// <summary>
    /// One target rotation per body, in the order of the solver's bodies and relative to the
    /// parent; identity keeps the limb in line with its holder.
    /// </summary>
    private static readonly Quaternion[] AtRest = [Quaternion.Identity, Quaternion.Identity];

    /// <summary>
    /// A default quaternion is all zeros, which is no rotation, so it is read as "not given" and
    /// replaced by identity. The other defaults leave the limb still, with its centre straight
    /// above the joint.
    /// </summary>
    private static MuscleSolver TwoBodies(Quaternion limbRotation = default, Vector3 limbSpin = default, Vector3? limbCentre = null)
    {
        // The list holds each body's parent index: -1 makes body 0 the root, and 0 joins body 1 to
        // it.
        var s = new MuscleSolver([-1, 0]);
        s.Bodies[0] = new MuscleBody
        {
            Centre = new Vector3(0, -0.5f, 0), Origin = new Vector3(0, -1, 0), Rotation = Quaternion.Identity,
            Mass = 2, Inertia = new Sym3(0.2f, 0, 0, 0.05f, 0, 0.2f), Driven = true,
        };
        // The limb's Origin is the joint and lies at the world origin, so Centre doubles as the
        // lever arm from the joint. MomentumAboutJoint and the gravity test rely on this.
        s.Bodies[1] = new MuscleBody
        {
            Centre = limbCentre ?? new Vector3(0, 0.4f, 0), Origin = Vector3.Zero,
            Rotation = limbRotation == default ? Quaternion.Identity : limbRotation,
            AngularVelocity = limbSpin, Mass = 1, Inertia = new Sym3(0.08f, 0, 0, 0.02f, 0, 0.08f), Driven = true,
        };
        return s;
    }

    /// <summary>Angular momentum about the joint of the solver's changes (what the muscle adds to the pair).</summary>
    private static Vector3 MomentumAboutJoint(MuscleSolver s)
    {
        var sum = Vector3.Zero;
        for (int j = 0; j < s.Count; j++)
        {
            ref readonly var b = ref s.Bodies[j];
            // Each body adds its own spin, inertia times spin change, and the swing of its centre
            // about the joint, lever arm crossed with the linear momentum change. Leaving out the
            // second term would make a balanced pair look unbalanced.
            sum += b.Inertia * s.SpinChanges[j] + Vector3.Cross(b.Centre, s.VelocityChanges[j] * b.Mass);
        }
        return sum;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The axes have unit length, as CreateFromAxisAngle needs, and the angles stay below pi, so
    /// the short way back is simply the negated angle.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0.3f)]
    [InlineData(0, 0, 1, -0.8f)]
    [InlineData(0.6f, 0.8f, 0, 2.5f)]
    public void Away_from_the_pose_the_muscle_turns_the_limb_toward_it_and_the_holder_the_other_way(float x, float y, float z, float angle)
    {
        var s = TwoBodies(Quaternion.CreateFromAxisAngle(new Vector3(x, y, z), angle));
        s.SolveMuscles(AtRest, 1, Spring, Damper, gravityCompensation: false, Vector3.Zero, Dt);

        // For the first case this is (-0.3, 0, 0), so the relative spin must change by -3 rad/s
        // about X, shared between limb and holder.
        var toward = -new Vector3(x, y, z) * angle;
        Assert.True(Vector3.Dot(s.SpinChanges[1], toward) > 0, $"limb turns {s.SpinChanges[1]}");
        Assert.True(Vector3.Dot(s.SpinChanges[0], toward) < 0, $"holder turns {s.SpinChanges[0]}");
        // The relative spin changes by exactly what the spring asks, and the pair gains no spin about the joint.
        AssertNear(toward * (Spring * Dt), s.SpinChanges[1] - s.SpinChanges[0]);
        AssertNear(Vector3.Zero, MomentumAboutJoint(s));
    }

    private static Vector3 Momentum(MuscleSolver s)
    {
        var sum = Vector3.Zero;
        for (int j = 0; j < s.Count; j++) sum += s.VelocityChanges[j] * s.Bodies[j].Mass;
        return sum;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Keeping_momentum_the_muscles_bend_the_body_without_pushing_it_along(bool gravityCompensation)
    {
        // A limb held off its pose, step after step (at its limit, or pressed on something): a body no pin
        // holds must not be carried off by its own muscles.
        var gravity = new Vector3(0, -9.81f, 0);
        var off = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.9f);
        var free = TwoBodies(off, limbCentre: new Vector3(0.3f, 0.3f, 0));
        free.SolveMuscles(AtRest, 0.3f, Spring, Damper, gravityCompensation, gravity, Dt, keepMomentum: true);
        AssertNear(Vector3.Zero, Momentum(free), 1e-5f);

        // The bend is the one the muscle asks for, as without keeping the momentum.
        var held = TwoBodies(off, limbCentre: new Vector3(0.3f, 0.3f, 0));
        held.SolveMuscles(AtRest, 0.3f, Spring, Damper, gravityCompensation, gravity, Dt);
        AssertNear(held.SpinChanges[1] - held.SpinChanges[0], free.SpinChanges[1] - free.SpinChanges[0]);
        AssertNear(held.VelocityChanges[1] - held.VelocityChanges[0], free.VelocityChanges[1] - free.VelocityChanges[0]);
        Assert.True(Momentum(held).Length() > 0.01f, "the muscle on its own does push the pair along");
    }

    [Fact]
    public void At_the_pose_and_still_the_muscle_does_nothing()
    {
        var s = TwoBodies();
        s.SolveMuscles(AtRest, 1, Spring, Damper, gravityCompensation: false, Vector3.Zero, Dt);
        // Exact equality, not a tolerance: with no error and no spin, not even rounding noise may
        // reach the bodies.
        Assert.Equal(Vector3.Zero, s.SpinChanges[0]);
        Assert.Equal(Vector3.Zero, s.SpinChanges[1]);
        Assert.Equal(Vector3.Zero, s.VelocityChanges[1]);
    }

    [Fact]
    public void The_pose_target_is_relative_to_the_parent()
    {
        // Holder and limb both turned the same way: the limb is where a rest pose wants it.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        var s = TwoBodies(turn);
        // TwoBodies turned just the limb; giving the holder the same rotation brings the relative
        // rotation back to identity, which is the rest target.
        s.Bodies[0].Rotation = turn;
        s.SolveMuscles(AtRest, 1, Spring, Damper, gravityCompensation: false, Vector3.Zero, Dt);
        AssertNear(Vector3.Zero, s.SpinChanges[1], 1e-5f);
        // A bent pose pulls the straight limb toward the bend.
        var bent = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        var t = TwoBodies();
        t.SolveMuscles([Quaternion.Identity, bent], 1, Spring, Damper, gravityCompensation: false, Vector3.Zero, Dt);
        // The 0.4 rad bend asks for 4 rad/s about +X. The difference of the two spins is compared
        // because the holder takes part of the turn.
        AssertNear(new Vector3(0.4f, 0, 0) * (Spring * Dt), t.SpinChanges[1] - t.SpinChanges[0]);
    }

    [Fact]
    public void The_damper_takes_off_part_of_the_relative_spin_and_never_reverses_it()
    {
        var spin = new Vector3(0, 0, 3);
        var s = TwoBodies(limbSpin: spin);
        s.SolveMuscles(AtRest, 1, Spring, Damper, gravityCompensation: false, Vector3.Zero, Dt);
        var change = s.SpinChanges[1] - s.SpinChanges[0];
        // The share removed is 1 - exp(-0.5), about 0.39, so 3 rad/s drops to about 1.82. The
        // exponential keeps the share below one however large the damper or step, so the spin
        // cannot change sign.
        AssertNear(-spin * (1 - MathF.Exp(-Damper * Dt)), change);
        Assert.True((spin + change).Z is > 0 and < 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void Without_weight_the_muscle_gives_nothing_however_far_off_the_limb_is(float weight)
    {
        // The limb is far off its pose and spinning, and gravity compensation is on as well, so
        // each source of torque has something to give. A weight of zero or below must silence them
        // all.
        var s = TwoBodies(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f), new Vector3(1, 2, 3));
        s.SolveMuscles(AtRest, weight, Spring, Damper, gravityCompensation: true, new Vector3(0, -9.81f, 0), Dt);
        for (int j = 0; j < s.Count; j++)
        {
            Assert.Equal(Vector3.Zero, s.SpinChanges[j]);
            Assert.Equal(Vector3.Zero, s.VelocityChanges[j]);
        }
    }

    [Fact]
    public void Half_the_weight_is_half_the_spring()
    {
        var full = TwoBodies(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f));
        var half = TwoBodies(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f));
        // A damper of 0 leaves the spring alone to compare: 0.5 rad asks for 5 rad/s of relative
        // spin at full weight and 2.5 at half.
        full.SolveMuscles(AtRest, 1, Spring, 0, gravityCompensation: false, Vector3.Zero, Dt);
        half.SolveMuscles(AtRest, 0.5f, Spring, 0, gravityCompensation: false, Vector3.Zero, Dt);
        AssertNear(full.SpinChanges[1] * 0.5f, half.SpinChanges[1], 1e-5f);
    }

    [Fact]
    public void A_joint_with_an_undriven_side_does_nothing()
    {
        var s = TwoBodies(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f));
        // A muscle needs both bodies to push against each other. If the limb still turned here,
        // nothing would take the opposite turn.
        s.Bodies[0].Driven = false;
        s.SolveMuscles(AtRest, 1, Spring, Damper, gravityCompensation: false, Vector3.Zero, Dt);
        Assert.Equal(Vector3.Zero, s.SpinChanges[1]);
    }

    [Fact]
    public void Gravity_compensation_cancels_the_pull_of_gravity_on_a_leaning_limb()
    {
        var gravity = new Vector3(0, -9.81f, 0);
        // The centre is moved sideways because straight above the joint gravity has no lever. At
        // 0.3 m out, 1 kg feels 2.94 N m about Z, or about 0.049 N m s in one step.
        var centre = new Vector3(0.3f, 0.3f, 0);
        var s = TwoBodies(limbCentre: centre);
        s.SolveMuscles(AtRest, 1, Spring, Damper, gravityCompensation: true, gravity, Dt);
        // What the limb gains about the joint is what gravity takes from it in the step.
        ref readonly var limb = ref s.Bodies[1];
        var gained = limb.Inertia * s.SpinChanges[1] + Vector3.Cross(limb.Centre, s.VelocityChanges[1] * limb.Mass);
        AssertNear(-Vector3.Cross(centre, gravity * limb.Mass) * Dt, gained);
        // The holder takes the counter-turn, so the compensation holds the limb up without adding
        // turning momentum to the pair.
        AssertNear(Vector3.Zero, MomentumAboutJoint(s));
    }

    [Fact]
    public void The_pin_pulls_toward_its_target_and_rests_at_it()
    {
        var settings = new RagdollSettings();
        var body = new MuscleBody { Centre = Vector3.Zero, Rotation = Quaternion.Identity, Mass = 10, Driven = true };
        var target = new Vector3(0.2f, 0, -0.1f);
        // The 1 and 0 ahead of the carried mass are the weight of the pull and the share of
        // support. With support at 0 the spring alone moves the body.
        var pull = MuscleSolver.Pin(body, target, Vector3.Zero, Quaternion.Identity, 1, 0, 10, Vector3.Zero, settings, Dt);
        AssertNear(target * (settings.PinSpring * Dt), pull.Velocity, 1e-6f);

        // Gravity is passed here, yet the result must be exactly zero: it enters through the
        // support share, which is 0, and not through the pull.
        var rest = MuscleSolver.Pin(body, Vector3.Zero, Vector3.Zero, Quaternion.Identity, 1, 0, 10, new Vector3(0, -9.81f, 0), settings, Dt);
        Assert.Equal(new VelocityChange(Vector3.Zero, Vector3.Zero), rest);

        var twist = MuscleSolver.Pin(body, Vector3.Zero, Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), 1, 0, 10, Vector3.Zero, settings, Dt);
        AssertNear(new Vector3(0, 0.5f, 0) * (settings.PinRotationSpring * Dt), twist.Spin, 1e-5f);
    }

    [Fact]
    public void The_pin_support_carries_its_share_of_weight_and_a_weightless_pin_gives_nothing()
    {
        var settings = new RagdollSettings();
        var gravity = new Vector3(0, -9.81f, 0);
        // The body is off its target, moving and spinning, so a pull that ignored its zero weight
        // would show up in the results.
        var body = new MuscleBody { Centre = Vector3.One, Velocity = new Vector3(1, 0, 0), AngularVelocity = Vector3.UnitX, Mass = 10, Driven = true };
        // The chest's pin carries 30 kg on a 10 kg chest: three times its own weight.
        var support = MuscleSolver.Pin(body, Vector3.Zero, Vector3.Zero, Quaternion.Identity, 0, 1, 30, gravity, settings, Dt);
        // The lift is carried mass over body mass times gravity: 30 / 10 * 9.81 / 60, about 0.49
        // m/s upward in one step.
        AssertNear(-gravity * 3 * Dt, support.Velocity, 1e-6f);
        Assert.Equal(Vector3.Zero, support.Spin);

        var none = MuscleSolver.Pin(body, Vector3.Zero, Vector3.Zero, Quaternion.Identity, 0, 0, 30, gravity, settings, Dt);
        Assert.Equal(new VelocityChange(Vector3.Zero, Vector3.Zero), none);
    }

    /// <summary>
    /// The angles lie well below pi, just below it and above it. For 4.0 the short way is 4.0 - 2
    /// pi, about -2.28: a turn the other way about the same axis.
    /// </summary>
    [Theory]
    [InlineData(0.4f)]
    [InlineData(3.0f)]
    [InlineData(4.0f)]
    public void A_rotation_vector_is_axis_times_angle_the_short_way_round(float angle)
    {
        var axis = Vector3.Normalize(new Vector3(1, 2, -2));
        var q = Quaternion.CreateFromAxisAngle(axis, angle);
        float shortAngle = angle > MathF.PI ? angle - 2 * MathF.PI : angle;
        AssertNear(axis * shortAngle, MuscleSolver.RotationVector(q), 1e-5f);
        // A quaternion and its negation are the same rotation, so both must give the same vector;
        // otherwise a mere change of sign could send a muscle the long way round.
        AssertNear(MuscleSolver.RotationVector(q), MuscleSolver.RotationVector(Quaternion.Negate(q)), 1e-6f);
    }
}
