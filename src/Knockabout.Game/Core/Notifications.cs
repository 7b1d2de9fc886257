namespace Knockabout.Game.Core;

/// <summary>
/// The names the hub carries, each defined once here. A handler is found by its method name, so a
/// listener's handler must be spelt exactly as its name.
/// </summary>
public static class Notifications
{
    /// <summary>A body part of the boss struck something hard; the sender is its broadcaster.</summary>
    public const string OnHit = "OnHit";

    /// <summary>The boss must die now, whatever his health.</summary>
    public const string KillPawn = "KillPawn";

    /// <summary>The play is over: the boss has come to rest, left the scene or lain in the water.</summary>
    public const string OnBossStop = "OnBossStop";

    /// <summary>The boss has been knocked away from where he stood.</summary>
    public const string OnBossFall = "OnBossFall";

    /// <summary>A rewarded video ran to its end and its grants were given.</summary>
    public const string OnRewardedVideoFinish = "OnRewardedVideoFinish";
}
