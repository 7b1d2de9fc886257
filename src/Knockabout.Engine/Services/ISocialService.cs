namespace Knockabout.Engine.Services;

/// <summary>
/// The social SDK: initialised once per run, told when the app activates, and reporting whether the
/// game window is shown or hidden. Callbacks arrive on the logic thread.
/// </summary>
public interface ISocialService
{
    bool IsInitialized { get; }

    /// <summary>Starts initialisation; <paramref name="onInitComplete"/> runs when it has finished (or failed).</summary>
    void Init(Action onInitComplete, Action<bool> onVisibilityChanged);

    /// <summary>Records the app-activation event.</summary>
    void ActivateApp();
}
