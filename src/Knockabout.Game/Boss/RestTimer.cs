using Knockabout.Engine.Physics;

namespace Knockabout.Game.Boss;

/// <summary>The rest timer of the end-of-play detectors.</summary>
internal static class RestTimer
{
    /// <summary>Squared speed above which the body counts as moving (1 unit per second).</summary>
    public const float MovingSqrSpeed = 1f;

    /// <summary>
    /// Restarts <paramref name="t"/> while the body moves; while it rests, counts the frame's time, but
    /// only once the boss is dead or has fallen.
    /// </summary>
    public static void Advance(RigidBody? body, ref float t, float dt)
    {
        if (body is null) return;
        if (body.Velocity.LengthSquared() > MovingSqrSpeed)
        {
            t = 0;
            return;
        }
        var pawn = BossPawn.Instance;
        if (pawn is not null && (pawn.currentState == BOSS_STATE.DEATH || pawn.falled)) t += dt;
    }
}
