using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Services;

/// <summary>
/// The desktop stand-in for rewarded videos: a full-screen overlay over everything, with a card that
/// pops in, a countdown and a progress bar. "SKIP" ends it as skipped at any time; once the countdown
/// has run out, "CLOSE" ends it as finished. It counts real time, so it runs on while the game is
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

    public void Show(string placement, Action<AdShowResult> callback)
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
        _overlay = LocalAdOverlay.Create(_host, placement, VideoSeconds, callback);
    }

    /// <summary>The card's button of this label ("SKIP" or "CLOSE"), for scripted play; null when none is on.</summary>
    public Button? FindOverlayButton(string label) => Overlay?.FindButton(label);
}
