using Knockabout.Game.Goals;

namespace Knockabout.Content.Levels.Moon;

/// <summary>The moon's three goals, each a star when first met: reachable in some plays, not given in every one.</summary>
public static class MoonGoals
{
    public static readonly IReadOnlyList<Goal> Table =
    [
        new(GoalKind.WinUnder, 35),
        new(GoalKind.Drop, 16),
        new(GoalKind.WinWith, 0, Weapon: 1, WeaponName: "Pistol"),
    ];
}
