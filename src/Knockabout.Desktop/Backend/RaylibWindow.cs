using Knockabout.Desktop.Cli;
using Knockabout.Engine.Services;
using Raylib_cs;

namespace Knockabout.Desktop.Backend;

/// <summary>The game window: opening, full screen, whether the player can see it, closing.</summary>
public sealed class RaylibWindow : IDesktopWindow, IDisposable
{
    private bool _everFocused;
    private bool _open;

    /// <summary>What raylib itself prints: its warnings and errors only.</summary>
    public const TraceLogLevel RaylibLogLevel = TraceLogLevel.Warning;

    public RaylibWindow(GameOptions options)
    {
        Raylib.SetTraceLogLevel(RaylibLogLevel);
        // Multisampling can only be chosen now, so it follows the quality level a run starts at.
        Samples = RenderQuality.WindowSamples(new QualitySettings().AntiAliasing);
        Raylib.SetConfigFlags(RenderQuality.WindowFlags(Samples));
        Raylib.InitWindow(options.Width, options.Height, "Knockabout");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("Could not open the game window (is there a display?)");
        _open = true;
        // Escape belongs to the game's menus, and F12 is raylib's own screenshot key: neither closes or captures here.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        if (options.Fullscreen) ToggleFullscreen();
    }

    /// <summary>Multisample count the window was made with (0: none).</summary>
    public int Samples { get; }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    public int MonitorWidth => Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor());

    public int MonitorHeight => Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());

    public int MonitorRefreshRate => Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());

    public void SetSize(int width, int height) => Raylib.SetWindowSize(width, height);

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>
    /// Whether the player can see and use the window. Focus only counts once the window has had it,
    /// so a display without a window manager (a virtual one) never pauses the game.
    /// </summary>
    public bool Shown
    {
        get
        {
            if (Raylib.IsWindowMinimized() || Raylib.IsWindowHidden()) return false;
            bool focused = Raylib.IsWindowFocused();
            if (focused) _everFocused = true;
            return focused || !_everFocused;
        }
    }

    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
    }
}
