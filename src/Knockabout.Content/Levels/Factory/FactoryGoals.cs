using Knockabout.Game.Goals;

namespace Knockabout.Content.Levels.Factory;

/// <summary>The factory's three goals, each a star when first met: reachable in some plays, not given in every one.</summary>
public static class FactoryGoals
{
    public static readonly IReadOnlyList<Goal> Table =
    [
        new(GoalKind.WinUnder, 50),
        new(GoalKind.Hits, 330),
        new(GoalKind.HitHarder, 16),
    ];
}
