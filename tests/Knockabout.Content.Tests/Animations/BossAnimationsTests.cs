/*
 * Builds the boss's animation controller afresh for each test and asks its states which clip they
 * select, with no host or scene running. The choice goes through an Animator: a test writes an id
 * to a float parameter, and Select reads it from there to pick a clip. The tests also check where
 * a state leads when it ends.
 */
using Knockabout.Content.Animations;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Boss;

namespace Knockabout.Content.Tests.Animations;

/// <summary>The boss's controller against what the ragdoll and the game ask of it.</summary>
public class BossAnimationsTests
{
    public static TheoryData<string> RagdollStateNames => new(RagdollStates.All);

    [Theory]
    [MemberData(nameof(RagdollStateNames))]
    public void The_controller_has_every_state_the_ragdoll_plays(string state)
    {
        var controller = BossAnimations.CreateController();
        Assert.True(controller.TryGet(state, out var found), $"no state '{state}'");
        // The animator is new and has no parameter set, so each state must find a clip from the
        // defaults alone.
        Assert.NotNull(found.Select(new Animator { Controller = controller }));
    }

    [Fact]
    public void Each_fall_id_picks_its_own_fall()
    {
        var controller = BossAnimations.CreateController();
        var animator = new Animator { Controller = controller };
        var fall = controller.Get(RagdollStates.Fall);
        var clips = new List<AnimationClip>();
        foreach (int id in new[] { 0, 1, 2 })
        {
            animator.SetFloat(BossAnimatorParameters.FallAnimID, id);
            clips.Add(fall.Select(animator));
        }
        Assert.Equal(3, clips.Distinct().Count());
        // He lies until he gets up: a fall never runs out.
        Assert.All(clips, c => Assert.True(c.Loop, $"{c.Name} does not loop"));
    }

    [Fact]
    public void Each_dance_id_swaps_the_idle_for_its_own_dance()
    {
        var controller = BossAnimations.CreateController();
        var animator = new Animator { Controller = controller };
        var idle = controller.Get(controller.DefaultState);
        var clips = new List<AnimationClip>();
        foreach (int id in new[] { 0, 1, 2 })
        {
            animator.SetFloat(BossAnimatorParameters.DanceID, id);
            clips.Add(idle.Select(animator));
        }
        Assert.Equal(3, clips.Distinct().Count());
        animator.SetFloat(BossAnimatorParameters.DanceID, 0);
        // Going back to 0 must give the very clip of the first pass: the selection follows the
        // present value and does not stick to the last dance.
        Assert.Same(clips[0], idle.Select(animator));
    }

    [Theory]
    [InlineData(RagdollStates.Stagger)]
    [InlineData(RagdollStates.GetUp)]
    public void A_stagger_and_a_get_up_end_back_in_the_idle(string state)
    {
        var controller = BossAnimations.CreateController();
        // Without this link to the default state the boss would have no way back to the idle by
        // himself.
        Assert.Equal(controller.DefaultState, controller.Get(state).Next);
    }
}
