namespace Knockabout.Game.Goals;

/// <summary>What a goal asks of one play.</summary>
public enum GoalKind
{
    /// <summary>Beat him (his health gone) within <see cref="Goal.Target"/> seconds of throwing opening.</summary>
    WinUnder,

    /// <summary>Earn at least <see cref="Goal.Target"/> money in one play.</summary>
    Earn,

    /// <summary>Land a hit of at least <see cref="Goal.Target"/> metres a second.</summary>
    HitHarder,

    /// <summary>Hit him at least <see cref="Goal.Target"/> times in one play.</summary>
    Hits,

    /// <summary>Drop his pelvis at least <see cref="Goal.Target"/> metres below where it stood, in one play.</summary>
    Drop,

    /// <summary>Beat him throwing nothing but the weapon <see cref="Goal.Weapon"/>.</summary>
    WinWith,
}
