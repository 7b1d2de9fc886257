using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Boss;
using B = Knockabout.Engine.Animation.HumanBone;

namespace Knockabout.Content.Animations;

/// <summary>
/// The boss's animations, keyframed in code: standing idle with a sway, a taunt, a stagger, three falls
/// chosen by <see cref="BossAnimatorParameters.FallAnimID"/>, two dances chosen by
/// <see cref="BossAnimatorParameters.DanceID"/>, and getting back up. The stagger, fall and get-up are
/// the states the ragdoll plays by itself (<see cref="RagdollStates"/>).
/// </summary>
public static class BossAnimations
{
    /// <summary>
    /// State name, given to the controller's constructor and named as the follow-on of the taunt,
    /// stagger and get-up, so these must keep using the same constant.
    /// </summary>
    public const string Idle = "Idle";
    public const string Taunt = "Taunt";

    /// <summary>A fresh controller (clips are shared; the controller holds no per-boss state).</summary>
    public static AnimatorController CreateController()
    {
        // Built once here and captured by the state lambdas below, so choosing a clip hands back
        // an existing instance instead of keying a new one.
        var idle = IdleClip();
        // Order matters: DanceID 1 takes index 0 and DanceID 2 takes index 1. Any other value, 0
        // included, gives the idle clip, and the cast drops fractions, so 1.9 still means the
        // first dance.
        var dances = new[] { DanceOne(), DanceTwo() };
        // Order matters: FallAnimID indexes this array directly, from 0. The clamp keeps a stray
        // value in range, so 5 plays FallSpread and -1 plays FallFlail; a fourth fall would need
        // the upper bound of 2 raised.
        var falls = new[] { FallFlail(), FallCurl(), FallSpread() };
        return new AnimatorController(Idle)
            .Add(new AnimatorState(Idle, a => (int)a.GetFloat(BossAnimatorParameters.DanceID) switch
            {
                1 => dances[0],
                2 => dances[1],
                _ => idle,
            }))
            .Add(new AnimatorState(Taunt, TauntClip(), next: Idle))
            .Add(new AnimatorState(RagdollStates.Stagger, StaggerClip(), next: Idle, nextFade: 0.4f))
            .Add(new AnimatorState(RagdollStates.Fall, a => falls[Math.Clamp((int)a.GetFloat(BossAnimatorParameters.FallAnimID), 0, 2)]))
            .Add(new AnimatorState(RagdollStates.GetUp, GetUpClip(), next: Idle, nextFade: 0.4f));
    }

    /// <summary>
    /// The neutral pose, made new on each call so callers can override bones freely. The head takes
    /// the opposite of the chest's breathing angle, and left and right limbs mirror each other by
    /// the sign of their last angle.
    /// </summary>
    private static Pose Stand(float sway = 0, float breathe = 0) => new Pose()
        .Set(B.Chest, -2 + breathe, sway * 0.5f, sway)
        .Set(B.Head, -breathe, sway * 3, -sway * 0.5f)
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

    // Standing about: his weight goes from one leg to the other, the hips tilting over the standing leg
    // and the other knee giving, the shoulders and arms following, while he looks from side to side and
    // breathes. Big enough to see from where the player throws.
    private static Pose Shift(float weight, float look, float breathe)
    {
        // Weight runs from -1 to 1 in the idle keys, so the hips tilt by at most 3 either way.
        float hips = weight * 3f;
        // The upper legs subtract the tilt that the root adds: at weight 1 the left leg gets 3 - 3
        // = 0 under a root tilt of 3, which keeps its overall angle at 3. Each Max(0, ...) acts
        // for one sign of weight only, so at weight 1 just the right knee bends, from 5 to 19,
        // while the left stays at 5.
        return Stand(0, breathe)
            .Set(B.Chest, -2 + breathe, look * 0.25f, -hips * 1.4f)
            .Set(B.Head, -breathe, look, hips * 0.6f)
            .Set(B.UpperArmLeft, 4 - weight * 6, 0, 9 + hips * 1.4f)
            .Set(B.UpperArmRight, 4 + weight * 6, 0, -9 + hips * 1.4f)
            .Set(B.LowerArmLeft, -14 - MathF.Max(0, weight) * 8)
            .Set(B.LowerArmRight, -14 - MathF.Max(0, -weight) * 8)
            .Set(B.UpperLegLeft, -3 - MathF.Max(0, -weight) * 7, 0, 3 - hips)
            .Set(B.UpperLegRight, -3 - MathF.Max(0, weight) * 7, 0, -3 - hips)
            .Set(B.LowerLegLeft, 5 + MathF.Max(0, -weight) * 14)
            .Set(B.LowerLegRight, 5 + MathF.Max(0, weight) * 14)
            .Root(new Vector3(weight * 0.035f, -0.012f * MathF.Abs(weight), 0), 0, look * 0.15f, hips);
    }

    /// <summary>
    /// Keys stand 1.3 apart, and 3.9 + 1.3 gives the 5.2 cycle, so the way back to the first key
    /// takes as long as the other moves.
    /// </summary>
    private static AnimationClip IdleClip() => new AnimationClip("Idle", loop: true)
        .Key(0f, Shift(0, 0, 0))
        .Key(1.3f, Shift(1, 12, 3))
        .Key(2.6f, Shift(0, 0, 0))
        .Key(3.9f, Shift(-1, -14, 3))
        .CycleLength(5.2f);

    private static AnimationClip TauntClip()
    {
        // Shake swings the raised arm and bends its elbow together: 0 gives -20 and -70, 25 gives
        // 5 and -95.
        Pose Fist(float shake) => Stand(0, 2)
            .Set(B.UpperArmRight, -150, 0, -20 + shake)
            .Set(B.LowerArmRight, -70 - shake)
            .Set(B.UpperArmLeft, -20, 0, 35)
            .Set(B.LowerArmLeft, -100)
            .Set(B.Head, -12, -10, 0)
            .Set(B.Chest, 6, -8, 0);
        // Starts and ends on Stand, whose angles equal the idle clip's first key, so the change
        // back to Idle has little to bridge.
        return new AnimationClip("Taunt", loop: false)
            .Key(0f, Stand())
            .Key(0.4f, Fist(0))
            .Key(0.7f, Fist(25))
            .Key(1.0f, Fist(-5))
            .Key(1.3f, Fist(25))
            .Key(1.6f, Fist(0))
            .Key(2.2f, Stand());
    }

    private static AnimationClip StaggerClip()
    {
        // Only the left leg is overridden; the right keeps its standing angles, which makes the
        // stumble lopsided.
        var rock = Stand()
            .Set(B.Chest, 18, 6, 4)
            .Set(B.Head, 15, 0, 0)
            .Set(B.UpperArmLeft, -45, 0, 55)
            .Set(B.UpperArmRight, -35, 0, -60)
            .Set(B.LowerArmLeft, -40)
            .Set(B.LowerArmRight, -40)
            .Set(B.UpperLegLeft, 18, 0, 5)
            .Set(B.LowerLegLeft, 20)
            .Root(new Vector3(0, -0.04f, 0), 6);
        // The chest swings past upright, from 18 to -8, before the last key settles it at -2.
        var recover = Stand().Set(B.Chest, -8).Set(B.UpperArmLeft, -10, 0, 25).Set(B.UpperArmRight, -10, 0, -25);
        return new AnimationClip(RagdollStates.Stagger, loop: false)
            .Key(0f, Stand())
            .Key(0.25f, rock)
            .Key(0.7f, recover)
            .Key(1.1f, Stand());
    }

    private static AnimationClip FallFlail()
    {
        // Adding s on the left and subtracting it on the right makes the limbs thrash in
        // opposition: at -35 the left arm is at -155 and the right at -85, and at 35 they swap.
        Pose Flail(float s) => new Pose()
            .Set(B.Chest, 10)
            .Set(B.Head, 20)
            .Set(B.UpperArmLeft, -120 + s, 0, 60)
            .Set(B.UpperArmRight, -120 - s, 0, -60)
            .Set(B.LowerArmLeft, -30)
            .Set(B.LowerArmRight, -30)
            .Set(B.UpperLegLeft, -40 + s, 0, 10)
            .Set(B.UpperLegRight, -40 - s, 0, -10)
            .Set(B.LowerLegLeft, 60)
            .Set(B.LowerLegRight, 60);
        return new AnimationClip("FallFlail", loop: true).Key(0f, Flail(-35)).Key(0.25f, Flail(35)).CycleLength(0.5f);
    }

    /// <summary>
    /// The two keys differ by only 5 to 10 in each changed angle, so he stays tucked and merely
    /// tightens and loosens.
    /// </summary>
    private static AnimationClip FallCurl() => new AnimationClip("FallCurl", loop: true)
        .Key(0f, new Pose()
            .Set(B.Chest, -30)
            .Set(B.Head, -35)
            .Set(B.UpperArmLeft, -130, 0, 20)
            .Set(B.UpperArmRight, -130, 0, -20)
            .Set(B.LowerArmLeft, -120)
            .Set(B.LowerArmRight, -120)
            .Set(B.UpperLegLeft, -95)
            .Set(B.UpperLegRight, -95)
            .Set(B.LowerLegLeft, 110)
            .Set(B.LowerLegRight, 110))
        .Key(0.6f, new Pose()
            .Set(B.Chest, -35)
            .Set(B.Head, -40)
            .Set(B.UpperArmLeft, -140, 0, 25)
            .Set(B.UpperArmRight, -140, 0, -25)
            .Set(B.LowerArmLeft, -125)
            .Set(B.LowerArmRight, -125)
            .Set(B.UpperLegLeft, -100)
            .Set(B.UpperLegRight, -100)
            .Set(B.LowerLegLeft, 115)
            .Set(B.LowerLegRight, 115))
        .CycleLength(1.2f);

    private static AnimationClip FallSpread()
    {
        // Both sides open and close together, the legs by half as much: w = -10 puts the arms at
        // 75 and the legs at 23 from the middle, w = 15 at 100 and 35.5.
        Pose Spread(float w) => new Pose()
            .Set(B.Chest, 12)
            .Set(B.Head, 25)
            .Set(B.UpperArmLeft, 0, 0, 85 + w)
            .Set(B.UpperArmRight, 0, 0, -85 - w)
            .Set(B.LowerArmLeft, -10)
            .Set(B.LowerArmRight, -10)
            .Set(B.UpperLegLeft, 10, 0, 28 + w * 0.5f)
            .Set(B.UpperLegRight, 10, 0, -28 - w * 0.5f)
            .Set(B.LowerLegLeft, 15)
            .Set(B.LowerLegRight, 15);
        return new AnimationClip("FallSpread", loop: true).Key(0f, Spread(-10)).Key(0.4f, Spread(15)).CycleLength(0.8f);
    }

    // The disco: one arm points to the sky, then down across the body, on the beat, the other hand on
    // the hip; the knees bounce together on every beat and the hips swing under an upright chest, so he
    // stays square over his feet (a lean reads as losing his balance). After two points the other arm
    // takes over. 120 beats a minute.
    private static AnimationClip DanceOne()
    {
        const float beat = 0.5f;
        Pose Point(float side, bool up)
        {
            // side 1: the right arm points; -1: the left.
            var p = Stand();
            var (pointing, hip) = side > 0 ? (B.UpperArmRight, B.UpperArmLeft) : (B.UpperArmLeft, B.UpperArmRight);
            var (pointingLower, hipLower) = side > 0 ? (B.LowerArmRight, B.LowerArmLeft) : (B.LowerArmLeft, B.LowerArmRight);
            // Up: the arm high and out to its own side; down: across the body to the other hip.
            p.Set(pointing, up ? -160 : -30, 0, (up ? -25 : 30) * side)
             .Set(pointingLower, -4)
             // The hand on the hip: the elbow out, the forearm folded back to the waist.
             .Set(hip, -10, 0, 40 * side)
             .Set(hipLower, -110)
             .Set(B.Chest, 0, (up ? 12 : -12) * side, 0)
             .Set(B.Head, up ? -20 : 14, (up ? 20 : -15) * side, 0);
            // Down on the beat: both knees give; up between: the legs straighten.
            float dip = up ? 0.35f : 1f;
            p.Set(B.UpperLegLeft, -20 * dip, 0, 5)
             .Set(B.UpperLegRight, -20 * dip, 0, -5)
             .Set(B.LowerLegLeft, 36 * dip)
             .Set(B.LowerLegRight, 36 * dip)
             .Set(B.FootLeft, -14 * dip)
             .Set(B.FootRight, -14 * dip)
             .Root(new Vector3(0.03f * side * (up ? 1 : -1), -0.07f * dip, 0), 0, 14 * side * (up ? 1 : -1), 0);
            return p;
        }
        return new AnimationClip("DanceOne", loop: true)
            .Key(0 * beat, Point(1, true))
            .Key(1 * beat, Point(1, false))
            .Key(2 * beat, Point(1, true))
            .Key(3 * beat, Point(1, false))
            .Key(4 * beat, Point(-1, true))
            .Key(5 * beat, Point(-1, false))
            .Key(6 * beat, Point(-1, true))
            .Key(7 * beat, Point(-1, false))
            .CycleLength(8 * beat);
    }

    // The chicken dance: hands tucked up at the armpits, the elbows flap like wings, the head pecks
    // forward on every flap and the knees dip together, then he turns to one side and the other. The
    // wings stay close: arms spread wide read as flailing for balance, not as a dance.
    private static AnimationClip DanceTwo()
    {
        Pose Flap(float up, float turn) => Stand()
            .Set(B.UpperArmLeft, 10, 0, 18 + 32 * up)
            .Set(B.UpperArmRight, 10, 0, -18 - 32 * up)
            .Set(B.LowerArmLeft, -135)
            .Set(B.LowerArmRight, -135)
            .Set(B.Chest, 4 + 8 * (1 - up), 12 * turn, 0)
            .Set(B.Head, 22 * (1 - up) - 12 * up, 14 * turn, 0)
            .Set(B.UpperLegLeft, -26 * (1 - up), 0, 6)
            .Set(B.UpperLegRight, -26 * (1 - up), 0, -6)
            .Set(B.LowerLegLeft, 46 * (1 - up))
            .Set(B.LowerLegRight, 46 * (1 - up))
            .Set(B.FootLeft, -18 * (1 - up))
            .Set(B.FootRight, -18 * (1 - up))
            .Root(new Vector3(0, -0.09f * (1 - up), 0), 0, 22 * turn);
        // Four flaps facing ahead, then two turned each way: the turn is held, not swung through.
        return new AnimationClip("DanceTwo", loop: true)
            .Key(0f, Flap(1, 0))
            .Key(0.25f, Flap(0, 0))
            .Key(0.5f, Flap(1, 0))
            .Key(0.75f, Flap(0, 0))
            .Key(1.0f, Flap(1, 1))
            .Key(1.25f, Flap(0, 1))
            .Key(1.5f, Flap(1, -1))
            .Key(1.75f, Flap(0, -1))
            .CycleLength(2f);
    }

    private static AnimationClip GetUpClip()
    {
        // The legs differ on purpose of a one-sided kneel, the left thigh at -100 against -60,
        // with the root lowered to bring the body down to match.
        var kneel = new Pose()
            .Set(B.Chest, -45)
            .Set(B.Head, -10)
            .Set(B.UpperArmLeft, -60, 0, 15)
            .Set(B.UpperArmRight, -60, 0, -15)
            .Set(B.UpperLegLeft, -100)
            .Set(B.UpperLegRight, -60)
            .Set(B.LowerLegLeft, 120)
            .Set(B.LowerLegRight, 100)
            .Root(new Vector3(0, -0.45f, 0));
        // A halfway pose: the root offset shrinks from -0.45 to -0.15, and the last key, Stand,
        // sets none. Changing the leg bend here means adjusting this offset too, or the feet will
        // leave the ground or sink into it.
        var rise = Stand()
            .Set(B.Chest, -20)
            .Set(B.UpperLegLeft, -45)
            .Set(B.LowerLegLeft, 50)
            .Set(B.UpperLegRight, -30)
            .Set(B.LowerLegRight, 40)
            .Root(new Vector3(0, -0.15f, 0));
        return new AnimationClip(RagdollStates.GetUp, loop: false)
            .Key(0f, kneel)
            .Key(0.8f, rise)
            .Key(1.5f, Stand());
    }
}
