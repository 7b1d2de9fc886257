using System.Diagnostics;
using Xunit.Abstractions;
using Knockabout.TestSupport;

namespace Knockabout.Desktop.Tests;

/// <summary>
/// Starts the built game in a real window under a virtual X display. Skipped (with a message) where
/// xvfb-run is missing; test.sh installs it where it can.
/// </summary>
public class WindowSmokeTests
{
    private readonly ITestOutputHelper _out;
    private string _lastErrors = "";

    public WindowSmokeTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void City_with_autoplay_runs_600_frames_and_saves_a_real_screenshot()
    {
        if (!XvfbAvailable()) return;
        var dir = Directory.CreateTempSubdirectory("knockabout-smoke").FullName;
        var shot = Path.Combine(dir, "city.png");
        var (code, output) = RunGame(dir, null, "--scene", "1", "--autoplay", "--frames", "600", "--screenshot", shot, "--data-dir", dir, "--mute",
            // Fixed frames and a seed: the last frame is the same on every machine (not a fade between rounds).
            "--step", "0.0166667", "--seed", "3");
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Contains("Scene loaded: 1 City", output);
        Assert.Matches(@"Startup: \d+ ms to first frame", output);
        Assert.DoesNotContain("Audio:", output); // muted: no device at all
        Assert.Contains("Notification-OnHit", output);
        // The interface font is the bundled one, and its sizes are cached, not rasterised again each frame.
        Assert.DoesNotContain("built-in font", output);
        var fonts = System.Text.RegularExpressions.Regex.Match(output, @"Font: (\d+) sizes rasterised");
        Assert.True(fonts.Success && int.Parse(fonts.Groups[1].Value) < 60, fonts.Value);
        // By now the camera may be looking down at the fallen boss: no sky to check.
        AssertLooksLikeTheCity(shot, expectSky: false);
    }

    [Fact]
    public void A_later_start_makes_the_window_once_for_the_renderer_the_last_one_found_and_a_wrong_guess_is_put_right()
    {
        if (!XvfbAvailable()) return;
        var dir = Directory.CreateTempSubdirectory("knockabout-renderer").FullName;
        var kept = Path.Combine(dir, Backend.RendererMemory.FileName);
        (string Renderer, bool Software, string Picture, bool Twice) Start()
        {
            var (code, output) = RunGame(dir, null, "--scene", "0", "--frames", "3", "--mute", "--data-dir", dir);
            Assert.True(code == 0, $"exit code {code}\n{output}");
            var line = System.Text.RegularExpressions.Regex.Match(output, @"Graphics: (.+?)( \(software\))?, (quality .+)");
            Assert.True(line.Success, output);
            return (line.Groups[1].Value, line.Groups[2].Success, line.Groups[3].Value.Trim(), output.Contains("made twice"));
        }

        var first = Start();
        Assert.Equal(first.Renderer, File.ReadAllText(kept).Trim());
        // The first start could only guess; the next one knows.
        var second = Start();
        Assert.False(second.Twice);
        Assert.Equal(first.Picture, second.Picture);
        // A folder carried to a machine with the other kind of renderer. Coming to a GPU, the window is
        // made again, once, with the multisampling its level wants. Coming to a software rasteriser, the
        // multisampled window cannot be made plain (raylib keeps the hint), so it is kept and the log says
        // what it has; the new name is kept either way, and the start after it is plain.
        File.WriteAllText(kept, first.Software ? "Imaginary Graphics 9000\n" : "llvmpipe (LLVM 1.0, 128 bits)\n");
        var moved = Start();
        Assert.Equal(!first.Software, moved.Twice);
        if (first.Software) Assert.Equal("quality Software, 4x multisampling", moved.Picture);
        else Assert.Equal(first.Picture, moved.Picture);
        Assert.Equal(first.Renderer, File.ReadAllText(kept).Trim());
        var after = Start();
        Assert.False(after.Twice);
        Assert.Equal(first.Picture, after.Picture);
    }

    [Fact]
    public void A_frame_drawn_at_half_scale_shows_the_same_view_as_at_full_scale()
    {
        if (!XvfbAvailable()) return;
        var dir = Directory.CreateTempSubdirectory("knockabout-scale").FullName;
        var bands = new List<(double R, double G, double B)[]>();
        foreach (var scale in new[] { "1", "0.5" })
        {
            var shot = Path.Combine(dir, $"scale-{scale}.png");
            var (code, output) = RunGame(dir, null, "--scene", "1", "--frames", "40", "--screenshot", shot, "--data-dir", Path.Combine(dir, scale),
                "--mute", "--step", "0.0166667", "--seed", "1", "--render-scale", scale);
            Assert.True(code == 0, $"exit code {code}\n{output}");
            if (scale == "0.5") Assert.Contains("Render scale: 0.50 of the window's resolution", output);
            var image = PngImage.Load(shot);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            bands.Add(Enumerable.Range(0, 6).Select(i => image.MeanColour(i / 6.0, (i + 1) / 6.0)).ToArray());
        }
        // Band by band the stretched picture keeps the full one's colours: not upside down, shifted,
        // cut to a corner or left black.
        for (int i = 0; i < 6; i++)
        {
            var (full, half) = (bands[0][i], bands[1][i]);
            double apart = Math.Max(Math.Abs(full.R - half.R), Math.Max(Math.Abs(full.G - half.G), Math.Abs(full.B - half.B)));
            Assert.True(apart < 10, $"band {i}: full {full}, half {half}");
        }
    }

    [Fact]
    public void Runs_with_the_audio_device_on_an_alsa_null_output_and_f2_saves_into_the_data_folder()
    {
        if (!XvfbAvailable()) return;
        var dir = Directory.CreateTempSubdirectory("knockabout-audio").FullName;
        var alsa = Path.Combine(dir, "asound.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var script = Path.Combine(dir, "keys.txt");
        // Into play from the main menu, then F2 once the menu has slid away.
        File.WriteAllText(script, "40 click \"PLAY\"\n100 key F2\n110 tap 640 360\n");
        var shot = Path.Combine(dir, "end.png");
        var (code, output) = RunGame(dir, alsa, "--scene", "City", "--frames", "130", "--input", script, "--screenshot", shot, "--data-dir", dir, "--seed", "3");
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.DoesNotContain("ERROR", output);
        // The sound device opened on the null output and the street ambience went to it.
        Assert.Contains("Audio: sound device ready", output);
        Assert.Matches(@"Audio: [1-9]\d* voices started", output);
        var saved = Directory.GetFiles(Path.Combine(dir, "screenshots"), "knockabout-*.png");
        Assert.Single(saved);
        // The in-game bar covers the top of the view: no sky band to check.
        AssertLooksLikeTheCity(saved[0], expectSky: false);
    }

    [Fact]
    public void The_physics_lab_drops_an_anvil_through_its_wall_under_the_developer_panel()
    {
        if (!XvfbAvailable()) return;
        var dir = Directory.CreateTempSubdirectory("knockabout-lab").FullName;
        var script = Path.Combine(dir, "lab.txt");
        // The anvil from the list, dropped on the standard wall, then the developer panel opened over it.
        File.WriteAllText(script, "30 click \"ANVIL 60 KG\"\n60 tap 250 360\n150 key F9\n");
        var shot = Path.Combine(dir, "lab.png");
        var (code, output) = RunGame(dir, null, "--scene", "WorkingWithPhysics", "--frames", "180", "--input", script, "--screenshot", shot,
            "--data-dir", dir, "--mute", "--step", "0.0166667", "--seed", "1");
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Contains("Scene loaded: 7 WorkingWithPhysics", output);
        Assert.DoesNotContain("ERROR", output);
        var png = PngImage.Load(shot);
        Assert.True(png.DistinctColours() > 200, $"only {png.DistinctColours()} colours");
        // The panel: a dark box at the top right of the bright hall.
        var panel = MeanOf(png, 1000, 1250, 40, 300);
        var wall = MeanOf(png, 300, 900, 140, 220);
        Assert.True(panel.L < wall.L - 20, $"panel {panel}, hall {wall}");
        // Brick red in the left half, where the wall stood and its bricks now lie.
        Assert.True(CountReddish(png, 0, 640, 300, 560) > 2000, "no bricks in view");
    }

    private static (double R, double G, double B, double L) MeanOf(PngImage png, int x0, int x1, int y0, int y1)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * png.Width + x) * 4;
                r += png.Rgba[i]; g += png.Rgba[i + 1]; b += png.Rgba[i + 2];
                n++;
            }
        r /= n; g /= n; b /= n;
        return (r, g, b, 0.3 * r + 0.59 * g + 0.11 * b);
    }

    private static int CountReddish(PngImage png, int x0, int x1, int y0, int y1)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * png.Width + x) * 4;
                if (png.Rgba[i] > 110 && png.Rgba[i] > png.Rgba[i + 1] * 1.6 && png.Rgba[i] > png.Rgba[i + 2] * 1.6) count++;
            }
        return count;
    }

    [Theory]
    [InlineData(":987", "the X display ':987' does not answer")]
    [InlineData("", "DISPLAY is not set")]
    public async Task Without_a_display_the_game_says_so_and_exits_instead_of_crashing(string display, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("knockabout-nodisplay").FullName;
        var psi = GameProcess.Direct("--scene", "1", "--frames", "3", "--mute", "--data-dir", dir);
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var output = await p.StandardOutput.ReadToEndAsync() + await stderr;
        await p.WaitForExitAsync();
        Assert.True(p.ExitCode == 1, $"exit code {p.ExitCode}\n{output}");
        Assert.Contains("Could not open the game window: " + expected, output);
        Assert.DoesNotContain("Unhandled exception", output);
    }

    [Fact]
    public void Without_a_sound_card_the_game_says_so_once_and_the_sound_libraries_print_nothing()
    {
        if (!XvfbAvailable()) return;
        var dir = Directory.CreateTempSubdirectory("knockabout-nocard").FullName;
        // A default device on a card that is not there: ALSA complains at length while it looks for it.
        var alsa = Path.Combine(dir, "asound.conf");
        File.WriteAllText(alsa, "pcm.!default { type hw card 7 }\nctl.!default { type hw card 7 }\n");
        var (code, output) = RunGame(dir, alsa, "--scene", "0", "--frames", "5", "--data-dir", dir);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.DoesNotContain("ALSA lib", output);
        Assert.DoesNotContain("WARNING: AUDIO", output);
        Assert.Equal("", _lastErrors.Trim());
        // One line either way: silent here, or ready where another sound system answered.
        Assert.Single(output.Split('\n'), l => l.Contains("Audio: no sound device could be opened") || l.Contains("Audio: sound device ready"));
    }

    private static void AssertLooksLikeTheCity(string path, bool expectSky = true)
    {
        var png = PngImage.Load(path);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // Not a flat colour: a lit street has many colours and a real spread of brightness.
        Assert.True(png.DistinctColours() > 200, $"only {png.DistinctColours()} colours");
        Assert.True(png.LuminanceSpread() > 20, $"brightness spread {png.LuminanceSpread():0.0}");
        if (!expectSky) return;
        // Sky at the top: bluer than it is red.
        var top = png.MeanColour(0.0, 0.1);
        Assert.True(top.B > top.R, $"top band {top}");
    }

    private bool XvfbAvailable()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "xvfb-run"))) return true;
        _out.WriteLine("SKIPPED: xvfb-run is not installed, so the real-window test cannot run here (test.sh installs it as root on Debian).");
        return false;
    }

    private GameProcess.Result RunGame(string workDir, string? alsaConfig, params string[] args)
    {
        FindGame();
        var psi = GameProcess.OnVirtualDisplay(workDir, args);
        if (alsaConfig is not null) psi.Environment["ALSA_CONFIG_PATH"] = alsaConfig;
        var result = GameProcess.Run(psi, TimeSpan.FromMinutes(4), _out.WriteLine, keepChars: int.MaxValue);
        _lastErrors = result.Errors;
        return result;
    }

    private static void FindGame()
    {
        // The test build copies the game next to itself, with its runtime config and native libraries.
        if (File.Exists(GameProcess.GameDll) && File.Exists(Path.Combine(AppContext.BaseDirectory, "Knockabout.runtimeconfig.json"))) return;
        throw new FileNotFoundException($"the built game is not at {GameProcess.GameDll}");
    }
}
