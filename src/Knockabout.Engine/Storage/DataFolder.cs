namespace Knockabout.Engine.Storage;

/// <summary>
/// Where the player's saved progress lives: the folder given on the command line, else
/// <c>$XDG_DATA_HOME/knockabout</c>, else <c>~/.local/share/knockabout</c>. The folder is created if missing.
/// </summary>
public static class DataFolder
{
    /// <summary>The folder's name under the XDG data home.</summary>
    public const string AppFolderName = "knockabout";

    /// <summary>Resolves the data folder from the option and this process's environment.</summary>
    public static string Resolve(string? dataDirOption) =>
        Resolve(dataDirOption, Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// Resolves the data folder from explicit environment values (tests pass their own, so they never
    /// touch the process environment). A relative <paramref name="xdgDataHome"/> is ignored, as the XDG
    /// rules ask; a relative option is taken from the current folder.
    /// </summary>
    public static string Resolve(string? dataDirOption, string? xdgDataHome, string? home)
    {
        string folder;
        if (!string.IsNullOrWhiteSpace(dataDirOption))
            folder = Path.GetFullPath(dataDirOption);
        else if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            folder = Path.Combine(xdgDataHome, AppFolderName);
        else if (!string.IsNullOrEmpty(home))
            folder = Path.Combine(home, ".local", "share", AppFolderName);
        else
            throw new InvalidOperationException("cannot find a folder for saved progress: HOME is not set; pass a data folder explicitly");
        Directory.CreateDirectory(folder);
        return folder;
    }
}
