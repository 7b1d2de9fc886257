namespace Knockabout.Engine.Services;

/// <summary>
/// Opens a web page in the player's browser. Only absolute http and https addresses are opened, and the
/// game's own pages: files shipped in the game's folder (<see cref="WebAddress.TryResolveOwnPage"/>).
/// </summary>
public interface IWebPageOpener
{
    /// <summary>Opens the page; false when the address is refused or no browser could be started.</summary>
    bool OpenUrl(string url);

    /// <summary>Opens a page shipped with the game, named relative to its folder; false when refused, missing or not opened.</summary>
    bool OpenOwnPage(string relativePath);

    /// <summary>
    /// Opens a setting that is either an http(s) address or the name of a page shipped with the game:
    /// what a build setting such as the privacy page's address holds.
    /// </summary>
    bool Open(string addressOrOwnPage) =>
        addressOrOwnPage.StartsWith("http:", StringComparison.OrdinalIgnoreCase) || addressOrOwnPage.StartsWith("https:", StringComparison.OrdinalIgnoreCase)
            ? OpenUrl(addressOrOwnPage)
            : OpenOwnPage(addressOrOwnPage);
}
