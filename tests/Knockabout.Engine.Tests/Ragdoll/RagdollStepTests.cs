/*
 * Pushes and pelts a simulated ragdoll and checks how he copes: swaying, stepping, falling or
 * raising his arms. The tests build their own RagdollFixture, change Settings before the settling
 * run and take rest positions after it, so start-up motion is not measured. Impulses then go into
 * the chest, or a ball from ThrowFromAfar is handed to Watch, and the host runs on while state,
 * step count and body positions are read.
 */
using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Ragdoll;
using B = Knockabout.Engine.Animation.HumanBone;

namespace Knockabout.Engine.Tests.Ragdoll;

public class RagdollStepTests
{
    /// <summary>
    /// Drops the height, so distances measure travel over the ground only: (1, 0.9, 2) becomes (1,
    /// 0, 2), and a foot merely lifted does not count as moved.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    [Theory]
    [InlineData(0f, 1f, 3, 0.3f)]
    [InlineData(0f, -1f, 3, 0.3f)]
    [InlineData(1f, 0f, 3, 0.3f)]
    [InlineData(-1f, 0f, 3, 0.3f)]
    [InlineData(0f, -1f, 2, 0.22f)] // the levels' boss (BossBuilder.SetUpBalance): two short steps a push
    [InlineData(1f, 0f, 2, 0.22f)]
    public void A_push_on_flat_ground_is_caught_by_a_step_and_he_stands_again(float x, float z, int maxSteps, float stepLength)
    {
        var f = new RagdollFixture(ledge: false);
        var r = f.Ragdoll;
        r.Settings.MaxSteps = maxSteps;
        r.Settings.MaxStepLength = stepLength;
        f.Run(1);
        float standing = f.PelvisHeight;
        var states = new List<RagdollState>();
        // Listening starts after the settling second, so the list holds only what follows the
        // push.
        r.StateChanged += states.Add;
        var feet = new[] { Flat(r.GetBody(B.FootLeft).WorldCenterOfMass), Flat(r.GetBody(B.FootRight).WorldCenterOfMass) };
        var dir = new Vector3(x, 0, z);
        // The directions in the rows have length 1, so the impulse is 150 in each and the dot
        // product below reads directly as metres along the push.
        r.Chest.AddForce(dir * 150f, ForceMode.Impulse);
        var start = Flat(r.Pelvis.WorldCenterOfMass);
        float moved = 0, travelled = 0;
        // 360 frames are six seconds, room for the catch and for the way back. Peaks are kept
        // because he ends near where he began, so end positions alone would show no step.
        for (int i = 0; i < 360; i++)
        {
            f.Host.RunFrames(1);
            moved = MathF.Max(moved, MathF.Max(Vector3.Distance(Flat(r.GetBody(B.FootLeft).WorldCenterOfMass), feet[0]),
                Vector3.Distance(Flat(r.GetBody(B.FootRight).WorldCenterOfMass), feet[1])));
            travelled = MathF.Max(travelled, Vector3.Dot(Flat(r.Pelvis.WorldCenterOfMass) - start, dir));
            // The push is caught within a second, by one to three steps.
            if (i == 60) Assert.InRange(r.StepCount, 1, 3);
        }
        // A fall he got up from would still be in this list, though the final state would read
        // Standing.
        Assert.DoesNotContain(RagdollState.Falling, states);
        Assert.True(moved >= 0.2f, $"no foot moved far: {moved:0.00} m");
        Assert.True(travelled > 0.2f, $"the push only carried him {travelled:0.00} m");
        Assert.False(r.IsStepping);
        Assert.Equal(RagdollState.Standing, r.State);
        Assert.InRange(f.PelvisHeight, standing * 0.9f, standing * 1.1f);
        // Balanced again, he has stepped back to his post, his feet under him.
        var pelvis = Flat(r.Pelvis.WorldCenterOfMass);
        Assert.True(Vector3.Distance(pelvis, start) < 0.15f, $"pelvis at {pelvis}, his post at {start}");
        var middle = (Flat(r.GetBody(B.FootLeft).WorldCenterOfMass) + Flat(r.GetBody(B.FootRight).WorldCenterOfMass)) / 2;
        Assert.True(Vector3.Distance(middle, pelvis) < 0.15f, $"feet at {middle} under a pelvis at {pelvis}");
    }

    [Fact]
    public void A_small_push_is_swayed_off_where_he_stands_and_one_no_step_can_catch_floors_him()
    {
        var f = new RagdollFixture(ledge: false);
        var r = f.Ragdoll;
        f.Run(1);
        r.Chest.AddForce(new Vector3(0, 0, -20f), ForceMode.Impulse);
        f.Run(2);
        Assert.Equal(0, r.StepCount);
        Assert.Equal(RagdollState.Standing, r.State);

        // Six times the 150 that a step catches on flat ground; the 20 above needed no step.
        r.Chest.AddForce(new Vector3(0, 0, -900f), ForceMode.Impulse);
        Assert.True(f.Host.RunUntil(() => r.State == RagdollState.Falling, 30), "a push far beyond a step's reach did not floor him");
    }

    /// <summary>
    /// The edge is 0.3 m ahead in the first row (1.5 - 1.2), one full step, and 0.15 m ahead in the
    /// second, less than its 0.22 m step.
    /// </summary>
    [Theory]
    [InlineData(3, 0.3f, 1.2f)]
    [InlineData(2, 0.22f, 1.35f)] // the levels' boss: two short steps a push
    public void A_step_toward_the_ledge_finds_nothing_under_the_foot_and_drops_him_over_it(int maxSteps, float stepLength, float standZ)
    {
        var f = new RagdollFixture();
        var r = f.Ragdoll;
        r.Settings.MaxSteps = maxSteps;
        r.Settings.MaxStepLength = stepLength;
        f.Run(0.5f);
        // Near the front edge of the 3 m ledge (at z = 1.5), facing it.
        r.Teleport(new Vector3(0, RagdollFixture.LedgeTop, standZ), Quaternion.Identity);
        f.Run(1);
        Assert.Equal(RagdollState.Standing, r.State);
        r.Chest.AddForce(new Vector3(0, 0, 150f), ForceMode.Impulse);
        Assert.True(f.Host.RunUntil(() => r.State == RagdollState.Falling, 60), "the step over the edge did not drop him");
        Assert.True(r.StepCount >= 1, "he fell without trying a step");
        f.Run(2);
        // Falling alone could happen on top of the ledge; height and z together show that he went
        // over the front.
        Assert.True(r.Pelvis.WorldCenterOfMass.Y < RagdollFixture.LedgeTop, $"he is still up on the ledge at {r.Pelvis.WorldCenterOfMass}");
        Assert.True(r.Pelvis.WorldCenterOfMass.Z > 1.5f, $"he did not go over the edge: pelvis at {r.Pelvis.WorldCenterOfMass}");
    }

    /// <summary>A ball thrown at him from 4 m in front: at his head, or wide of him.</summary>
    private static RigidBody ThrowFromAfar(RagdollFixture f, Vector3 offset)
    {
        // The aim is taken once, at the throw. Without gravity the ball flies straight: 4 m at 8
        // m/s is about half a second, or 30 frames.
        var target = f.Ragdoll.GetBody(B.Head).WorldCenterOfMass + offset;
        var o = f.Host.Objects.Create("Ball");
        o.Transform.Position = target + new Vector3(0, 0, 4f);
        o.AddComponent<SphereCollider>().Radius = 0.1f;
        var b = o.AddComponent<RigidBody>();
        b.Mass = 0.5f;
        b.UseGravity = false;
        b.ContinuousCollision = true;
        b.Velocity = new Vector3(0, 0, -8f);
        return b;
    }

    [Theory]
    [InlineData(0.7f, 0.15f)]
    [InlineData(0.15f, 0.05f)] // the levels' boss (BossBuilder.SetUpBalance): a small flinch, his raised arms taking few of the hits
    public void A_throw_at_his_head_raises_his_arms_before_it_lands_and_one_that_misses_does_not(float strength, float rise)
    {
        var f = new RagdollFixture(ledge: false);
        var r = f.Ragdoll;
        r.Settings.ReflexStrength = strength;
        f.Run(1);
        var hand = r.GetBody(B.HandLeft);
        float rest = hand.WorldCenterOfMass.Y;

        var miss = ThrowFromAfar(f, new Vector3(1.5f, 0, 0));
        r.Watch(miss);
        float highest = 0;
        // 50 frames carry the ball about 6.7 m, well past him, so the peak covers its whole
        // approach.
        for (int i = 0; i < 50; i++)
        {
            f.Host.RunFrames(1);
            highest = MathF.Max(highest, r.ShieldWeight);
        }
        Assert.Equal(0f, highest);

        var ball = ThrowFromAfar(f, Vector3.Zero);
        r.Watch(ball);
        bool hit = false;
        // Matched by reference, so contact with the ground or the first ball does not count as the
        // hit.
        r.CollisionImpulse += (c, _) => hit |= ReferenceEquals(c.Contact.OtherBody, ball);
        float raised = 0;
        // The loop ends on the first frame with a hit, so a hand knocked up afterwards cannot pass
        // for a reflex.
        for (int i = 0; i < 60 && !hit; i++)
        {
            f.Host.RunFrames(1);
            raised = MathF.Max(raised, hand.WorldCenterOfMass.Y - rest);
        }
        Assert.True(hit, "the ball never reached him");
        Assert.True(raised > rise, $"his hand rose only {raised:0.00} m before the hit");
    }
}
