namespace Knockabout.Desktop;

/// <summary>Where the player's files go: the folder given on the command line, else the system's own data folder.</summary>
public static class DataPaths
{
    public static string Resolve(string? dataDir) => Knockabout.Engine.Storage.DataFolder.Resolve(dataDir);
}
