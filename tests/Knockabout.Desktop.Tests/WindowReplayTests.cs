using Knockabout.Game.Replay;
using Xunit.Abstractions;
using Knockabout.TestSupport;

namespace Knockabout.Desktop.Tests;

/// <summary>
/// A saved play watched in a real window with --replay: the play is on screen under the REPLAY tag, and
/// the player's progress is not opened. Skipped where xvfb-run is missing.
/// </summary>
[Collection("GameState")]
public class WindowReplayTests(ITestOutputHelper output)
{
    [Fact]
    public void A_saved_replay_plays_in_a_window_under_its_REPLAY_tag()
    {
        if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "xvfb-run"))))
        {
            output.WriteLine("SKIPPED: xvfb-run is not installed, so the real-window test cannot run here.");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("knockabout-window-replay").FullName;
        var run = new ReplayTests.TracedRun(4);
        run.Host.Start(1);
        run.PlayUntilRecorded(1);
        var file = ReplayFile.Save(run.Director.Last!, Path.Combine(dir, "replays"), DateTime.Now);
        var shot = Path.Combine(dir, "replay.png");

        var (code, log) = Run(dir, "--replay", file, "--frames", "90", "--step", "0.0166667", "--mute", "--data-dir", dir, "--screenshot", shot);
        Assert.True(code == 0, $"exit code {code}\n{log}");
        Assert.Contains("Replay: City", log);
        Assert.DoesNotContain("ERROR", log);
        Assert.False(File.Exists(Path.Combine(dir, "progress.json")), "the replay opened the player's progress");

        // The tag's red at the bottom middle of the screen, and the level (not a blank screen) above it.
        var png = PngImage.Load(shot);
        int red = 0;
        for (int y = png.Height * 4 / 5; y < png.Height; y++)
            for (int x = png.Width / 4; x < png.Width * 3 / 4; x++)
            {
                int i = (y * png.Width + x) * 4;
                if (png.Rgba[i] > 170 && png.Rgba[i + 1] < 60 && png.Rgba[i + 2] < 70) red++;
            }
        Assert.True(red > 2000, $"{red} pixels of the REPLAY tag's red at the bottom");
        Assert.True(png.DistinctColours() > 200, "the level is not on the screen");
    }

    private GameProcess.Result Run(string workDir, params string[] args) =>
        GameProcess.Run(GameProcess.OnVirtualDisplay(workDir, args), TimeSpan.FromMinutes(5), output.WriteLine, keepChars: 6000);
}
