namespace Knockabout.Engine.Storage;

/// <summary>The desktop systems whose own rule for a program's data folder the game follows.</summary>
public enum DataFolderSystem
{
    /// <summary>Linux and other Unix desktops: the XDG data home.</summary>
    Xdg,

    /// <summary>Windows: the roaming application data folder (<c>%APPDATA%</c>).</summary>
    Windows,

    /// <summary>macOS: <c>~/Library/Application Support</c>.</summary>
    MacOS,
}

/// <summary>
/// Where the player's saved progress lives: the folder given on the command line, else the system's own
/// folder for a program's data: <c>$XDG_DATA_HOME/knockabout</c> (else <c>~/.local/share/knockabout</c>)
/// on Linux, <c>%APPDATA%\Knockabout</c> on Windows, <c>~/Library/Application Support/Knockabout</c> on
/// macOS. The same rule holds for a build from the sources and a released one. The folder is created if missing.
/// </summary>
public static class DataFolder
{
    /// <summary>The folder's name under the XDG data home.</summary>
    public const string AppFolderName = "knockabout";

    /// <summary>The folder's name under Windows' and macOS's application data folders, which name programs as they are written.</summary>
    public const string AppFolderTitle = "Knockabout";

    /// <summary>The system this process runs on, as far as the data folder goes.</summary>
    public static DataFolderSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? DataFolderSystem.Windows
        : OperatingSystem.IsMacOS() ? DataFolderSystem.MacOS
        : DataFolderSystem.Xdg;

    /// <summary>Resolves the data folder from the option and this process's environment.</summary>
    public static string Resolve(string? dataDirOption) =>
        Resolve(dataDirOption, CurrentSystem, Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    /// <summary>The Linux rule, from explicit environment values.</summary>
    public static string Resolve(string? dataDirOption, string? xdgDataHome, string? home) =>
        Resolve(dataDirOption, DataFolderSystem.Xdg, xdgDataHome, home, appData: null);

    /// <summary>
    /// Resolves the data folder from explicit environment values (tests pass their own, so they never
    /// touch the process environment). A relative <paramref name="xdgDataHome"/> is ignored, as the XDG
    /// rules ask, and so is a relative <paramref name="appData"/>; a relative option is taken from the current folder.
    /// </summary>
    public static string Resolve(string? dataDirOption, DataFolderSystem system, string? xdgDataHome, string? home, string? appData)
    {
        string folder;
        if (!string.IsNullOrWhiteSpace(dataDirOption))
            folder = Path.GetFullPath(dataDirOption);
        else
            folder = system switch
            {
                DataFolderSystem.Windows when Rooted(appData) => Path.Combine(appData!, AppFolderTitle),
                DataFolderSystem.Windows => throw new InvalidOperationException("cannot find a folder for saved progress: APPDATA is not set; pass a data folder explicitly"),
                DataFolderSystem.MacOS when Rooted(home) => Path.Combine(home!, "Library", "Application Support", AppFolderTitle),
                DataFolderSystem.MacOS => throw NoHome(),
                _ when Rooted(xdgDataHome) => Path.Combine(xdgDataHome!, AppFolderName),
                _ when !string.IsNullOrEmpty(home) => Path.Combine(home, ".local", "share", AppFolderName),
                _ => throw NoHome(),
            };
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static bool Rooted(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path);

    private static InvalidOperationException NoHome() =>
        new("cannot find a folder for saved progress: HOME is not set; pass a data folder explicitly");
}
