using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Services;

namespace Knockabout.Desktop.Backend;

/// <summary>
/// The real screen: the window's size and full-screen state, the modes of its monitor, and requests
/// for another size. A request is recorded at once and applied by <see cref="ApplyPending"/> between
/// frames on the logic thread, so the window never changes size while a frame lays out or draws; of
/// several requests in one frame the last wins.
/// </summary>
public sealed class DesktopScreenService : IScreenService
{
    private static readonly (int W, int H)[] CommonSizes =
    [
        (800, 480), (1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160),
    ];

    private readonly IDesktopWindow _window;
    private readonly Log _log;
    private readonly List<(ScreenResolution Resolution, bool FullScreen)> _requests = new();
    private ScreenResolution[] _modes = [];
    private (ScreenResolution Resolution, bool FullScreen)? _pending;

    public DesktopScreenService(IDesktopWindow window, Log log)
    {
        _window = window;
        _log = log;
        RefreshModes();
    }

    public int Width => _window.Width;

    public int Height => _window.Height;

    public bool FullScreen => _window.FullScreen;

    /// <summary>Common sizes that fit the monitor, and the monitor's own size at its refresh rate.</summary>
    public IReadOnlyList<ScreenResolution> Resolutions => _modes;

    /// <summary>Every request, in order.</summary>
    public IReadOnlyList<(ScreenResolution Resolution, bool FullScreen)> Requests => _requests;

    /// <summary>The request still to apply, if any.</summary>
    public (ScreenResolution Resolution, bool FullScreen)? Pending => _pending;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"a screen of {width}x{height} is not possible");
        var request = (new ScreenResolution(width, height), fullScreen);
        _requests.Add(request);
        _pending = request;
    }

    /// <summary>Applies the latest request; call between frames.</summary>
    public void ApplyPending()
    {
        if (_pending is not { } p) return;
        _pending = null;
        int w = p.Resolution.Width, h = p.Resolution.Height;
        // A window larger than its monitor would hang off the screen.
        if (_window.MonitorWidth > 0 && _window.MonitorHeight > 0)
        {
            w = Math.Min(w, _window.MonitorWidth);
            h = Math.Min(h, _window.MonitorHeight);
        }
        if (p.FullScreen)
        {
            // The size is the one the window returns to on leaving full screen.
            if (!_window.FullScreen)
            {
                if (w != _window.Width || h != _window.Height) _window.SetSize(w, h);
                _window.ToggleFullscreen();
            }
        }
        else
        {
            // Just out of full screen the window may still report the monitor's size: set it regardless.
            bool wasFull = _window.FullScreen;
            if (wasFull) _window.ToggleFullscreen();
            if (wasFull || w != _window.Width || h != _window.Height) _window.SetSize(w, h);
        }
        _log.Info($"Screen: {w}x{h}{(p.FullScreen ? ", full screen" : "")}");
    }

    /// <summary>Works out the mode list again (after the window moved to another monitor).</summary>
    public void RefreshModes()
    {
        int mw = _window.MonitorWidth, mh = _window.MonitorHeight;
        var modes = new List<ScreenResolution>();
        foreach (var (w, h) in CommonSizes)
            if (mw <= 0 || mh <= 0 || (w <= mw && h <= mh && (w, h) != (mw, mh))) modes.Add(new ScreenResolution(w, h));
        if (mw > 0 && mh > 0) modes.Add(new ScreenResolution(mw, mh, Math.Max(0, _window.MonitorRefreshRate)));
        modes.Sort((a, b) => (a.Width * (long)a.Height).CompareTo(b.Width * (long)b.Height));
        _modes = modes.ToArray();
    }
}
