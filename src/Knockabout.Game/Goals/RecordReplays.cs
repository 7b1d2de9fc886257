using Knockabout.Engine;
using Knockabout.Game.Replay;

namespace Knockabout.Game.Goals;

/// <summary>
/// Keeps the replay of each play that set a record: the records are judged at the play's end, but its
/// recording is complete only a moment later, so the records beaten wait here for it. One file per
/// level and record ("records/City-Money.json"), overwritten by the next record of its kind, so the
/// folder never holds more than four files a level. One per run, reached through the run's services.
/// </summary>
public sealed class RecordReplays
{
    private readonly GameHost _host;
    private string? _level;
    private readonly List<RecordKind> _pending = new();

    private RecordReplays(GameHost host)
    {
        _host = host;
        ReplayDirector.Attach(host).PlayRecorded += OnPlayRecorded;
        ReplayFile.Warm();
        // A play left before its recording was complete has no replay to keep.
        host.Scenes.SceneBuilding += _ => _pending.Clear();
    }

    public static RecordReplays Attach(GameHost host)
    {
        if (host.Services.TryGet<RecordReplays>() is { } r) return r;
        r = new RecordReplays(host);
        host.Services.Set(r);
        return r;
    }

    /// <summary>The records folder of the run, or null where replays are not kept (no data folder).</summary>
    public static string? Folder(GameHost host) => host.Services.TryGet<ReplayArchive>()?.RecordsFolder;

    /// <summary>
    /// The play that just ended beat these records: their old replays go now (they no longer show the
    /// record), the play's own is written once its recording is complete.
    /// </summary>
    public void Beaten(string level, IReadOnlyList<RecordKind> kinds)
    {
        _pending.Clear();
        if (kinds.Count == 0 || Folder(_host) is not { } folder) return;
        _level = level;
        _pending.AddRange(kinds);
        foreach (var kind in kinds)
        {
            try
            {
                string path = GoalBook.ReplayPath(folder, level, kind);
                if (File.Exists(path)) File.Delete(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _host.Log.Warning($"Could not remove the old record replay: {ex.Message}");
            }
        }
    }

    private void OnPlayRecorded(PlayRecording recording)
    {
        if (_pending.Count == 0 || recording.level != _level || Folder(_host) is not { } folder) return;
        foreach (var kind in _pending)
        {
            string path = GoalBook.ReplayPath(folder, recording.level, kind);
            try
            {
                ReplayFile.SaveAs(recording, path);
                _host.Log.Info($"Record replay saved: {path}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _host.Log.Warning($"Could not save the record replay: {ex.Message}");
            }
        }
        _pending.Clear();
    }
}
