namespace Knockabout.Game.Boss;

/// <summary>The float parameters of the boss's animator that the game sets and his animations react to.</summary>
public static class BossAnimatorParameters
{
    /// <summary>Which of the three falls (0, 1 or 2) plays when he is unbalanced; picked anew at each fall.</summary>
    public const string FallAnimID = "FallAnimID";

    /// <summary>Which dance (1 or 2) replaces his idle; 0 or unset, he just stands.</summary>
    public const string DanceID = "DanceID";
}
