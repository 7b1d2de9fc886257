namespace Knockabout.Game.Replay;

/// <summary>
/// What happened in a play, as the replay machinery saw it: the hits, the hardest of them, the fall and
/// the end, each at its frame (counted from the play's first frame; -1 when it did not happen).
/// </summary>
public sealed class PlayOutcome
{
    /// <summary>The first frame with throwing open: before it the level's menus are on screen, and a window runs them by.</summary>
    public int playFrame = -1;

    public int hits;
    public float hardestHit;
    public int hardestHitFrame = -1;
    public int fallFrame = -1;
    public int stopFrame = -1;
    public bool bossDied;
    public int moneyEarned;

    /// <summary>
    /// Every hit in order, with its frame and the money after it; the list is kept from play to play, and
    /// holds a long play's hits from the start (the City's three-minute autoplay play had over 512).
    /// </summary>
    public readonly List<PlayHit> hitLog = new(2048);

    public void Clear()
    {
        hits = 0;
        playFrame = -1;
        hitLog.Clear();
        hardestHit = 0;
        hardestHitFrame = fallFrame = stopFrame = -1;
        bossDied = false;
        moneyEarned = 0;
    }

    public void CopyFrom(PlayOutcome o)
    {
        (playFrame, hits, hardestHit, hardestHitFrame, fallFrame, stopFrame, bossDied, moneyEarned) =
            (o.playFrame, o.hits, o.hardestHit, o.hardestHitFrame, o.fallFrame, o.stopFrame, o.bossDied, o.moneyEarned);
        hitLog.Clear();
        hitLog.AddRange(o.hitLog);
    }

    /// <summary>The line a headless replay prints, and what it compares with the recording.</summary>
    public string Summary => $"{(bossDied ? "MISSION COMPLETE" : "MISSION FAILED")}, {moneyEarned}$ earned, {hits} hits, " +
                             (stopFrame >= 0 ? $"ended at frame {stopFrame}" : "did not end");

    public bool SameAs(PlayOutcome o) =>
        playFrame == o.playFrame && hits == o.hits && hardestHitFrame == o.hardestHitFrame && fallFrame == o.fallFrame && stopFrame == o.stopFrame &&
        bossDied == o.bossDied && moneyEarned == o.moneyEarned && hitLog.SequenceEqual(o.hitLog);

    /// <summary>Where this outcome first parts from another, in words; null when they are the same.</summary>
    public string? FirstDifference(PlayOutcome o)
    {
        for (int i = 0; i < Math.Min(hitLog.Count, o.hitLog.Count); i++)
            if (hitLog[i] != o.hitLog[i])
                return $"hit {i + 1} at frame {hitLog[i].Frame} ({hitLog[i].Money}$), recorded at frame {o.hitLog[i].Frame} ({o.hitLog[i].Money}$)";
        if (hitLog.Count != o.hitLog.Count) return $"{hitLog.Count} hits, recorded {o.hitLog.Count}";
        if (playFrame != o.playFrame) return $"throwing opened at frame {playFrame}, recorded {o.playFrame}";
        if (fallFrame != o.fallFrame) return $"fell at frame {fallFrame}, recorded {o.fallFrame}";
        if (stopFrame != o.stopFrame || bossDied != o.bossDied) return $"ended at frame {stopFrame} ({(bossDied ? "died" : "lived")}), recorded {o.stopFrame} ({(o.bossDied ? "died" : "lived")})";
        if (moneyEarned != o.moneyEarned || hits != o.hits || hardestHitFrame != o.hardestHitFrame) return $"{moneyEarned}$ from {hits} hits, recorded {o.moneyEarned}$ from {o.hits}";
        return null;
    }
}
