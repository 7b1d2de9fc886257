using Knockabout.Desktop.Backend;
using Knockabout.Desktop.Cli;
using Knockabout.Engine;
using Knockabout.Game.Replay;

namespace Knockabout.Desktop;

// Clips of plays: SAVE CLIP on the result window, and --clip from the command line.
public sealed partial class DesktopRunner
{
    /// <summary>The folder in the data folder that SAVE CLIP writes into.</summary>
    public const string ClipFolder = "clips";

    // The window of --clip: the recorded screen's size (a throw aims through the screen's shape, so the
    // replay must see the one it was played on), silent.
    private GameOptions ClipWindow(PlayRecording play)
    {
        var screen = play.frames.StartScreen;
        bool usable = screen.X >= 160 && screen.Y >= 120 && screen.X <= 16384 && screen.Y <= 16384;
        return _options with
        {
            Width = usable ? (int)screen.X : _options.Width,
            Height = usable ? (int)screen.Y : _options.Height,
            Mute = true,
            Fullscreen = false,
        };
    }

    private int ClipFromCommandLine(GameHost host, RaylibRenderer renderer, PlayRecording play, string path)
    {
        try
        {
            var made = ClipMaker.Make(host, renderer, ReplayDirector.Of(host)!, play, path, finish: false);
            Report(made);
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"--clip: could not write the clip '{path}': {ex.Message}");
            return 1;
        }
        catch (InvalidDataException ex)
        {
            _log.Error($"--clip: '{_options.ClipReplay}': {ex.Message}");
            return CommandLine.BadUsage;
        }
        catch (OperationCanceledException ex)
        {
            _log.Warning($"--clip: no clip made: {ex.Message}");
            return 1;
        }
    }

    // SAVE CLIP: the last play replayed into a dated file in the clips folder; the replay runs to its end,
    // so its result is on screen again afterwards, as after REPLAY.
    private void MakeClip(GameHost host, RaylibRenderer renderer, ScreenshotNotices notices)
    {
        var director = ReplayDirector.Of(host);
        if (director?.Last is not { } play || !director.CanReplay)
        {
            notices.Show("No play to clip yet");
            return;
        }
        var folder = Path.Combine(_dataFolder, ClipFolder);
        ClearUnfinished(folder);
        var path = ClipRequests.DatedPath(folder, play.level, DateTime.Now);
        if (director.Replay() is { } refused)
        {
            notices.Show(refused);
            return;
        }
        try
        {
            var made = ClipMaker.Make(host, renderer, director, play, path, finish: true);
            Report(made);
            ClipRequests.Of(host)?.Made(play, path);
            notices.Show($"Clip saved: {Path.GetFileName(path)}");
        }
        catch (OperationCanceledException ex)
        {
            _log.Info($"No clip made: {ex.Message}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
        {
            _log.Warning($"Could not save the clip: {ex.Message}");
            notices.Show("Could not save the clip");
        }
    }

    // What a game killed while writing a clip left behind (a clip is written beside its place, then renamed).
    private void ClearUnfinished(string folder)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var part in Directory.GetFiles(folder, "*" + ClipMaker.UnfinishedSuffix))
        {
            try
            {
                File.Delete(part);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"Could not remove the unfinished clip {part}: {ex.Message}");
            }
        }
    }

    private void Report(ClipMaker.Result made) =>
        _log.Info($"Clip saved: {made.Path} ({made.Pictures} pictures, {made.ClipWidth}x{made.ClipHeight}, {made.Seconds:0.00} s, " +
                  $"{made.Bytes / 1024.0:0} KB, made in {made.Milliseconds:0} ms, {made.WriteMilliseconds:0} ms of it writing the GIF)");
}
