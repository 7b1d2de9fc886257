using System.Globalization;

namespace Knockabout.Game.Goals;

/// <summary>
/// One goal of a level: a kind and its target (seconds, money, metres a second, hits or metres), and for
/// <see cref="GoalKind.WinWith"/> the weapon's item id and the name it is shown by.
/// </summary>
public sealed record Goal(GoalKind Kind, float Target, int Weapon = -1, string WeaponName = "")
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The goal in words, as the menus list it.</summary>
    public string Text => Kind switch
    {
        GoalKind.WinUnder => $"Win in under {Target.ToString("0.#", Inv)} s",
        GoalKind.Earn => $"Earn {Target.ToString("0", Inv)}$ in a play",
        GoalKind.HitHarder => $"A hit of {Target.ToString("0.#", Inv)} m/s",
        GoalKind.Hits => $"Hit him {Target.ToString("0", Inv)} times",
        GoalKind.Drop => $"Drop him {Target.ToString("0.#", Inv)} m",
        GoalKind.WinWith => $"Win with the {WeaponName.ToUpperInvariant()}",
        _ => Kind.ToString(),
    };

    /// <summary>Whether this play meets the goal.</summary>
    public bool IsMet(PlayTally play) => Kind switch
    {
        GoalKind.WinUnder => play.won && play.winSeconds <= Target,
        GoalKind.Earn => play.money >= Target,
        GoalKind.HitHarder => play.HardestSpeed >= Target,
        GoalKind.Hits => play.hits >= Target,
        GoalKind.Drop => play.drop >= Target,
        GoalKind.WinWith => play.won && Weapon >= 0 && Weapon < 64 && play.thrownWeapons == 1UL << Weapon,
        _ => false,
    };

    /// <summary>How far this play got toward the goal, short ("420$", "9.3 m/s", "21.4 s"): the goal's words give the target.</summary>
    public string Progress(PlayTally play) => Kind switch
    {
        GoalKind.WinUnder => play.won ? $"{play.winSeconds.ToString("0.0", Inv)} s" : "-",
        GoalKind.Earn => $"{play.money.ToString(Inv)}$",
        GoalKind.HitHarder => $"{play.HardestSpeed.ToString("0.0", Inv)} m/s",
        GoalKind.Hits => play.hits.ToString(Inv),
        GoalKind.Drop => $"{play.drop.ToString("0.0", Inv)} m",
        GoalKind.WinWith => play.won ? (IsMet(play) ? "done" : "mixed") : "-",
        _ => "",
    };

}
