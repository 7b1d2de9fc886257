using System.Text.Json.Nodes;
using Knockabout.Desktop.Cli;
using Knockabout.Game.Replay;
using Knockabout.TestSupport;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing.Processors.Quantization;
using Xunit.Abstractions;

namespace Knockabout.Desktop.Tests;

/// <summary>
/// Clips of a play: SAVE CLIP on the result window and --clip from the command line make an animated GIF
/// of the replay's slow-motion moment, with the pictures the moment plans and the play as it was on
/// screen; a replay that cannot be played, or no display, is refused with exit code 2.
/// </summary>
[Collection("GameState")]
public sealed class ClipTests(ITestOutputHelper output)
{
    // A short City play: the bot throws fuel cans, which knock him over within seconds.
    private static readonly string[] Play =
        ["--autoplay", "--scene", "City", "--seed", "4", "--weapon", "FuelCan", "--step", "0.0166667", "--width", "480", "--height", "270", "--mute"];

    [Fact]
    public void SAVE_CLIP_and_the_command_line_make_the_moment_of_a_play_as_the_window_showed_it()
    {
        if (!XvfbAvailable()) return;
        var dir = Directory.CreateTempSubdirectory("knockabout-clip").FullName;
        // Once the result is up: SAVE REPLAY, then SAVE CLIP, again and again (the bot would go on to RESTART).
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllLines(script, Enumerable.Range(300, 200).Select(f => f % 2 == 0 ? $"{f} click \"SAVE REPLAY\"" : $"{f} click \"SAVE CLIP\""));
        var data = Path.Combine(dir, "data");
        var (code, log) = Run(dir, [.. Play, "--frames", "520", "--input", script, "--data-dir", data]);
        Assert.True(code == 0, $"exit code {code}\n{log}");
        // Pressed again for the same play, SAVE CLIP keeps the clip it made.
        var clips = Directory.GetFiles(Path.Combine(data, "clips"));
        var inGame = Assert.Single(clips);
        Assert.Matches(@"^\d{8}-\d{6}-City\.gif$", Path.GetFileName(inGame));
        var replay = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays")));
        var moment = ClipMoment.Choose(ReplayFile.Load(replay))!;
        Assert.True(moment.Pictures.Count > 20, $"{moment.Pictures.Count} pictures");

        // The same replay from the command line, in a process of its own.
        var fromFile = Path.Combine(dir, "out", "moment.gif");
        (code, log) = Run(dir, "--clip", replay, fromFile);
        Assert.True(code == 0, $"exit code {code}\n{log}");
        Assert.Contains($"Clip saved: {fromFile} ({moment.Pictures.Count} pictures, 480x270", log);

        // The play on screen once the moment's first frame had been played.
        var shot = Path.Combine(dir, "first.png");
        (code, log) = Run(dir, [.. Play, "--frames", moment.Pictures[0].Frame.ToString(), "--screenshot", shot, "--data-dir", Path.Combine(dir, "again")]);
        Assert.True(code == 0, $"exit code {code}\n{log}");
        var screen = PngImage.Load(shot);
        // What a palette of 256 colours alone loses of the window's picture.
        double palette;
        using (var window = Image.Load<Rgba32>(shot))
        using (var paletted = new MemoryStream())
        {
            window.SaveAsGif(paletted, new GifEncoder { Quantizer = new OctreeQuantizer(new QuantizerOptions { Dither = null }) });
            paletted.Position = 0;
            using var back = Image.Load<Rgba32>(paletted);
            palette = MeanError(back.Frames.RootFrame, screen);
        }

        foreach (var file in new[] { inGame, fromFile })
        {
            using var gif = Image.Load<Rgba32>(file);
            Assert.Equal((480, 270), (gif.Width, gif.Height));
            Assert.Equal(moment.Pictures.Count, gif.Frames.Count);
            var delays = Enumerable.Range(0, gif.Frames.Count).Select(i => gif.Frames[i].Metadata.GetGifMetadata().FrameDelay);
            Assert.Equal(Enumerable.Range(0, moment.Pictures.Count).Select(moment.Centiseconds), delays);
            Assert.Equal(0, gif.Metadata.GetGifMetadata().RepeatCount);

            // Within what the palette loses, and a little for the clip's smoothed edges (the window draws
            // without multisampling here); the last picture, of another moment, is far off.
            double first = MeanError(gif.Frames[0], screen), last = MeanError(gif.Frames[^1], screen);
            output.WriteLine($"{Path.GetFileName(file)}: mean error {first:0.00} against the window (the palette alone {palette:0.00}), {last:0.00} for its last picture");
            Assert.True(first < palette + 4, $"the clip's first picture is {first:0.00} off the window's, the palette alone {palette:0.00}");
            Assert.True(last > first * 2, $"the last picture ({last:0.00}) is as close as the first ({first:0.00})");
        }
    }

    [Theory]
    [InlineData("missing", "Could not find file")]
    [InlineData("damaged", "not a readable replay")]
    [InlineData("other content version", "made by another version of the game (content version")]
    public void A_replay_that_cannot_be_played_makes_no_clip_and_exits_with_code_2(string damage, string message)
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-clip-bad").FullName;
        var file = Path.Combine(dir, "bad.json");
        var good = ReplayFile.ToJson(BotPlay());
        switch (damage)
        {
            case "damaged": File.WriteAllText(file, good[..(good.Length / 2)]); break;
            case "other content version":
                var node = JsonNode.Parse(good)!;
                node["contentVersion"] = Knockabout.Game.Core.ContentVersion.Current + 1;
                File.WriteAllText(file, node.ToJsonString());
                break;
        }
        var gif = Path.Combine(dir, "clip.gif");
        // Refused before any window opens, so no display is needed to say so.
        var (code, log) = GameProcess.Run(GameProcess.Direct("--clip", file, gif), TimeSpan.FromMinutes(2), output.WriteLine);
        Assert.True(code == 2, $"exit code {code}\n{log}");
        Assert.Contains($"--clip: '{file}'", log);
        Assert.Contains(message, log);
        Assert.False(File.Exists(gif));
    }

    [Theory]
    [InlineData(":987", "the X display ':987' does not answer")]
    [InlineData("", "DISPLAY is not set")]
    public void Without_a_display_a_clip_is_refused_with_code_2(string display, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("knockabout-clip-nodisplay").FullName;
        var file = ReplayFile.Save(BotPlay(), dir, DateTime.Now);
        var psi = GameProcess.Direct("--clip", file, Path.Combine(dir, "clip.gif"));
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var (code, log) = GameProcess.Run(psi, TimeSpan.FromMinutes(2), output.WriteLine);
        Assert.True(code == 2, $"exit code {code}\n{log}");
        Assert.Contains("--clip needs a window or a virtual display: Could not open the game window: " + expected, log);
        Assert.False(File.Exists(Path.Combine(dir, "clip.gif")));
    }

    [Theory]
    [InlineData("--clip r.json", "--clip")]
    [InlineData("--clip r.json out.gif --headless", "--clip draws the clip: it needs a window or a virtual display")]
    [InlineData("--clip r.json out.gif --replay r.json", "--clip makes a clip of its replay and quits")]
    [InlineData("--clip r.json out.gif --scene 1", "cannot be used with --replay, --scene, --input")]
    [InlineData("--clip r.json out.gif --frames 9", "--clip makes a clip of its replay and quits")]
    [InlineData("--clip r.json /tmp", "--clip: '/tmp' is a directory; give the clip's file name")]
    public void Bad_clip_options_exit_with_code_2_and_say_why(string line, string expected)
    {
        var o = CommandLine.Parse(line.Split(' '));
        Assert.False(o.ShouldRun);
        Assert.Equal(2, o.ExitCode);
        Assert.Contains(expected, o.Message);
    }

    [Fact]
    public void A_clip_takes_its_replay_and_its_file_from_the_command_line()
    {
        var o = CommandLine.Parse(["--clip", "plays/a.json", "clips/a.gif", "--data-dir", "d"]);
        Assert.True(o.ShouldRun, o.Message);
        Assert.Equal(("plays/a.json", "clips/a.gif"), (o.Options!.ClipReplay, o.Options.ClipOut));
    }

    // A City play by the bot, recorded in this process (good enough to be refused: it is never played).
    private static PlayRecording BotPlay()
    {
        var run = new ReplayTests.TracedRun(4);
        run.Host.Start(1);
        run.PlayUntilRecorded(1);
        return run.Director.Last!;
    }

    // Mean difference of the colour channels over the picture.
    private static double MeanError(ImageFrame<Rgba32> frame, PngImage png)
    {
        Assert.Equal((frame.Width, frame.Height), (png.Width, png.Height));
        long sum = 0;
        frame.ProcessPixelRows(rows =>
        {
            for (int y = 0; y < rows.Height; y++)
            {
                var row = rows.GetRowSpan(y);
                for (int x = 0; x < row.Length; x++)
                {
                    int i = (y * png.Width + x) * 4;
                    sum += Math.Abs(row[x].R - png.Rgba[i]) + Math.Abs(row[x].G - png.Rgba[i + 1]) + Math.Abs(row[x].B - png.Rgba[i + 2]);
                }
            }
        });
        return sum / (3.0 * frame.Width * frame.Height);
    }

    private static bool XvfbAvailable() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "xvfb-run")));

    private GameProcess.Result Run(string workDir, params string[] args) =>
        GameProcess.Run(GameProcess.OnVirtualDisplay(workDir, args), TimeSpan.FromMinutes(5), output.WriteLine, keepChars: 6000);
}
