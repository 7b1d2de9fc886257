namespace Knockabout.Engine.Services;

/// <summary>The headless opener: opens nothing, records what would have been opened and what was refused.</summary>
public sealed class RecordingWebPageOpener : IWebPageOpener
{
    private readonly List<string> _opened = new();
    private readonly List<string> _refused = new();

    /// <summary>Addresses that passed the check, as a browser would have been given them.</summary>
    public IReadOnlyList<string> Opened => _opened;

    public IReadOnlyList<string> Refused => _refused;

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
