namespace Knockabout.Engine.Services;

/// <summary>The headless opener: opens nothing, records what would have been opened and what was refused.</summary>
public sealed class RecordingWebPageOpener : IWebPageOpener
{
    private readonly List<string> _opened = new();
    private readonly List<string> _refused = new();

    /// <summary>Addresses that passed the check, as a browser would have been given them.</summary>
    public IReadOnlyList<string> Opened => _opened;

    public IReadOnlyList<string> Refused => _refused;

    /// <summary>The folder own pages are looked for in: the game's folder unless told.</summary>
    public string Root { get; init; } = AppContext.BaseDirectory;

    /// <summary>Records the page's file address when the name passes the check; the file need not exist headless.</summary>
    public bool OpenOwnPage(string relativePath)
    {
        if (!WebAddress.TryResolveOwnPage(Root, relativePath, out var uri))
        {
            _refused.Add(relativePath);
            return false;
        }
        _opened.Add(uri.AbsoluteUri);
        return true;
    }

    public bool OpenUrl(string url)
    {
        if (!WebAddress.TryParse(url, out var uri))
        {
            _refused.Add(url);
            return false;
        }
        _opened.Add(uri.AbsoluteUri);
        return true;
    }
}
