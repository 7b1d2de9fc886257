/*
 * Checks what Kill does to a ragdoll: muscle weight fades to 0.01 over a second, joint limits and
 * internal collisions come on, and the bodies end up asleep or kinematic. It also checks how
 * contacts are reported as hits, before and after death. Each test builds its own RagdollFixture,
 * lets him stand for up to a second, then subscribes to events, kills him or throws something, and
 * steps the host at 60 frames a second. PartTouches counts contacts between parts on a separate
 * route, since CollisionImpulse is expected to leave those out.
 */
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Physics.Events;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Ragdoll;

public class RagdollDeathTests
{
    [Fact]
    public void Killed_he_goes_limp_over_the_kill_duration_and_comes_to_rest()
    {
        // Without the ledge he stands on the ground, so PelvisHeight is measured from the very
        // surface he falls onto.
        var f = new RagdollFixture(ledge: false);
        var r = f.Ragdoll;
        f.Run(1);
        float standing = f.PelvisHeight;
        var states = new List<RagdollState>();
        r.StateChanged += states.Add;
        // At least one of the two must be off beforehand, or the asserts after Kill would pass
        // without Kill doing anything.
        Assert.False(r.AngularLimits && r.InternalCollisions);

        r.Kill();
        Assert.True(r.IsDead);
        Assert.Equal(RagdollState.Dead, r.State);
        Assert.True(r.AngularLimits);
        Assert.True(r.InternalCollisions);
        float previous = r.MuscleWeight;
        // Sixty steps cover one second of fading. Index 29 is the thirtieth step, half a second
        // in, where the weight must be partway down; this rules out a sudden drop as well as a
        // late one.
        for (int i = 0; i < 60; i++)
        {
            f.Host.RunFrame(1 / 60.0);
            Assert.True(r.MuscleWeight <= previous);
            previous = r.MuscleWeight;
            if (i == 29) Assert.InRange(r.MuscleWeight, 0.3f, 0.7f);
        }
        Assert.Equal(0.01f, r.MuscleWeight, 5);
        f.Run(1);
        Assert.True(f.PelvisHeight < standing / 2, $"he did not collapse: pelvis at {f.PelvisHeight}");

        Assert.True(f.Host.RunUntil(() => r.Parts.All(p => p.Body.IsSleeping), 60 * 6), "he never came to rest");
        // Sleeping bodies must not creep: two seconds later the centres of mass are compared
        // exactly, without a tolerance.
        var resting = r.Parts.Select(p => p.Body.WorldCenterOfMass).ToArray();
        f.Run(2);
        Assert.Equal(resting, r.Parts.Select(p => p.Body.WorldCenterOfMass).ToArray());

        // The handler has been listening since before the first kill, so a single Dead in the list
        // shows that a second Kill raises no event. The unchanged weight shows that it doesn't
        // restart the fade either.
        r.Kill();
        Assert.Equal(new[] { RagdollState.Dead }, states);
        Assert.Equal(0.01f, r.MuscleWeight, 5);
    }

    [Fact]
    public void A_muscle_weight_set_after_the_kill_wins_over_the_fade()
    {
        var f = new RagdollFixture(ledge: false);
        f.Run(0.5f);
        f.Ragdoll.Kill();
        // Set before a single frame of the fade has run. Half a second later the fade would still
        // be under way, so any write from it would show as a weight above 0.
        f.Ragdoll.MuscleWeight = 0;
        f.Run(0.5f);
        Assert.Equal(0f, f.Ragdoll.MuscleWeight);
        Assert.Equal(0f, f.Ragdoll.EffectiveMuscleWeight);
    }

    [Fact]
    public void A_frozen_body_wakes_when_hit_and_freezes_again_unless_frozen_for_good()
    {
        var f = new RagdollFixture(ledge: false);
        var r = f.Ragdoll;
        f.Run(0.5f);
        r.Kill();
        r.MuscleWeight = 0;
        Assert.True(f.Host.RunUntil(() => r.Parts.All(p => p.Body.IsSleeping), 60 * 8), "he never came to rest");
        var before = r.Chest.WorldCenterOfMass;
        var ball = f.Host.Objects.Create("Ball");
        // Starts 1.5 m above the chest centre and falls at 8 m/s, so it lands in under 0.2 s, well
        // within the 60 frames allowed below.
        ball.Transform.Position = before + new Vector3(0, 1.5f, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.15f;
        var b = ball.AddComponent<RigidBody>();
        b.Mass = 5;
        b.Velocity = new Vector3(0, -8, 0);
        float hit = 0;
        // Filtering on the ball keeps contacts with the ground from counting, so hit stays 0 until
        // the ball itself has landed.
        r.CollisionImpulse += (m, i) => { if (m.Contact.OtherObject == ball) hit = MathF.Max(hit, i); };
        Assert.True(f.Host.RunUntil(() => hit > 0, 60), "the ball never reached him");
        Assert.Contains(r.Parts, p => !p.Body.IsSleeping);
        Assert.True(f.Host.RunUntil(() => r.Parts.All(p => p.Body.IsSleeping), 60 * 8), "he never came to rest again");

        // A second figure takes the permanent path, where the bodies must become kinematic instead
        // of falling asleep. Turning internal collisions off in the settings must also hold
        // through Kill.
        var g = new RagdollFixture(ledge: false);
        g.Run(0.5f);
        g.Ragdoll.Kill(DeathSettings.Default with { FreezePermanently = true, EnableInternalCollisions = false });
        Assert.False(g.Ragdoll.InternalCollisions);
        Assert.True(g.Host.RunUntil(() => g.Ragdoll.Parts.All(p => p.Body.IsKinematic), 60 * 8), "he never froze");
    }

    [Theory]
    [InlineData(5f, 15f)]
    [InlineData(0.5f, 3f)]
    public void A_hit_raises_the_collision_impulse_of_the_part_it_struck(float mass, float speed)
    {
        var f = new RagdollFixture();
        f.Run(1);
        var hits = new List<(MuscleCollision M, float Impulse)>();
        f.Ragdoll.CollisionImpulse += (m, i) => hits.Add((m, i));
        var ball = f.Throw(mass, speed);
        f.Run(0.5f);
        // First throws when the ball never touched him, so a miss fails here. Later contacts are
        // ignored, because the ball may go on to touch other parts.
        var first = hits.First(h => h.M.Contact.OtherBody == ball);
        Assert.Equal(HumanBone.Chest, first.M.Bone);
        Assert.Equal((int)HumanBone.Chest, first.M.MuscleIndex);
        Assert.Same(f.Ragdoll.GetPart(HumanBone.Chest), first.M.Part);
        // A plastic impact: closing speed times the reduced mass of ball and chest.
        float chest = f.Ragdoll.Chest.Mass;
        // With a chest of 10 kg, for example, the 5 kg ball at 15 m/s would give 15 * 5 * 10 / 15
        // = 50. The formula treats the two as free bodies, hence the 15% allowed either way.
        float expected = speed * mass * chest / (mass + chest);
        Assert.InRange(first.Impulse, expected * 0.85f, expected * 1.15f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_death_his_parts_collide_with_each_other_only_with_internal_collisions_and_never_count_as_hits(bool internalCollisions)
    {
        var f = new RagdollFixture();
        // Attached before the first frame, so the false case also demands that no parts touch
        // while he is still alive.
        var touches = f.Ragdoll.Parts.Select(p => p.SceneObject.AddComponent<PartTouches>()).ToList();
        f.Run(0.5f);
        var others = new List<string>();
        f.Ragdoll.CollisionImpulse += (m, _) => others.Add(m.Contact.OtherObject.Name);
        f.Ragdoll.Kill(DeathSettings.Default with { EnableInternalCollisions = internalCollisions, MaxFreezeSqrVelocity = 0 });
        f.Ragdoll.MuscleWeight = 0;
        // Drive the left hand through the right thigh.
        var hand = f.Ragdoll.GetBody(HumanBone.HandLeft);
        var thigh = f.Ragdoll.GetBody(HumanBone.UpperLegRight);
        for (int i = 0; i < 30; i++)
        {
            // Aimed afresh each frame, because the thigh moves and joints and contacts change the
            // hand's velocity. Thirty frames at 4 m/s give up to 2 m of travel.
            hand.Velocity = Vector3.Normalize(thigh.WorldCenterOfMass - hand.WorldCenterOfMass) * 4;
            f.Host.RunFrame(1 / 60.0);
        }
        f.Run(1);
        Assert.Equal(internalCollisions, touches.Sum(t => t.Count) > 0);
        // Assert.All passes on an empty list, so there must first be some hits to look at.
        Assert.NotEmpty(others);
        Assert.All(others, name => Assert.Contains(name, new[] { "Ledge", "Ground" }));
    }

    /// <summary>Counts the touches of a part with other parts of the ragdoll.</summary>
    private sealed class PartTouches : Component, IContactHandler
    {
        public int Count;

        public void OnContactBegin(in ContactReport contact)
        {
            // The ground and the ledge have no RigidBody. A null OtherBody makes the whole chain
            // null, and the touch isn't counted.
            if (contact.OtherBody?.SceneObject.GetComponent<RagdollPart>() is not null) Count++;
        }
    }
}
