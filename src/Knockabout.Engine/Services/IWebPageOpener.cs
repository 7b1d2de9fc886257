namespace Knockabout.Engine.Services;

/// <summary>Opens a web page in the player's browser. Only absolute http and https addresses are opened.</summary>
public interface IWebPageOpener
{
    /// <summary>Opens the page; false when the address is refused or no browser could be started.</summary>
    bool OpenUrl(string url);
}
