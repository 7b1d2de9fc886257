using System.Diagnostics.CodeAnalysis;

namespace Knockabout.Engine.Services;

/// <summary>
/// The checks every web-page opener makes before it opens anything: an absolute http or https address,
/// or a page of the game's own, a file shipped in the game's folder.
/// </summary>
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

    /// <summary>The kinds of file an opener shows as a page of the game's own.</summary>
    public static readonly IReadOnlyList<string> PageExtensions = [".html", ".htm"];

    /// <summary>
    /// True when <paramref name="relativePath"/> names a page inside <paramref name="root"/> (the game's
    /// folder): a relative path, no control characters, an .html or .htm file, and once resolved still
    /// under the root (no "..", no link out by an absolute path). <paramref name="uri"/> is then its file
    /// address. Whether the file exists is the opener's to check.
    /// </summary>
    public static bool TryResolveOwnPage(string root, string? relativePath, [NotNullWhen(true)] out Uri? uri)
    {
        ArgumentNullException.ThrowIfNull(root);
        uri = null;
        if (string.IsNullOrWhiteSpace(relativePath) || Path.IsPathRooted(relativePath)) return false;
        foreach (var ch in relativePath)
            if (char.IsControl(ch)) return false;
        if (relativePath.Contains(':', StringComparison.Ordinal)) return false;
        var ext = Path.GetExtension(relativePath);
        bool page = false;
        foreach (var e in PageExtensions)
            if (string.Equals(ext, e, StringComparison.OrdinalIgnoreCase)) page = true;
        if (!page) return false;
        var fullRoot = Path.GetFullPath(root);
        if (!fullRoot.EndsWith(Path.DirectorySeparatorChar)) fullRoot += Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(fullRoot, relativePath));
        if (!full.StartsWith(fullRoot, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal)) return false;
        uri = new Uri(full);
        return uri.IsFile;
    }
}
