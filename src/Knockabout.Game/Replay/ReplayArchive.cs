namespace Knockabout.Game.Replay;

/// <summary>Where saved replays go: the data folder's "replays" folder on the desktop, a temporary one in tests.</summary>
public sealed class ReplayArchive
{
    public ReplayArchive(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>Where the replays of the plays that set records go: "records" beside the replays folder.</summary>
    public string RecordsFolder => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(Folder)) ?? Folder, "records");
}
