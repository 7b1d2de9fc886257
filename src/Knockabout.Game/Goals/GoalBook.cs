using Knockabout.Engine.Storage;
using Knockabout.Game.Core;

namespace Knockabout.Game.Goals;

/// <summary>
/// The stars and records as the store keeps them, each under a key of its own beside the rest of the
/// progress ("goal.City.0", "record.City.money" and so on), and the judging of a finished play against
/// them. A star once given stays given; a record only ever improves.
/// </summary>
public static class GoalBook
{
    /// <summary>Goals a level has, and so the most stars it can give.</summary>
    public const int GoalsPerLevel = 3;

    /// <summary>The level's name as it goes into keys and file names: letters and digits only.</summary>
    public static string Safe(string level)
    {
        var s = new string(level.Where(char.IsAsciiLetterOrDigit).ToArray());
        return s.Length == 0 ? "level" : s;
    }

    public static string StarKey(string level, int goal) => $"goal.{Safe(level)}.{goal}";

    private static string RecordKey(string level, string what) => $"record.{Safe(level)}.{what}";

    public static bool HasStar(IKeyValueStore store, string level, int goal) => store.GetInt(StarKey(level, goal)) > 0;

    /// <summary>How many of its goals a level has met.</summary>
    public static int Stars(IKeyValueStore store, string level, int goals = GoalsPerLevel)
    {
        int n = 0;
        for (int i = 0; i < goals; i++)
            if (HasStar(store, level, i)) n++;
        return n;
    }

    public static LevelRecords Records(IKeyValueStore store, string level) => new(
        Math.Max(0, store.GetInt(RecordKey(level, "money"))),
        Math.Max(0, store.GetInt(RecordKey(level, "winMs"))),
        Math.Max(0, store.GetInt(RecordKey(level, "hitCms"))),
        Math.Max(0, store.GetInt(RecordKey(level, "dropCm"))),
        Math.Max(0, store.GetInt(RecordKey(level, "plays"))),
        Math.Max(0, store.GetInt(RecordKey(level, "wins"))));

    /// <summary>
    /// Judges a finished play: gives the stars of the goals it met for the first time and keeps the
    /// records it beat, all in the store at once (the host commits it at the end of the frame). Fills
    /// <paramref name="newStars"/> with the goals' places and <paramref name="newRecords"/> with the
    /// records beaten.
    /// </summary>
    public static void Judge(IKeyValueStore store, string level, IReadOnlyList<Goal> goals, PlayTally play,
        List<int> newStars, List<RecordKind> newRecords)
    {
        newStars.Clear();
        newRecords.Clear();
        for (int i = 0; i < goals.Count; i++)
        {
            if (HasStar(store, level, i) || !goals[i].IsMet(play)) continue;
            store.SetInt(StarKey(level, i), 1);
            newStars.Add(i);
        }
        var old = Records(store, level);
        store.SetInt(RecordKey(level, "plays"), Saturating.Add(old.Plays, 1));
        if (play.won) store.SetInt(RecordKey(level, "wins"), Saturating.Add(old.Wins, 1));
        if (play.money > old.BestMoney)
        {
            store.SetInt(RecordKey(level, "money"), play.money);
            newRecords.Add(RecordKind.Money);
        }
        if (play.won)
        {
            int ms = Math.Max(1, ToInt(play.winSeconds * 1000f));
            if (old.FastestWinMs == 0 || ms < old.FastestWinMs)
            {
                store.SetInt(RecordKey(level, "winMs"), ms);
                newRecords.Add(RecordKind.FastestWin);
            }
        }
        int hit = ToInt(play.HardestSpeed * 100f);
        if (hit > old.HardestHitCms)
        {
            store.SetInt(RecordKey(level, "hitCms"), hit);
            newRecords.Add(RecordKind.HardestHit);
        }
        // Not a record of the page, only the menu's progress toward a goal of hits.
        if (play.hits > store.GetInt(RecordKey(level, "hits"))) store.SetInt(RecordKey(level, "hits"), play.hits);
        int drop = ToInt(play.drop * 100f);
        if (drop > old.LongestDropCm)
        {
            store.SetInt(RecordKey(level, "dropCm"), drop);
            newRecords.Add(RecordKind.LongestDrop);
        }
    }

    /// <summary>The best of every play of a level so far, as one play: what the menu measures the goals by.</summary>
    public static PlayTally Best(IKeyValueStore store, string level, PlayTally into)
    {
        var r = Records(store, level);
        into.Clear();
        into.money = r.BestMoney;
        into.hits = Math.Max(0, store.GetInt(RecordKey(level, "hits")));
        float speed = r.HardestHitCms / 100f;
        into.hardestHit = speed * speed;
        into.drop = r.LongestDropCm / 100f;
        into.won = r.FastestWinMs > 0;
        into.winSeconds = r.FastestWinMs / 1000f;
        return into;
    }

    // A lost body can report a speed or drop that is not a number, or absurd: it never becomes a record.
    private static int ToInt(float v) => float.IsFinite(v) && v > 0 ? (int)Math.Min(v, 1e9f) : 0;

    /// <summary>The file of the replay that set a record, in the records folder.</summary>
    public static string ReplayPath(string recordsFolder, string level, RecordKind kind) =>
        Path.Combine(recordsFolder, $"{Safe(level)}-{kind}.json");
}
