using Knockabout.Game.Goals;

namespace Knockabout.Content.Levels.Island;

/// <summary>The island's three goals, each a star when first met: reachable in some plays, not given in every one.</summary>
public static class IslandGoals
{
    public static readonly IReadOnlyList<Goal> Table =
    [
        new(GoalKind.WinUnder, 80),
        new(GoalKind.Earn, 1700),
        new(GoalKind.Drop, 10),
    ];
}
