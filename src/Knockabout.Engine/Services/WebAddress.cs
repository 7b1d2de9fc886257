using System.Diagnostics.CodeAnalysis;

namespace Knockabout.Engine.Services;

/// <summary>The check every web-page opener makes before it opens anything.</summary>
public static class WebAddress
{
    /// <summary>
    /// True for an absolute http or https address with a host; <paramref name="uri"/> is then the
    /// parsed address, whose <see cref="Uri.AbsoluteUri"/> is what may be handed to a browser.
    /// </summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        // Control characters have no place in an address and could split an argument somewhere.
        foreach (var ch in text)
            if (char.IsControl(ch)) return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }
}
