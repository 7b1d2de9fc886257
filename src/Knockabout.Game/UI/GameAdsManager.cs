using Knockabout.Engine.Sequences;
using Knockabout.Engine.Services;
using Knockabout.Game.Core;
using Knockabout.Game.Levels;

namespace Knockabout.Game.UI;

/// <summary>
/// The game's front end to rewarded videos. A shop asks for a video with <see cref="ShowVideoForItem"/>
/// and then adds its grant to <see cref="OnRewardVideoFinishCallback"/>; a finished video runs the
/// grants and posts "OnRewardedVideoFinish". The grants added for a request belong to that request:
/// whatever its result, they are dropped once it is answered, so a later video never grants an item
/// twice nor grants one whose own video failed.
/// </summary>
public sealed class GameAdsManager : Knockabout.Engine.Scene.Component
{
    public const string RewardedPlacement = "rewardedVideo";

    private static GameAdsManager? ThisInstance;

    static GameAdsManager()
    {
        GameStatics.Register(static () => ThisInstance = null);
    }

    public MyDelegate? OnRewardVideoFinishCallback;

    private bool _inShowCall;
    private AdShowResult? _earlyResult;

    /// <summary>The live front end, or null.</summary>
    public static GameAdsManager? instance => ThisInstance is { IsAlive: true } ? ThisInstance : null;

    protected override void OnCreated()
    {
        Ads?.Initialize(BuildSettings.AdsGameId, false);
        if (ThisInstance is { IsAlive: true } && !ReferenceEquals(ThisInstance, this))
        {
            Destroy(SceneObject);
            return;
        }
        ThisInstance = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(ThisInstance, this)) ThisInstance = null;
    }

    private IAdsService? Ads => Host.Services.TryGet<IAdsService>();

    /// <summary>A video asked for here is on the screen: no answer has come back yet.</summary>
    public bool VideoShowing { get; private set; }

    /// <summary>Asks for the rewarded placement; the result comes to <see cref="HandleShowResult"/>.</summary>
    /// <param name="reward">What a finished video grants, in the player's words (shown by a video screen that can).</param>
    public void ShowVideoForItem(string? reward = null)
    {
        var ads = Ads;
        if (ads is null)
        {
            Host.Log.Error("Video failed to show");
            return;
        }
        VideoShowing = true;
        _inShowCall = true;
        try
        {
            ads.Show(RewardedPlacement, reward, HandleShowResult);
        }
        finally
        {
            _inShowCall = false;
        }
        // Answered inside the call, before the shop could register its grant: handled next frame.
        if (_earlyResult is { } early)
        {
            _earlyResult = null;
            StartSequence(Deliver(early));
        }
    }

    public void HandleShowResult(AdShowResult result)
    {
        VideoShowing = false;
        if (_inShowCall)
        {
            _earlyResult = result;
            return;
        }
        if (!IsAlive) return;
        switch (result)
        {
            case AdShowResult.Failed:
                Host.Log.Error("Video failed to show");
                break;
            case AdShowResult.Skipped:
                Host.Log.Warning("Video was skipped - Do NOT reward the player");
                break;
            case AdShowResult.Finished:
                var grants = OnRewardVideoFinishCallback;
                OnRewardVideoFinishCallback = null;
                if (grants is null) return;
                grants();
                NotificationsManager.Instance.PostNotification(this, Notifications.OnRewardedVideoFinish);
                return;
        }
        OnRewardVideoFinishCallback = null;
    }

    private IEnumerator<Wait> Deliver(AdShowResult result)
    {
        yield return Wait.Frame;
        HandleShowResult(result);
    }
}
