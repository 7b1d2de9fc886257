using Knockabout.Game.Goals;

namespace Knockabout.Content.Levels.City;

/// <summary>The city's three goals, each a star when first met: reachable in some plays, not given in every one.</summary>
public static class CityGoals
{
    public static readonly IReadOnlyList<Goal> Table =
    [
        new(GoalKind.WinUnder, 65),
        new(GoalKind.HitHarder, 15),
        new(GoalKind.Earn, 650),
    ];
}
