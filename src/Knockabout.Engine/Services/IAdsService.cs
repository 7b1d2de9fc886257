namespace Knockabout.Engine.Services;

/// <summary>
/// Rewarded-video advertising. Results are delivered on the logic thread, exactly once per
/// <see cref="Show"/>; a placement that cannot be shown (not initialised, unknown, already showing)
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
}
