using Xunit.Abstractions;
using Knockabout.TestSupport;

namespace Knockabout.Desktop.Tests;

/// <summary>
/// One whole play in a real window, scripted from the start-up scene: the logo, the warning, the city
/// chosen, the main menu, play, hits until the boss comes to rest, the result window, and a restart
/// straight into play. Frames are counted at a fixed 1/60 s, so the script's frame numbers hold on any
/// machine. Skipped where xvfb-run is missing (test.sh installs it).
/// </summary>
public class WindowFlowTests(ITestOutputHelper output)
{
    private const string Script = """
        # through the start-up scene
        260 click "OK"
        290 click "CITY"
        # the main menu of the city, then play
        540 key F2
        560 click "PLAY"
        # throw at the boss standing on the bridge (the toilet: a brick only staggers him, a heavy throw sends him over)
        600 tap 640 340
        640 tap 640 340
        680 tap 640 340
        720 tap 640 340
        760 tap 640 340
        # he has come to rest: the result window
        1300 key F2
        1400 click "RESTART"
        """;

    [Fact]
    public void A_scripted_play_from_the_start_up_scene_reaches_the_result_window_and_restarts_into_play()
    {
        if (!File.Exists("/usr/bin/xvfb-run") && !OnPath("xvfb-run"))
        {
            output.WriteLine("SKIPPED: xvfb-run is not installed, so the real-window test cannot run here.");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("knockabout-flow").FullName;
        var script = Path.Combine(dir, "play.txt");
        File.WriteAllText(script, Script);
        var (code, log) = Run(dir, "--input", script, "--frames", "1500", "--step", "0.0166667", "--mute", "--seed", "1", "--weapon", "Toilet", "--data-dir", dir);
        Assert.True(code == 0, $"exit code {code}\n{log}");
        Assert.DoesNotContain("ERROR", log);
        Assert.DoesNotContain("no visible button", log);

        Assert.Contains("Scene loaded: 0 StartUp", log);
        Assert.Contains("MainMenu  SELECTED", log);
        Assert.Contains("Notification-OnHit", log);
        Assert.Contains("Notification-OnBossStop", log);
        // The restart reloads the city and goes straight into play.
        int restart = log.LastIndexOf("Scene loaded: 1 City", StringComparison.Ordinal);
        Assert.True(restart > log.IndexOf("Notification-OnBossStop", StringComparison.Ordinal), log);
        Assert.Contains("GAME  GUI  SELECTED", log[restart..]);

        var shots = Directory.GetFiles(Path.Combine(dir, "screenshots"), "knockabout-*.png").OrderBy(f => f).ToArray();
        Assert.Equal(2, shots.Length);
        var menu = PngImage.Load(shots[0]);
        var result = PngImage.Load(shots[1]);
        foreach (var shot in new[] { menu, result })
        {
            Assert.Equal((1280, 720), (shot.Width, shot.Height));
            Assert.True(shot.DistinctColours() > 200, $"only {shot.DistinctColours()} colours");
        }
        // The outcome line is pure red or pure green; nothing else on these screens is.
        Assert.True(PureOutcomePixels(result) > 300, $"result: {PureOutcomePixels(result)} outcome-coloured pixels");
        Assert.True(PureOutcomePixels(menu) < 50, $"menu: {PureOutcomePixels(menu)} outcome-coloured pixels");
    }

    private static int PureOutcomePixels(PngImage png)
    {
        int n = 0;
        var p = png.Rgba;
        for (int i = 0; i < p.Length; i += 4)
        {
            bool red = p[i] == 255 && p[i + 1] == 0 && p[i + 2] == 0;
            bool green = p[i] == 0 && p[i + 1] == 255 && p[i + 2] == 0;
            if (red || green) n++;
        }
        return n;
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, name)));

    private GameProcess.Result Run(string workDir, params string[] args) =>
        GameProcess.Run(GameProcess.OnVirtualDisplay(workDir, args), TimeSpan.FromMinutes(8), output.WriteLine, keepChars: 6000);
}
