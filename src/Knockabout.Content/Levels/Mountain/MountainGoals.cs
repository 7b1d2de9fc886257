using Knockabout.Game.Goals;

namespace Knockabout.Content.Levels.Mountain;

/// <summary>The mountain's three goals, each a star when first met: reachable in some plays, not given in every one.</summary>
public static class MountainGoals
{
    public static readonly IReadOnlyList<Goal> Table =
    [
        new(GoalKind.WinUnder, 6),
        new(GoalKind.Drop, 40),
        new(GoalKind.HitHarder, 19),
    ];
}
