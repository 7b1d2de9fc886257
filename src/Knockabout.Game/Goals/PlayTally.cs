namespace Knockabout.Game.Goals;

/// <summary>What one play did, as the goals and the records judge it.</summary>
public sealed class PlayTally
{
    public int hits;

    /// <summary>The hardest hit's strength: the struck part's squared speed, as the hits carry it.</summary>
    public float hardestHit;

    public int money;

    /// <summary>The greatest drop of his pelvis below where it stood at the start, in metres.</summary>
    public float drop;

    /// <summary>The play ended with his health gone.</summary>
    public bool won;

    /// <summary>Seconds from throwing opening to his health running out (meaningful when <see cref="won"/>).</summary>
    public float winSeconds;

    /// <summary>The weapons thrown, one bit per item id.</summary>
    public ulong thrownWeapons;

    /// <summary>The hardest hit as a speed, metres a second.</summary>
    public float HardestSpeed => hardestHit > 0 && float.IsFinite(hardestHit) ? MathF.Sqrt(hardestHit) : 0f;

    public void Clear()
    {
        hits = 0;
        hardestHit = 0;
        money = 0;
        drop = 0;
        won = false;
        winSeconds = 0;
        thrownWeapons = 0;
    }

    public void CopyFrom(PlayTally o) =>
        (hits, hardestHit, money, drop, won, winSeconds, thrownWeapons) = (o.hits, o.hardestHit, o.money, o.drop, o.won, o.winSeconds, o.thrownWeapons);
}
