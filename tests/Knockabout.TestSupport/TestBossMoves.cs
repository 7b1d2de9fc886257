using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Ragdoll;
using B = Knockabout.Engine.Animation.HumanBone;

namespace Knockabout.TestSupport;

/// <summary>
/// The test boss's animator: an idle sway, a stagger, a fall and a get-up, the states the ragdoll plays
/// ("Idle", "Stagger", "Fall", "GetUp"). Small and fixed, so the tests do not follow the game's own moves.
/// </summary>
public static class TestBossMoves
{
    /// <summary>The standing pose, leaning a little to one side by <paramref name="sway"/> degrees.</summary>
    public static Pose Stand(float sway = 0) => new Pose()
        .Set(B.Chest, -2, 0, sway)
        .Set(B.Head, 0, sway * 3, 0)
        .Set(B.UpperArmLeft, 4, 0, 9)
        .Set(B.UpperArmRight, 4, 0, -9)
        .Set(B.LowerArmLeft, -14)
        .Set(B.LowerArmRight, -14)
        .Set(B.UpperLegLeft, -3, 0, 3)
        .Set(B.UpperLegRight, -3, 0, -3)
        .Set(B.LowerLegLeft, 5)
        .Set(B.LowerLegRight, 5)
        .Set(B.FootLeft, -2)
        .Set(B.FootRight, -2);

    /// <summary>A falling loop with the arms raised <paramref name="arms"/> degrees, then 30 more.</summary>
    public static AnimationClip Fall(float arms, string name = RagdollStates.Fall) => new AnimationClip(name, loop: true)
        .Key(0, new Pose().Set(B.UpperArmLeft, -arms, 0, 40).Set(B.UpperArmRight, -arms, 0, -40).Set(B.LowerLegLeft, 40).Set(B.LowerLegRight, 40))
        .Key(0.3f, new Pose().Set(B.UpperArmLeft, -arms - 30, 0, 50).Set(B.UpperArmRight, -arms - 30, 0, -50).Set(B.LowerLegLeft, 60).Set(B.LowerLegRight, 60))
        .CycleLength(0.6f);

    /// <summary>The controller, with the fall state given (by default one loop with the arms up 90 degrees).</summary>
    public static AnimatorController Controller(AnimatorState? fall = null)
    {
        var idle = new AnimationClip("Idle", loop: true)
            .Key(0, Stand())
            .Key(1.5f, Stand(3).Root(new Vector3(0, -0.01f, 0)))
            .Key(3, Stand(-3))
            .CycleLength(4.5f);
        var stagger = new AnimationClip(RagdollStates.Stagger, loop: false)
            .Key(0, Stand())
            .Key(0.25f, Stand().Set(B.Chest, 15).Set(B.UpperArmLeft, -40, 0, 50).Set(B.UpperArmRight, -40, 0, -50))
            .Key(1.1f, Stand());
        var getUp = new AnimationClip(RagdollStates.GetUp, loop: false)
            .Key(0, new Pose().Set(B.Chest, -40).Set(B.UpperLegLeft, -100).Set(B.UpperLegRight, -60)
                .Set(B.LowerLegLeft, 120).Set(B.LowerLegRight, 100).Root(new Vector3(0, -0.45f, 0)))
            .Key(0.8f, Stand().Set(B.Chest, -20).Set(B.UpperLegLeft, -40).Set(B.LowerLegLeft, 45).Root(new Vector3(0, -0.15f, 0)))
            .Key(1.5f, Stand());
        return new AnimatorController("Idle")
            .Add(new AnimatorState("Idle", idle))
            .Add(new AnimatorState(RagdollStates.Stagger, stagger, next: "Idle", nextFade: 0.4f))
            .Add(fall ?? new AnimatorState(RagdollStates.Fall, Fall(90)))
            .Add(new AnimatorState(RagdollStates.GetUp, getUp, next: "Idle", nextFade: 0.4f));
    }
}
