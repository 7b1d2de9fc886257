namespace Knockabout.Game.Replay;

/// <summary>
/// What happened in a play, as the replay machinery saw it: the hits, the hardest of them, the fall and
/// the end, each at its frame (counted from the play's first frame; -1 when it did not happen).
/// </summary>
public sealed class PlayOutcome
{
    public int hits;
    public float hardestHit;
    public int hardestHitFrame = -1;
    public int fallFrame = -1;
    public int stopFrame = -1;
    public bool bossDied;
    public int moneyEarned;

    public void Clear()
    {
        hits = 0;
        hardestHit = 0;
        hardestHitFrame = fallFrame = stopFrame = -1;
        bossDied = false;
        moneyEarned = 0;
    }

    public void CopyFrom(PlayOutcome o)
    {
        (hits, hardestHit, hardestHitFrame, fallFrame, stopFrame, bossDied, moneyEarned) =
            (o.hits, o.hardestHit, o.hardestHitFrame, o.fallFrame, o.stopFrame, o.bossDied, o.moneyEarned);
    }

    /// <summary>The line a headless replay prints, and what it compares with the recording.</summary>
    public string Summary => $"{(bossDied ? "MISSION COMPLETE" : "MISSION FAILED")}, {moneyEarned}$ earned, {hits} hits, " +
                             (stopFrame >= 0 ? $"ended at frame {stopFrame}" : "did not end");

    public bool SameAs(PlayOutcome o) =>
        hits == o.hits && hardestHitFrame == o.hardestHitFrame && fallFrame == o.fallFrame && stopFrame == o.stopFrame &&
        bossDied == o.bossDied && moneyEarned == o.moneyEarned;
}
