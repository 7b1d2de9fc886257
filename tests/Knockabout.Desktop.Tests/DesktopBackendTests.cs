/*
 * Covers the parts of the desktop backend that work without opening a window. Font loading, render
 * quality, render scale and window sampling are checked as plain inputs and outputs, mostly in
 * tables. Screen changes go through DesktopScreenService with a FakeWindow, which records the
 * calls made on it. Warnings and notes are read back from a log sink held in memory.
 */
using Knockabout.Desktop.Backend;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Services;

namespace Knockabout.Desktop.Tests;

/// <summary>The window-free parts of the desktop backend: the font's fallback, quality mapping, screen requests.</summary>
public class DesktopBackendTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so the sink starts empty and a count
    /// of warnings belongs to that case alone.
    /// </summary>
    private readonly MemoryLogSink _sink = new();
    private Log NewLog() => new(_sink);

    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("folder")]
    public void An_unreadable_font_warns_once_and_falls_back_to_the_built_in_font(string kind)
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-font").FullName;
        var path = Path.Combine(dir, "Face.ttf");
        if (kind == "empty") File.WriteAllBytes(path, []);
        // A folder bearing the font's name: the path exists, yet it cannot be read as a file. The
        // "missing" case needs no preparation.
        if (kind == "folder") Directory.CreateDirectory(path);

        using var fonts = new FontLibrary(path, NewLog());

        Assert.True(fonts.UsesBuiltInFont);
        Assert.Equal(2f, fonts.Spacing(20));
        // Single fails on none as well as on two, so the player is told once and not on each use
        // of the font.
        var warning = Assert.Single(_sink.Texts(LogLevel.Warning));
        Assert.Contains(path, warning);
        Assert.Contains("built-in font", warning);
    }

    [Fact]
    public void The_bundled_font_ships_next_to_the_game()
    {
        using var fonts = FontLibrary.OpenDefault(NewLog());
        // The collected warnings serve as the failure message, so a failed load shows its reason.
        Assert.False(fonts.UsesBuiltInFont, string.Join("\n", _sink.Texts(LogLevel.Warning)));
        Assert.Empty(_sink.Texts(LogLevel.Warning));
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "Fonts", "LICENSE-DejaVu.txt")));
    }

    /// <summary>
    /// The first three rows fit rounding to the nearest even size: 13.2 goes to 14, 12.9 to 12 and
    /// 31 to 32. Sizes out of range stop at the limits, and NaN takes the smallest, so a bad size
    /// still yields a usable one.
    /// </summary>
    [Theory]
    [InlineData(13.2f, 14)]
    [InlineData(12.9f, 12)]
    [InlineData(31f, 32)]
    [InlineData(1f, FontLibrary.MinSize)]
    [InlineData(5000f, FontLibrary.MaxSize)]
    [InlineData(float.NaN, FontLibrary.MinSize)]
    public void Font_sizes_round_to_a_few_cached_steps(float pixels, int expected) =>
        Assert.Equal(expected, FontLibrary.RoundSize(pixels));

    [Theory]
    // level, window samples → shadows, particles, anti-aliasing
    [InlineData(0, 4, false, 64, 4)] // the window keeps the samples it was made with
    [InlineData(1, 4, true, 256, 4)]
    [InlineData(2, 4, true, 1024, 4)]
    [InlineData(2, 0, true, 1024, 0)] // and cannot gain them
    public void The_quality_level_sets_what_the_renderer_draws(int level, int windowSamples, bool shadows, int particles, int aa)
    {
        var settings = new QualitySettings();
        settings.SetQualityLevel(level);
        Assert.Equal(new RenderQuality(shadows, particles, aa), RenderQuality.From(settings, windowSamples));
    }

    [Fact]
    public void The_window_samples_follow_the_starting_level_and_no_service_draws_everything()
    {
        // Without a settings service nothing is held back: shadows are on, particles have no
        // practical limit, and the samples are those of the window.
        Assert.Equal(new RenderQuality(true, int.MaxValue, 4), RenderQuality.From(null, 4));
        // The window is made multisampled only when the starting level asks for it.
        Assert.Equal(4, RenderQuality.WindowSamples(new QualitySettings().AntiAliasing));
        // Level 0 asks for no anti-aliasing, so a window made for it has no samples, and the flags
        // below then leave out the multisampling hint.
        Assert.Equal(0, RenderQuality.WindowSamples(new QualitySettings(startLevel: 0).AntiAliasing));
        Assert.True(RenderQuality.WindowFlags(4).HasFlag(Raylib_cs.ConfigFlags.Msaa4xHint));
        Assert.False(RenderQuality.WindowFlags(0).HasFlag(Raylib_cs.ConfigFlags.Msaa4xHint));
    }

    /// <summary>
    /// The scale is first held between 0.5 and 1, with NaN becoming 1, and then multiplies the
    /// window: 800 × 0.75 = 600 and 480 × 0.75 = 360. A 1 × 1 window at half scale would fall below
    /// a pixel, so each side is kept at 1 or more.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 1280, 720, 0.75f, 960, 540)]
    [InlineData(0.75f, 800, 480, 0.75f, 600, 360)]
    [InlineData(1f, 1280, 720, 1f, 1280, 720)]
    [InlineData(0.2f, 1280, 720, 0.5f, 640, 360)]   // below the floor: brought up to half
    [InlineData(3f, 1280, 720, 1f, 1280, 720)]
    [InlineData(float.NaN, 1280, 720, 1f, 1280, 720)]
    [InlineData(0.5f, 1, 1, 0.5f, 1, 1)]            // never a picture of no pixels
    public void The_render_scale_stays_in_range_and_sizes_the_scene(float asked, int w, int h, float kept, int sw, int sh)
    {
        Assert.Equal(kept, RaylibRenderer.ClampRenderScale(asked));
        Assert.Equal((sw, sh), RaylibRenderer.SceneSize(w, h, RaylibRenderer.ClampRenderScale(asked)));
    }

    /// <summary>
    /// The word LLVM proves nothing, since the AMD card's name contains it too; the match has to be
    /// on the rasteriser's own name. An empty name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void A_software_rasteriser_is_told_by_the_renderer_name(string name, bool software) =>
        Assert.Equal(software, RenderQuality.IsSoftwareRenderer(name));

    /// <summary>
    /// With nothing asked for, a software renderer starts at Software and any other at High. A
    /// level asked for wins over both and matches in any case, so "high" on a software renderer
    /// still gives High.
    /// </summary>
    [Theory]
    // software renderer, level asked for → level started at, multisampled window
    [InlineData(false, null, "High", true)]
    [InlineData(true, null, "Software", false)]
    [InlineData(true, "high", "High", true)]
    [InlineData(false, "Software", "Software", false)]
    [InlineData(false, "Low", "Low", false)]
    public void The_starting_level_fits_the_renderer_unless_one_is_asked_for(bool software, string? asked, string level, bool multisampled)
    {
        var q = RenderQuality.Choose(software, asked);
        Assert.Equal(level, q.Current.Name);
        Assert.Equal(multisampled, RenderQuality.WindowSamples(q.AntiAliasing) > 0);
        // Every level above the start can still be chosen.
        Assert.Equal("High", q.Levels[^1].Name);
    }

    // A window keeps raylib's multisampling hint for every window made after it: the first window of a
    // run whose renderer is unknown is plain, and a window is made again only to gain samples.
    [Theory]
    [InlineData(null, null, 0, false, 4)]
    [InlineData(null, null, 0, true, 0)]
    [InlineData(null, "llvmpipe (LLVM 19.1.7, 256 bits)", 0, true, 0)]
    [InlineData(null, "llvmpipe (LLVM 19.1.7, 256 bits)", 0, false, 4)]
    [InlineData(null, "NVIDIA GeForce RTX 3060", 4, false, 0)]
    [InlineData(null, "NVIDIA GeForce RTX 3060", 4, true, 0)]
    [InlineData("High", null, 4, true, 0)]
    [InlineData("Software", "NVIDIA GeForce RTX 3060", 0, false, 0)]
    public void A_window_is_made_plain_until_its_renderer_is_known_and_again_only_to_gain_samples(
        string? asked, string? remembered, int first, bool software, int again)
    {
        int opened = RenderQuality.FirstWindowSamples(asked, remembered);
        Assert.Equal(first, opened);
        // Zero means the open window is kept. With nothing asked or remembered the first window
        // has 0 samples: a hardware renderer then leads to a second one with 4, a software one to
        // none. A window opened with 4 is not remade even if the renderer turns out to be
        // software.
        Assert.Equal(again, RenderQuality.ReopenSamples(asked, software, opened));
    }

    [Fact]
    public void Screen_requests_are_recorded_at_once_and_applied_between_frames_the_last_winning()
    {
        var window = new FakeWindow();
        var screen = new DesktopScreenService(window, NewLog());

        screen.SetResolution(800, 480, false);
        screen.SetResolution(1600, 900, false);
        Assert.Equal((1280, 720), (screen.Width, screen.Height)); // nothing changes mid-frame
        Assert.Equal(2, screen.Requests.Count);
        Assert.Empty(window.Calls);

        screen.ApplyPending();
        // Only the later of the two requests reaches the window, though both stay in the list of
        // requests.
        Assert.Equal(["size 1600x900"], window.Calls);
        Assert.Equal((1600, 900), (screen.Width, screen.Height));
        Assert.Null(screen.Pending);
        screen.ApplyPending(); // nothing left to do
        Assert.Single(window.Calls);

        screen.SetResolution(1920, 1080, true);
        screen.ApplyPending();
        Assert.True(screen.FullScreen);
        screen.SetResolution(4000, 3000, false); // larger than the monitor
        screen.ApplyPending();
        // Going full screen sets the size first and then toggles; leaving toggles first and then
        // sets the size. The last request, 4000 × 3000, is cut to the monitor's 1920 × 1080.
        Assert.Equal(["size 1600x900", "size 1920x1080", "toggle", "toggle", "size 1920x1080"], window.Calls);
        Assert.False(screen.FullScreen);
        Assert.Contains(_sink.Texts(LogLevel.Info), t => t == "Screen: 1920x1080, full screen");
    }

    [Theory]
    [InlineData(0, 720)]
    [InlineData(1280, -1)]
    public void An_impossible_size_is_refused_and_not_recorded(int w, int h)
    {
        var screen = new DesktopScreenService(new FakeWindow(), NewLog());
        // The throw must come before the request is stored, or a later ApplyPending would pass the
        // bad size to the window.
        Assert.Throws<ArgumentOutOfRangeException>(() => screen.SetResolution(w, h, false));
        Assert.Empty(screen.Requests);
        Assert.Null(screen.Pending);
    }

    [Fact]
    public void The_modes_fit_the_monitor_and_end_with_its_own()
    {
        var screen = new DesktopScreenService(new FakeWindow(), NewLog());
        Assert.Equal(new ScreenResolution(1920, 1080, 60), screen.Resolutions[^1]);
        Assert.All(screen.Resolutions, r => Assert.True(r.Width <= 1920 && r.Height <= 1080));
        // Smallest first by pixel count. OrderBy is stable, so modes of equal area keep their
        // order and cannot fail the comparison.
        Assert.Equal(screen.Resolutions.OrderBy(r => r.Width * r.Height), screen.Resolutions);
    }

    /// <summary>
    /// Stands in for the real window: it notes each call in order and applies its effect at once,
    /// so both the sequence and the resulting state can be checked. The monitor is fixed at 1920 ×
    /// 1080 and 60 Hz, which the expected values above rely on.
    /// </summary>
    private sealed class FakeWindow : IDesktopWindow
    {
        public List<string> Calls { get; } = new();
        public int Width { get; private set; } = 1280;
        public int Height { get; private set; } = 720;
        public bool FullScreen { get; private set; }
        public int MonitorWidth => 1920;
        public int MonitorHeight => 1080;
        public int MonitorRefreshRate => 60;

        public void SetSize(int width, int height)
        {
            Calls.Add($"size {width}x{height}");
            (Width, Height) = (width, height);
        }

        /// <summary>
        /// Flips the mode whatever it was and leaves the size alone, so the service has to know the
        /// current mode and set the size separately.
        /// </summary>
        public void ToggleFullscreen()
        {
            Calls.Add("toggle");
            FullScreen = !FullScreen;
        }
    }
}
