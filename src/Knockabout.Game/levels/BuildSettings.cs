namespace Knockabout.Game.Levels;

/// <summary>Settings of this build of the game.</summary>
public static class BuildSettings
{
    /// <summary>The advertising service's identifier of this game.</summary>
    public const string AdsGameId = "4987321";

    /// <summary>Where the privacy policy is published.</summary>
    public const string PrivacyPolicyUrl = "https://knockabout.example/privacy";
}
