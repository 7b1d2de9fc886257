using Knockabout.Engine.Diagnostics;

namespace Knockabout.Engine.Services;

/// <summary>
/// The desktop stand-in for the social SDK. Initialisation completes at once (it can be told to fail);
/// the app-activation event is written to the log; the window reports visibility through
/// <see cref="ReportVisibility"/>.
/// </summary>
public sealed class LocalSocialService : ISocialService
{
    private readonly Log _log;
    private Action<bool>? _visibility;
    private bool? _lastShown;

    public LocalSocialService(Log log, bool failInit = false)
    {
        _log = log;
        FailInit = failInit;
    }

    public bool FailInit { get; set; }

    public bool IsInitialized { get; private set; }

    public int InitCalls { get; private set; }

    public int Activations { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onVisibilityChanged)
    {
        InitCalls++;
        _visibility = onVisibilityChanged;
        IsInitialized = !FailInit;
        onInitComplete();
    }

    public void ActivateApp()
    {
        Activations++;
        _log.Info("Social: app activated");
    }

    /// <summary>The window was shown (true) or hidden/minimised/unfocused (false). Repeats are not passed on.</summary>
    public void ReportVisibility(bool shown)
    {
        if (_lastShown == shown) return;
        _lastShown = shown;
        _visibility?.Invoke(shown);
    }
}
