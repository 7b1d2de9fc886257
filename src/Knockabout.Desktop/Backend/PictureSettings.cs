using Knockabout.Desktop.Cli;
using Knockabout.Engine;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Services;
using Knockabout.Engine.Storage;
using Knockabout.Game.Core;
using Raylib_cs;

namespace Knockabout.Desktop.Backend;

/// <summary>
/// The player's picture settings on the desktop: read from their file at start-up (where the command line
/// does not say otherwise for the run), and applied to the window and the renderer then and whenever the
/// settings window changes one, between frames.
/// </summary>
public static class PictureSettings
{
    /// <summary>
    /// The settings kept in <paramref name="dataFolder"/>; a file that cannot be read is set aside and the defaults
    /// used. Read only, changes last the run and the file is left to the game that holds the folder.
    /// </summary>
    public static PlayerSettings Open(string dataFolder, Log log, bool readOnly = false) =>
        new(new JsonFileStore(Path.Combine(dataFolder, PlayerSettings.FileName), log, readOnly: readOnly)) { QualityLevels = RenderQuality.LevelNames };

    /// <summary>
    /// The options of this run with the saved settings filled in where the command line gave none:
    /// the quality level, full screen and the window's size.
    /// </summary>
    public static GameOptions WithSaved(GameOptions options, IReadOnlyList<string> args, PlayerSettings settings)
    {
        bool Given(string flag) => args.Contains(flag, StringComparer.Ordinal);
        var o = options;
        if (!Given("--quality") && settings.Quality is { } quality) o = o with { Quality = quality };
        if (!Given("--fullscreen") && settings.Fullscreen is { } full) o = o with { Fullscreen = full };
        if (!Given("--width") && !Given("--height") && settings.WindowSize is { } size) o = o with { Width = size.Width, Height = size.Height };
        return o;
    }

    /// <summary>
    /// Puts the settings in force: the quality level (from the table the window was made with), full
    /// screen, the window's size when windowed, and vertical sync or the frame cap. Between frames only.
    /// At start-up the window was made with the saved quality, size and screen already, unless the
    /// command line asked otherwise for this run: then only the frame rate is left to set.
    /// </summary>
    public static void Apply(PlayerSettings settings, GameHost host, RaylibWindow window, bool startUp = false)
    {
        ApplyFrameRate(settings.FrameCap);
        if (startUp) return;
        if (settings.Quality is { } name && host.Services.TryGet<QualitySettings>() is { } q)
        {
            for (int i = 0; i < q.Levels.Count; i++)
                if (string.Equals(q.Levels[i].Name, name, StringComparison.OrdinalIgnoreCase) && q.CurrentLevel != i) q.SetQualityLevel(i);
        }
        if (settings.Fullscreen is { } full && full != window.FullScreen) window.ToggleFullscreen();
        if (!window.FullScreen && settings.WindowSize is { } size && (size.Width != window.Width || size.Height != window.Height))
            window.SetSize(size.Width, size.Height);
    }

    private static void ApplyFrameRate(int cap)
    {
        if (cap == 0)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(0);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(Math.Max(cap, 0));
        }
    }

    /// <summary>What the log says of the settings in force.</summary>
    public static string Describe(PlayerSettings s) =>
        $"Settings: quality {s.Quality ?? "as the machine chose"}, render scale {s.RenderScalePercent}%, " +
        $"full screen {(s.Fullscreen is { } f ? (f ? "on" : "off") : "as asked")}, " +
        $"window {(s.WindowSize is { } w ? $"{w.Width}x{w.Height}" : "as asked")}, frame rate {PlayerSettings.FrameCapName(s.FrameCap).ToLowerInvariant()}, " +
        $"blood {s.Blood.ToString().ToLowerInvariant()}, calm camera {(s.CalmCamera ? "on" : "off")}";
}
