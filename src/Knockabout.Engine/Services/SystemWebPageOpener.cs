using System.Diagnostics;
using Knockabout.Engine.Diagnostics;

namespace Knockabout.Engine.Services;

/// <summary>
/// Opens pages with the desktop's own opener (xdg-open on Linux, open on macOS, explorer on Windows).
/// The opener is found among fixed absolute paths, never looked up through PATH, and started directly,
/// never through a shell, with the checked address as its one argument.
/// </summary>
public sealed class SystemWebPageOpener : IWebPageOpener
{
    private static readonly string[] UnixOpeners =
    [
        "/usr/bin/xdg-open", "/usr/local/bin/xdg-open", "/bin/xdg-open",
    ];

    private static readonly string[] MacOpeners = ["/usr/bin/open"];

    private readonly Log _log;
    private readonly Func<string, bool> _fileExists;
    private readonly Func<ProcessStartInfo, bool> _start;

    private readonly string _root;

    public SystemWebPageOpener(Log log) : this(log, File.Exists, StartProcess)
    {
    }

    /// <summary>For tests: how files are looked for, how a process is started, and the game's folder.</summary>
    public SystemWebPageOpener(Log log, Func<string, bool> fileExists, Func<ProcessStartInfo, bool> start, string? root = null)
    {
        _log = log;
        _fileExists = fileExists;
        _start = start;
        _root = root ?? AppContext.BaseDirectory;
    }

    /// <summary>The opener that would be used, or null when none is installed.</summary>
    public string? FindOpener()
    {
        string[] candidates;
        if (OperatingSystem.IsWindows())
        {
            var windows = Environment.GetFolderPath(Environment.SpecialFolder.Windows);
            candidates = string.IsNullOrEmpty(windows) ? [] : [Path.Combine(windows, "explorer.exe")];
        }
        else if (OperatingSystem.IsMacOS()) candidates = MacOpeners;
        else candidates = UnixOpeners;
        foreach (var c in candidates)
            if (Path.IsPathFullyQualified(c) && _fileExists(c)) return c;
        return null;
    }

    /// <summary>The start information for an address already checked: the opener, no shell, one argument.</summary>
    public static ProcessStartInfo MakeStartInfo(string opener, Uri address)
    {
        var info = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }

    public bool OpenUrl(string url)
    {
        if (!WebAddress.TryParse(url, out var uri))
        {
            _log.Error($"Refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        return Start(uri);
    }

    public bool OpenOwnPage(string relativePath)
    {
        if (!WebAddress.TryResolveOwnPage(_root, relativePath, out var uri))
        {
            _log.Error($"Refused to open '{relativePath}': only pages in the game's folder are opened");
            return false;
        }
        if (!_fileExists(uri.LocalPath))
        {
            _log.Error($"Could not open {uri.LocalPath}: the page is missing from the game's folder");
            return false;
        }
        return Start(uri);
    }

    private bool Start(Uri uri)
    {
        var opener = FindOpener();
        if (opener is null)
        {
            _log.Error($"Could not open {uri.AbsoluteUri}: no web browser opener is installed");
            return false;
        }
        try
        {
            if (_start(MakeStartInfo(opener, uri))) return true;
            _log.Error($"Could not open {uri.AbsoluteUri}: {opener} did not start");
            return false;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Error($"Could not open {uri.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var p = Process.Start(info);
        return p is not null;
    }
}
