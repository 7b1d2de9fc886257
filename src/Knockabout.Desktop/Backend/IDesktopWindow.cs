namespace Knockabout.Desktop.Backend;

/// <summary>What the screen service needs of the game window, so it can be tested without one.</summary>
public interface IDesktopWindow
{
    /// <summary>Size of the window's drawing area, in screen pixels.</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>The window covers its monitor (borderless full screen).</summary>
    bool FullScreen { get; }

    /// <summary>Size of the monitor the window is on; 0 when unknown.</summary>
    int MonitorWidth { get; }

    int MonitorHeight { get; }

    /// <summary>The monitor's refresh rate; 0 when unknown.</summary>
    int MonitorRefreshRate { get; }

    void SetSize(int width, int height);

    void ToggleFullscreen();
}
