using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using B = Knockabout.Engine.Animation.HumanBone;

namespace Knockabout.Engine.Tests.Ragdoll;

public class RagdollBalanceTests
{
    [Fact]
    public void Left_alone_he_stands_on_the_ledge_for_twenty_seconds()
    {
        var f = new RagdollFixture();
        // A short settling time comes before the reference height is read, so that he is measured
        // at rest under load and not as built.
        f.Run(0.1f);
        float start = f.PelvisHeight;
        var states = new List<RagdollState>();
        f.Ragdoll.StateChanged += states.Add;
        for (int s = 0; s < 20; s++)
        {
            f.Run(1);
            Assert.InRange(f.PelvisHeight, start * 0.9f, start * 1.1f);
        }
        Assert.Empty(states);
        Assert.Equal(RagdollState.Standing, f.Ragdoll.State);
        // He stays on his spot, not sliding off the ledge.
        var p = f.Ragdoll.Pelvis.WorldCenterOfMass;
        Assert.True(MathF.Abs(p.X) < 0.1f && MathF.Abs(p.Z) < 0.1f, $"pelvis wandered to {p}");
    }

    /// <summary>
    /// The heavy ball brings 75 kg m/s, far more than the shove that makes him stagger in the test
    /// below; the light one brings 1.5.
    /// </summary>
    [Theory]
    [InlineData(5f, 15f, true)]
    [InlineData(0.5f, 3f, false)]
    public void A_heavy_fast_ball_knocks_him_down_and_a_light_slow_one_does_not(float mass, float speed, bool knockedDown)
    {
        var f = new RagdollFixture();
        f.Run(1);
        float standing = f.PelvisHeight;
        var states = new List<RagdollState>();
        f.Ragdoll.StateChanged += states.Add;
        f.Throw(mass, speed);
        float lowest = standing;
        for (int i = 0; i < 180; i++)
        {
            f.Host.RunFrame(1 / 60.0);
            // The lowest point over three seconds is kept because the height at the end would miss
            // a fall from which he had already begun to rise.
            lowest = MathF.Min(lowest, f.PelvisHeight);
        }
        if (knockedDown)
        {
            // The first change must already be Falling: a hit this hard may not pass through a
            // stagger.
            Assert.Equal(RagdollState.Falling, states[0]);
            Assert.True(lowest < standing / 2, $"pelvis only fell to {lowest} of {standing}");
        }
        else
        {
            Assert.DoesNotContain(RagdollState.Falling, states);
            Assert.Equal(RagdollState.Standing, f.Ragdoll.State);
            Assert.InRange(f.PelvisHeight, standing * 0.9f, standing * 1.1f);
        }
    }

    [Fact]
    public void A_shove_staggers_him_without_a_collapse()
    {
        var f = new RagdollFixture();
        f.Run(1);
        float standing = f.PelvisHeight;
        var states = new List<RagdollState>();
        f.Ragdoll.StateChanged += states.Add;
        // A 2 kg ball at 6 m/s: about 11 N s, between the stagger and the knock-down thresholds.
        f.Throw(2f, 6f);
        // Half a second is enough for the ball to arrive and short enough to catch him still
        // staggering; the 2.5 s that follow let him recover.
        f.Run(0.5f);
        Assert.Equal(RagdollState.Staggering, f.Ragdoll.State);
        Assert.Equal(RagdollStates.Stagger, f.Animator.CurrentState);
        f.Run(2.5f);
        // The whole history is compared in order, so a brief fall between the two states would
        // fail the test.
        Assert.Equal(new[] { RagdollState.Staggering, RagdollState.Standing }, states);
        Assert.InRange(f.PelvisHeight, standing * 0.9f, standing * 1.1f);
    }

    [Fact]
    public void Pushed_hard_he_falls_and_after_a_few_calm_seconds_he_gets_up_where_he_lies()
    {
        var f = new RagdollFixture(ledge: false);
        var r = f.Ragdoll;
        f.Run(1);
        float standing = f.PelvisHeight;
        var states = new List<RagdollState>();
        r.StateChanged += states.Add;
        foreach (var p in r.Parts) p.Body.AddForce(new Vector3(0, 0, -8f), ForceMode.VelocityChange);

        Assert.True(f.Host.RunUntil(() => r.State == RagdollState.Falling, 60), "the push did not unbalance him");
        Assert.Equal(RagdollStates.Fall, f.Animator.CurrentState);
        f.Run(1.5f);
        Assert.True(f.PelvisHeight < standing / 2, $"he did not go down: pelvis at {f.PelvisHeight}");
        Assert.Equal(RagdollState.Falling, r.State);

        Assert.True(f.Host.RunUntil(() => r.State == RagdollState.GettingUp, 60 * 6), "he never got up");
        Assert.Equal(RagdollStates.GetUp, f.Animator.CurrentState);
        var lying = r.Pelvis.WorldCenterOfMass;
        var target = r.TargetRoot.Position;
        // Read a step after he was placed: calm, the pelvis still creeps by a millimetre or so.
        Assert.Equal(lying.X, target.X, 2);
        Assert.Equal(lying.Z, target.Z, 2);
        Assert.Equal(0f, target.Y, 2);

        Assert.True(f.Host.RunUntil(() => r.State == RagdollState.Standing, 60 * 3), "he did not finish getting up");
        f.Run(2);
        Assert.Equal(RagdollState.Standing, r.State);
        Assert.InRange(f.PelvisHeight, standing * 0.9f, standing * 1.1f);
        Assert.Equal(new[] { RagdollState.Falling, RagdollState.GettingUp, RagdollState.Standing }, states.SkipWhile(s => s == RagdollState.Staggering));
        // Up again, he faces the way he did before (toward the player).
        Assert.True(Vector3.Dot(r.Chest.Transform.Forward, Vector3.UnitZ) > 0.8f, $"facing {r.Chest.Transform.Forward}");
    }

    [Fact]
    public void Knocked_down_by_code_he_falls_and_stays_down_when_he_may_not_get_up()
    {
        var f = new RagdollFixture(ledge: false);
        var r = f.Ragdoll;
        r.Settings.CanGetUp = false;
        f.Run(1);
        float standing = f.PelvisHeight;
        r.KnockDown();
        Assert.Equal(RagdollState.Falling, r.State);
        // Eight seconds is longer than the six in which he has to start getting up in the test
        // above, so staying down is due to CanGetUp.
        f.Run(8);
        Assert.Equal(RagdollState.Falling, r.State);
        Assert.True(f.PelvisHeight < standing / 2, $"pelvis at {f.PelvisHeight}");
        // Death is final: a knock-down afterwards must not bring him back to Falling.
        r.Kill();
        r.KnockDown();
        Assert.Equal(RagdollState.Dead, r.State);
    }

    [Fact]
    public void With_nothing_under_him_he_does_not_get_up_into_the_air()
    {
        var f = new RagdollFixture(ledge: false);
        var r = f.Ragdoll;
        f.Run(0.5f);
        // Afloat high above the ground, as in deep water: calm, with nothing within reach below.
        f.World.Gravity = Vector3.Zero;
        r.Teleport(new Vector3(0, 10, 0), Quaternion.Identity);
        // With no muscle drive while falling, his limbs do not stir him, so he can become calm.
        // The entry is copied with one value changed and has to be stored back to take effect.
        r.Settings.Weights[RagdollState.Falling] = r.Settings.Weights[RagdollState.Falling] with { Muscle = 0 };
        r.KnockDown();
        f.Run(r.Settings.GetUpDelay + 3);
        // He is calm and the delay has passed, so the lack of ground below is what keeps him from
        // getting up.
        Assert.True(r.Pelvis.Velocity.Length() < r.Settings.CalmSpeed);
        Assert.Equal(RagdollState.Falling, r.State);
        Assert.True(r.Pelvis.WorldCenterOfMass.Y > 9);
    }

    [Fact]
    public void The_muscles_follow_the_animated_pose()
    {
        var f = new RagdollFixture(ledge: false);
        var r = f.Ragdoll;
        f.Run(0.5f);
        var hand = r.GetBody(B.HandRight);
        var shoulder = r.GetPart(B.UpperArmRight).Transform.Position;
        // The hand must first hang well below the shoulder, or the raised position later would
        // prove nothing. The shoulder position is a copy taken now, and the later height check
        // measures against it.
        Assert.True(hand.WorldCenterOfMass.Y < shoulder.Y - 0.4f);

        // Raise the right fist overhead, as in a taunt.
        var controller = new AnimatorController("Idle")
            .Add(new AnimatorState("Idle", new AnimationClip("Fist", loop: true)
                .Key(0, new Pose().Set(B.UpperArmRight, -170).Set(B.LowerArmRight, -20))));
        f.Animator.Controller = controller;
        f.Animator.Play("Idle");
        f.Run(1.5f);
        Assert.Equal(RagdollState.Standing, r.State);
        Assert.True(hand.WorldCenterOfMass.Y > shoulder.Y + 0.35f, $"hand at {hand.WorldCenterOfMass.Y}, shoulder at {shoulder.Y}");
        var arm = r.GetPart(B.UpperArmRight).Transform;
        // The angle between the upper arm's up axis and the chest's is near 0 with the arm hanging
        // and 180 with it straight up. The clamp matters because rounding can push the dot product
        // just past 1, where Acos returns NaN. The clip asks for 170 degrees, and the range allows
        // up to 20 of sag.
        float pitch = MathF.Acos(Math.Clamp(Vector3.Dot(arm.Up, r.Chest.Transform.Up), -1, 1)) * 180 / MathF.PI;
        Assert.InRange(pitch, 150, 180);
    }

    [Fact]
    public void Teleported_he_stands_at_his_new_place_facing_the_new_way()
    {
        var f = new RagdollFixture(ledge: false);
        var r = f.Ragdoll;
        f.Run(1);
        float standing = f.PelvisHeight;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        r.Teleport(new Vector3(5, 0, -3), turn);
        f.Run(3);
        Assert.Equal(RagdollState.Standing, r.State);
        var p = r.Pelvis.WorldCenterOfMass;
        Assert.Equal(5f, p.X, 1);
        Assert.Equal(-3f, p.Z, 1);
        Assert.InRange(f.PelvisHeight, standing * 0.9f, standing * 1.1f);
        // Facing +X now: his forward (+Z) turned a quarter round.
        Assert.True(Vector3.Dot(r.Chest.Transform.Forward, Vector3.UnitX) > 0.9f);
        // A boss that already has a ragdoll cannot be given a second one.
        Assert.Throws<InvalidOperationException>(() => RagdollBuilder.Build(f.Boss));
    }

    [Fact]
    public void The_same_history_twice_gives_bit_identical_pelvis_positions()
    {
        // Each play builds its own fixture and, being static, captures nothing from the test, so
        // the two runs share no local state. The two throws and the death bring contacts, a fall
        // and a limp body into the comparison.
        static List<Vector3> Play()
        {
            var f = new RagdollFixture();
            var trace = new List<Vector3>();
            for (int i = 0; i < 300; i++)
            {
                if (i == 60) f.Throw(5f, 15f);
                if (i == 200) f.Throw(0.5f, 3f);
                f.Host.RunFrame(1 / 60.0);
                trace.Add(f.Ragdoll.Pelvis.WorldCenterOfMass);
            }
            f.Ragdoll.Kill();
            f.Run(2);
            trace.Add(f.Ragdoll.Pelvis.WorldCenterOfMass);
            return trace;
        }

        var a = Play();
        var b = Play();
        Assert.Equal(a.Count, b.Count);
        // The values are compared exactly, since a tolerance would hide small differences that
        // grow over time. Index 300 is the extra sample taken two seconds after death.
        for (int i = 0; i < a.Count; i++)
            Assert.True(a[i].Equals(b[i]), $"frame {i}: {a[i]} vs {b[i]}");
    }
}
