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
        Quality = RenderQuality.Choose(false, options.Quality);
        Samples = RenderQuality.WindowSamples(Quality.AntiAliasing);
        Open(options);
        // The renderer's name is only known once there is a context. A software rasteriser pays for every
        // sample on the CPU, so unless a level was asked for, its window is made again without
        // multisampling (a short flash, once) and it starts at the software level.
        GlRenderer = GlNative.GetString(GlNative.Renderer);
        SoftwareRenderer = RenderQuality.IsSoftwareRenderer(GlRenderer);
        if (SoftwareRenderer && options.Quality is null)
        {
            Quality = RenderQuality.Choose(true, null);
            if (Samples > 0)
            {
                Raylib.CloseWindow();
                Samples = RenderQuality.WindowSamples(Quality.AntiAliasing);
                Open(options);
            }
        }
        _open = true;
        // Escape belongs to the game's menus, and F12 is raylib's own screenshot key: neither closes or captures here.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        if (options.Fullscreen) ToggleFullscreen();
    }

    private void Open(GameOptions options)
    {
        // raylib crashes the process when its window library finds no display: say so first.
        if (DisplayProblem() is { } problem) throw new WindowUnavailableException($"Could not open the game window: {problem}");
        Raylib.SetConfigFlags(RenderQuality.WindowFlags(Samples));
        Raylib.InitWindow(options.Width, options.Height, "Knockabout");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("Could not open the game window (is there a display?)");
    }

    // On Linux without Wayland, whether the X display named by DISPLAY answers; null when it does (or
    // when there is no way to ask, or the platform is another one).
    private static unsafe string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "DISPLAY is not set (no X display; under a virtual one, run it with xvfb-run)";
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        try
        {
            if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
                !System.Runtime.InteropServices.NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return null;
            var display = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
            if (display == IntPtr.Zero) return $"the X display '{name}' does not answer";
            ((delegate* unmanaged<IntPtr, int>)close)(display);
            return null;
        }
        finally
        {
            System.Runtime.InteropServices.NativeLibrary.Free(x11);
        }
    }

    /// <summary>Multisample count the window was made with (0: none).</summary>
    public int Samples { get; private set; }

    /// <summary>The quality settings the run starts with (the window was made for their multisampling).</summary>
    public QualitySettings Quality { get; private set; }

    /// <summary>The GL renderer's name ("" when the driver did not say).</summary>
    public string GlRenderer { get; } = "";

    /// <summary>The GL renderer draws on the CPU: the game starts at the software quality level.</summary>
    public bool SoftwareRenderer { get; }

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

/// <summary>The game window cannot be opened here (no display): a clear message, no crash.</summary>
public sealed class WindowUnavailableException(string message) : InvalidOperationException(message);
