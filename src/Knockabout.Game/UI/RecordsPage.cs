using System.Globalization;
using Knockabout.Engine.Input;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Goals;
using Knockabout.Game.Replay;

namespace Knockabout.Game.UI;

/// <summary>
/// The records page, over the main menu: for each level the best money in one play, the fastest win,
/// the hardest hit, the longest fall, plays and wins, and the totals of all levels. A record whose
/// play's replay is kept is a button that watches it (as REPLAY does, in its level). Escape or BACK
/// closes it.
/// </summary>
public sealed class RecordsPage : SceneSingleton<RecordsPage>
{
    /// <summary>One level's row: its name and, per record kind, its value as a watch button and as a plain label.</summary>
    public sealed class Row
    {
        public string level = "";
        public readonly Button?[] watch = new Button?[4];
        public readonly Text?[] watchText = new Text?[4];
        public readonly Text?[] value = new Text?[4];
        public Text? plays;
        public Text? wins;
    }

    public readonly List<Row> rows = new();

    /// <summary>The totals' row (no buttons: a total is no one play).</summary>
    public readonly Text?[] totals = new Text?[6];

    public Text? status;

    /// <summary>What the status line says when the page opens.</summary>
    public string hint = "";

    /// <summary>The page's object, switched on while it is open.</summary>
    public Knockabout.Engine.Scene.SceneObject? page;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public bool IsOpen => page is not null && page.ActiveSelf;

    protected override void OnCreated() => page?.SetActive(false);

    protected override void OnFrame()
    {
        if (!IsOpen) return;
        // It belongs to the main menu: a key that brings in another window (Q, E) takes the page away too.
        if (Host.Input.GetKeyDown(Key.Escape) || GUIManager.Instance is { } gui && gui.currentwindowMenu is not MainMenu) Close();
    }

    public void Show()
    {
        if (page is null) return;
        if (status is not null) status.Value = hint;
        Refresh();
        page.SetActive(true);
    }

    public void Close() => page?.SetActive(false);

    /// <summary>A record's value as the page writes it; "-" when there is none yet.</summary>
    public static string Value(RecordKind kind, in LevelRecords r) => kind switch
    {
        RecordKind.Money => r.BestMoney > 0 ? r.BestMoney.ToString(Inv) + "$" : "-",
        RecordKind.FastestWin => r.FastestWinMs > 0 ? (r.FastestWinMs / 1000f).ToString("0.0", Inv) + " s" : "-",
        RecordKind.HardestHit => r.HardestHitCms > 0 ? (r.HardestHitCms / 100f).ToString("0.0", Inv) + " m/s" : "-",
        RecordKind.LongestDrop => r.LongestDropCm > 0 ? (r.LongestDropCm / 100f).ToString("0.0", Inv) + " m" : "-",
        _ => "-",
    };

    public void Refresh()
    {
        var store = Host.Store;
        string? folder = RecordReplays.Folder(Host);
        var all = new List<LevelRecords>(rows.Count);
        foreach (var row in rows)
        {
            var r = GoalBook.Records(store, row.level);
            all.Add(r);
            for (int k = 0; k < 4; k++)
            {
                var kind = (RecordKind)k;
                string text = Value(kind, r);
                bool kept = folder is not null && text != "-" && File.Exists(GoalBook.ReplayPath(folder, row.level, kind));
                if (row.watch[k] is { } b) b.SceneObject.SetActive(kept);
                if (row.watchText[k] is { } wt) wt.Value = text;
                if (row.value[k] is { } v)
                {
                    v.SceneObject.SetActive(!kept);
                    v.Value = text;
                }
            }
            if (row.plays is not null) row.plays.Value = r.Plays.ToString(Inv);
            if (row.wins is not null) row.wins.Value = r.Wins.ToString(Inv);
        }
        var total = LevelRecords.Total(all);
        for (int k = 0; k < 4; k++)
            if (totals[k] is { } t) t.Value = Value((RecordKind)k, total);
        if (totals[4] is { } p) p.Value = total.Plays.ToString(Inv);
        if (totals[5] is { } w) w.Value = total.Wins.ToString(Inv);
    }

    /// <summary>Watches the replay kept with a level's record; the status line says why not when it cannot.</summary>
    public void Watch(string level, RecordKind kind)
    {
        if (RecordReplays.Folder(Host) is not { } folder || ReplayDirector.Of(Host) is not { } director)
        {
            Say("Replays are not kept here");
            return;
        }
        PlayRecording recording;
        try
        {
            recording = ReplayFile.Load(GoalBook.ReplayPath(folder, level, kind));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
        {
            Host.Log.Warning($"Record replay: {ex.Message}");
            Say("This replay cannot be played: " + ex.Message);
            return;
        }
        if (!director.Begin(recording))
        {
            Say("This replay cannot be played here");
            return;
        }
        Close();
    }

    private void Say(string line)
    {
        if (status is not null) status.Value = line.Length <= 90 ? line : line[..90] + "...";
    }
}
