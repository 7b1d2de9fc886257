using Knockabout.Engine.UI;

namespace Knockabout.Engine.Services;

/// <summary>
/// The desktop stand-in for rewarded videos: a full-screen overlay over everything, with a card that
/// pops in, names the reward, counts down and fills a bar, and one button: "SKIP" ends it as skipped
/// while the countdown runs; once it has run out the button reads "CLOSE" and ends it as finished. It counts real time, so it runs on while the game is
/// paused. Showing before <see cref="Initialize"/>, or while a video is on, fails at once.
/// </summary>
public sealed class LocalAdsService : IAdsService
{
    private readonly GameHost _host;
    private LocalAdOverlay? _overlay;

    public LocalAdsService(GameHost host, float videoSeconds = 5f)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!(videoSeconds > 0) || !float.IsFinite(videoSeconds))
            throw new ArgumentOutOfRangeException(nameof(videoSeconds), videoSeconds, "a video must last some time");
        _host = host;
        VideoSeconds = videoSeconds;
    }

    /// <summary>How long the stand-in video runs before it can be closed.</summary>
    public float VideoSeconds { get; }

    public bool IsInitialized { get; private set; }

    public string? GameId { get; private set; }

    /// <summary>A video is on the screen.</summary>
    public bool IsShowing => _overlay is { IsAlive: true };

    /// <summary>The overlay on the screen, or null.</summary>
    internal LocalAdOverlay? Overlay => IsShowing ? _overlay : null;

    public void Initialize(string gameId, bool testMode)
    {
        if (!IsInitialized) _host.Log.Info($"Ads: local stand-in started for game {gameId}{(testMode ? " (test mode)" : "")}");
        GameId = gameId;
        IsInitialized = true;
    }

    public bool IsReady(string placement) => IsInitialized && !IsShowing;

    /// <summary>The game's faces and colours for the video screen.</summary>
    public LocalAdLook Look { get; set; } = new();

    public void Show(string placement, Action<AdShowResult> callback) => Show(placement, null, callback);

    public void Show(string placement, string? reward, Action<AdShowResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsInitialized)
        {
            _host.Log.Warning("Ads: show asked before the service was initialised");
            callback(AdShowResult.Failed);
            return;
        }
        if (IsShowing)
        {
            callback(AdShowResult.Failed);
            return;
        }
        _overlay = LocalAdOverlay.Create(_host, reward, VideoSeconds, Look, callback);
    }

    /// <summary>The card's button while it bears this label ("SKIP" or "CLOSE"), for scripted play; null when none is on.</summary>
    public Button? FindOverlayButton(string label) => Overlay?.FindButton(label);

    /// <summary>The label of the card's one button, or null when no video is on.</summary>
    public string? OverlayButtonLabel => Overlay?.ButtonLabel;

    /// <summary>What the card on the screen says it grants, or null when no video is on.</summary>
    public string? OverlayReward => Overlay?.RewardText;
}
