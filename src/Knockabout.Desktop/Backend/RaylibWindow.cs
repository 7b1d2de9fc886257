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

    /// <param name="options">The window's size, quality level and full screen, as asked.</param>
    /// <param name="rememberedRenderer">The GL renderer the last run found (null: none known): a window for it is made first.</param>
    public RaylibWindow(GameOptions options, string? rememberedRenderer = null)
    {
        Raylib.SetTraceLogLevel(RaylibLogLevel);
        // Multisampling can only be chosen now, so it follows the quality level a run starts at: unless one
        // was asked for, the level for the renderer the last run found.
        bool expectSoftware = options.Quality is null && RenderQuality.IsSoftwareRenderer(rememberedRenderer);
        Quality = RenderQuality.Choose(expectSoftware, options.Quality);
        // raylib crashes the process when its window library finds no display: say so first. The test
        // connection stays open until the window is made for good: an X server that resets when its last
        // client leaves (Xvfb does) would otherwise refuse raylib for a moment, after the test and between
        // the two windows below.
        using var probe = DisplayProbe.Open(out var problem);
        if (problem is not null) throw new WindowUnavailableException($"Could not open the game window: {problem}");
        // The first window has no multisampling unless its level is known (asked for, or the renderer
        // remembered): raylib cannot make a window plain again once one was multisampled.
        int opened = RenderQuality.FirstWindowSamples(options.Quality, rememberedRenderer);
        Open(options, opened);
        // The renderer's name is only known once there is a context. A software rasteriser pays for every
        // sample on the CPU, so unless a level was asked for, it starts at the software level, without
        // multisampling; when the renderer wants multisampling the window was made without, the window is
        // made again (a short flash, once).
        GlRenderer = GlNative.GetString(GlNative.Renderer);
        SoftwareRenderer = RenderQuality.IsSoftwareRenderer(GlRenderer);
        if (options.Quality is null) Quality = RenderQuality.Choose(SoftwareRenderer, null);
        int again = RenderQuality.ReopenSamples(options.Quality, SoftwareRenderer, opened);
        if (again > 0)
        {
            Raylib.CloseWindow();
            opened = again;
            Open(options, opened);
            Reopened = true;
        }
        // What the window has, as the driver says: a data folder carried from a GPU to a software rasteriser
        // keeps the multisampled window it was made with, and the renderer must know it draws into one.
        int actual = GlNative.GetInteger(GlNative.Samples);
        Samples = actual >= 0 ? actual : opened;
        _open = true;
        // Escape belongs to the game's menus, and F12 is raylib's own screenshot key: neither closes or captures here.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        if (options.Fullscreen) ToggleFullscreen();
    }

    private void Open(GameOptions options, int samples)
    {
        Raylib.SetConfigFlags(RenderQuality.WindowFlags(samples));
        Raylib.InitWindow(options.Width, options.Height, "Knockabout");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("Could not open the game window (is there a display?)");
    }

    // On Linux without Wayland, a connection to the X display named by DISPLAY; the problem when there is
    // none (nothing, and no problem, when there is no way to ask or the platform is another one).
    private sealed unsafe class DisplayProbe : IDisposable
    {
        private IntPtr _lib, _display, _close;

        public static DisplayProbe Open(out string? problem)
        {
            var probe = new DisplayProbe();
            problem = null;
            if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return probe;
            var name = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(name))
            {
                problem = "DISPLAY is not set (no X display; under a virtual one, run it with xvfb-run)";
                return probe;
            }
            if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out probe._lib)) return probe;
            if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(probe._lib, "XOpenDisplay", out var open) ||
                !System.Runtime.InteropServices.NativeLibrary.TryGetExport(probe._lib, "XCloseDisplay", out probe._close)) return probe;
            probe._display = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
            if (probe._display == IntPtr.Zero) problem = $"the X display '{name}' does not answer";
            return probe;
        }

        public void Dispose()
        {
            if (_display != IntPtr.Zero) ((delegate* unmanaged<IntPtr, int>)_close)(_display);
            _display = IntPtr.Zero;
            if (_lib != IntPtr.Zero) System.Runtime.InteropServices.NativeLibrary.Free(_lib);
            _lib = IntPtr.Zero;
        }
    }

    /// <summary>The window was made a second time, without multisampling, once the renderer was known.</summary>
    public bool Reopened { get; private set; }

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
