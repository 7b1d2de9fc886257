using Xunit.Abstractions;
using Knockabout.TestSupport;

namespace Knockabout.Desktop.Tests;

/// <summary>
/// The picture and comfort settings outlive the run that set them: set in the settings window of one
/// game, they are in force in the next one started on the same data folder; the sound levels and the
/// battery saver are not kept.
/// </summary>
public class SettingsFileTests(ITestOutputHelper output)
{
    private const string Script = """
        150 click "SETTINGS"
        220 click "BLOOD: FULL"
        226 click "CALM CAMERA: OFF"
        232 click "WINDOW: 1280x720"
        238 click "WINDOW: 1600x900"
        244 click "WINDOW: 1920x1080"
        250 click "FRAME RATE: VSYNC"
        256 click "BATTERY SAVER"
        # the sound slider, near its left end
        262 tap 300 170
        """;

    [Fact]
    public void Settings_set_in_one_game_are_read_and_applied_in_the_next_and_the_sound_levels_are_not()
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-settings").FullName;
        var script = Path.Combine(dir, "settings.txt");
        File.WriteAllText(script, Script);
        var first = GameProcess.Run(GameProcess.Direct("--headless", "--scene", "City", "--input", script, "--frames", "300", "--seed", "1", "--data-dir", dir),
            TimeSpan.FromMinutes(4), output.WriteLine);
        Assert.True(first.Code == 0, first.Output);
        Assert.DoesNotContain("no visible button", first.Output);
        Assert.Contains("Settings: quality as the machine chose", first.Output);

        var file = File.ReadAllText(Path.Combine(dir, "settings.json"));
        foreach (var key in new[] { "\"blood\"", "\"calmCamera\"", "\"windowWidth\"", "\"frameCap\"" }) Assert.Contains(key, file);
        // What lasts a run only is in neither file.
        var progress = File.ReadAllText(Path.Combine(dir, "progress.json"));
        foreach (var text in new[] { file, progress })
        {
            Assert.DoesNotContain("sound", text, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("music", text, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("quality", text, StringComparison.OrdinalIgnoreCase);
        }

        const string Expected = "Settings: quality as the machine chose, render scale 100%, full screen as asked, window 1024x576, " +
                                "frame rate 30 fps, blood mild, calm camera on";
        if (!File.Exists("/usr/bin/xvfb-run"))
        {
            // Headless, the second game can only read them back.
            var again = GameProcess.Run(GameProcess.Direct("--headless", "--scene", "City", "--frames", "5", "--data-dir", dir), TimeSpan.FromMinutes(2), output.WriteLine);
            Assert.Contains(Expected, again.Output);
            output.WriteLine("SKIPPED the window half: xvfb-run is not installed.");
            return;
        }
        var shot = Path.Combine(dir, "second.png");
        var second = GameProcess.Run(GameProcess.OnVirtualDisplay(dir, "--scene", "City", "--frames", "40", "--mute", "--data-dir", dir, "--screenshot", shot),
            TimeSpan.FromMinutes(4), output.WriteLine);
        Assert.True(second.Code == 0, second.Output);
        Assert.Contains(Expected, second.Output);
        // Applied, not only read: the window opened at the saved size.
        var png = PngImage.Load(shot);
        Assert.Equal((1024, 576), (png.Width, png.Height));
        // The command line still wins for its run, and saves nothing.
        var third = GameProcess.Run(GameProcess.OnVirtualDisplay(dir, "--scene", "City", "--frames", "20", "--mute", "--data-dir", dir,
            "--width", "800", "--height", "450", "--screenshot", shot), TimeSpan.FromMinutes(4), output.WriteLine);
        Assert.True(third.Code == 0, third.Output);
        Assert.Equal((800, 450), (PngImage.Load(shot).Width, PngImage.Load(shot).Height));
        Assert.Equal(file, File.ReadAllText(Path.Combine(dir, "settings.json")));
    }

    // The saved render scale reaches the renderer at the levels that draw without shadows; the command
    // line's wins for its run; a level with shadows draws at full scale whatever is saved.
    [Theory]
    [InlineData("Software", null, "Render scale: 0.60 of the window's resolution")]
    [InlineData("Software", "0.9", "Render scale: 0.90 of the window's resolution")]
    [InlineData("High", null, null)]
    public void The_saved_render_scale_is_drawn_at_where_the_quality_level_has_one(string quality, string? commandLine, string? expected)
    {
        if (!File.Exists("/usr/bin/xvfb-run"))
        {
            output.WriteLine("SKIPPED: xvfb-run is not installed.");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("knockabout-scale").FullName;
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"renderScale\": 60}");
        var args = new List<string> { "--scene", "City", "--frames", "20", "--mute", "--data-dir", dir, "--quality", quality };
        if (commandLine is not null) args.AddRange(["--render-scale", commandLine]);
        var run = GameProcess.Run(GameProcess.OnVirtualDisplay(dir, [.. args]), TimeSpan.FromMinutes(4), output.WriteLine);
        Assert.True(run.Code == 0, run.Output);
        Assert.Contains("render scale 60%", run.Output);
        if (expected is null) Assert.DoesNotContain("Render scale:", run.Output);
        else Assert.Contains(expected, run.Output);
    }
}
