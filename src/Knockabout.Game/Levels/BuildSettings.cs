namespace Knockabout.Game.Levels;

/// <summary>Settings of this build of the game.</summary>
public static class BuildSettings
{
    /// <summary>The advertising service's identifier of this game.</summary>
    public const string AdsGameId = "4987321";

    /// <summary>The privacy policy that ships with the game, in the game's folder.</summary>
    public const string BundledPrivacyPolicy = "privacy.html";

    /// <summary>
    /// Where PRIVACY POLICY leads: the page shipped with the game, or, for a build published with a page
    /// of its own, that page's http(s) address.
    /// </summary>
    public const string PrivacyPolicyUrl = BundledPrivacyPolicy;
}
