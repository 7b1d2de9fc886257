namespace Knockabout.Game.Goals;

/// <summary>
/// A level's records as saved: best money in one play, fastest win (milliseconds; 0 when never won),
/// hardest hit (centimetres a second), longest drop of his pelvis (centimetres), plays and wins.
/// </summary>
public readonly record struct LevelRecords(int BestMoney, int FastestWinMs, int HardestHitCms, int LongestDropCm, int Plays, int Wins)
{
    /// <summary>The sum of several levels: money, plays and wins add up; the others are the best of them.</summary>
    public static LevelRecords Total(IEnumerable<LevelRecords> levels)
    {
        int money = 0, win = 0, hit = 0, drop = 0, plays = 0, wins = 0;
        foreach (var r in levels)
        {
            money = Math.Max(money, r.BestMoney);
            if (r.FastestWinMs > 0 && (win == 0 || r.FastestWinMs < win)) win = r.FastestWinMs;
            hit = Math.Max(hit, r.HardestHitCms);
            drop = Math.Max(drop, r.LongestDropCm);
            plays = Core.Saturating.Add(plays, r.Plays);
            wins = Core.Saturating.Add(wins, r.Wins);
        }
        return new LevelRecords(money, win, hit, drop, plays, wins);
    }
}
