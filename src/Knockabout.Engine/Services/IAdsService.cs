namespace Knockabout.Engine.Services;

/// <summary>
/// Rewarded-video advertising. Results are delivered on the logic thread, exactly once per
/// <see cref="Show(string, Action{AdShowResult})"/>; a placement that cannot be shown (not initialised, unknown, already showing)
/// reports <see cref="AdShowResult.Failed"/>.
/// </summary>
public interface IAdsService
{
    /// <summary>Starts the service for a game; calling it again is harmless.</summary>
    void Initialize(string gameId, bool testMode);

    bool IsInitialized { get; }

    /// <summary>A video of the placement could be shown now.</summary>
    bool IsReady(string placement);

    /// <summary>Shows a video of the placement and reports how it ended.</summary>
    void Show(string placement, Action<AdShowResult> callback);

    /// <summary>
    /// As <see cref="Show(string, Action{AdShowResult})"/>, naming what a finished video grants (a network's
    /// own video ignores it; the local stand-in puts it on its screen).
    /// </summary>
    void Show(string placement, string? reward, Action<AdShowResult> callback) => Show(placement, callback);
}
