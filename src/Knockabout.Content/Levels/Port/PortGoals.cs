using Knockabout.Game.Goals;

namespace Knockabout.Content.Levels.Port;

/// <summary>The port's three goals, each a star when first met: reachable in some plays, not given in every one.</summary>
public static class PortGoals
{
    public static readonly IReadOnlyList<Goal> Table =
    [
        new(GoalKind.WinUnder, 30),
        new(GoalKind.HitHarder, 15),
        new(GoalKind.Drop, 10),
    ];
}
