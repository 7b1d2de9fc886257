/*
 * Turns the raw argument array into one of three results: options to run with, text to print with
 * code 0, or an error message. Parse declares the options, lets the library read them, and stops
 * at the first stage that fails: syntax and number errors, then help or version, then the weapon
 * lookup, then Check. The number readers WholeNumber, Seed and Seconds run inside the library's
 * parse and only judge the form of a number, while Check judges ranges and combinations on the
 * finished GameOptions. The class keeps no state between calls, but it does look at the disk for
 * the input script and at the shared catalogue for weapons.
 */
using System.CommandLine;
using System.Reflection;
using System.Globalization;
using System.CommandLine.Help;
using System.CommandLine.Parsing;

namespace Knockabout.Desktop.Cli;

/// <summary>The game's command line: option definitions, parsing and the checks the parser cannot make.</summary>
public static class CommandLine
{
    /// <summary>
    /// Differs from the 0 that the help and version outcomes carry, so a calling script can tell
    /// them apart.
    /// </summary>
    public const int BadUsage = 2;

    public static ParseOutcome Parse(string[] args)
    {
        // These locals are also the keys for GetValue further down. Number and text options are
        // nullable so that "not given" stays distinct from any value; the bool ones are plain
        // switches, false when absent.
        var scene = new Option<string?>("--scene") { Description = "Scene to start in, by number or name", HelpName = "number|name" };
        var headless = new Option<bool>("--headless") { Description = "No window and no audio device; fixed 1/60 s frames as fast as possible" };
        var frames = new Option<int?>("--frames") { Description = "Quit after n frames (exit code 0)", HelpName = "n", CustomParser = r => WholeNumber(r, "--frames") };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG screenshot after the last frame", HelpName = "file" };
        var autoplay = new Option<bool>("--autoplay") { Description = "A bot clicks at the target whenever throwing is open" };
        var input = new Option<string?>("--input") { Description = "Replay scripted input from a file", HelpName = "file" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep saves and screenshots in this folder", HelpName = "dir" };
        var log = new Option<string?>("--log") { Description = "Also write the log to this file", HelpName = "file" };
        var seed = new Option<ulong?>("--seed") { Description = "Seed of the random numbers", HelpName = "n", CustomParser = Seed };
        var width = new Option<int?>("--width") { Description = "Window width in pixels (default 1280)", HelpName = "px", CustomParser = r => WholeNumber(r, "--width") };
        var height = new Option<int?>("--height") { Description = "Window height in pixels (default 720)", HelpName = "px", CustomParser = r => WholeNumber(r, "--height") };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen (F11 toggles)" };
        var mute = new Option<bool>("--mute") { Description = "No sound" };
        var step = new Option<double?>("--step") { Description = "Count every frame as this many seconds, also in a window (repeatable runs)", HelpName = "seconds", CustomParser = Seconds };
        var replay = new Option<string?>("--replay") { Description = "Watch a saved replay (with --headless: play it again and print how it went)", HelpName = "file" };
        var profile = new Option<bool>("--profile") { Description = "Time every drawing pass (the GPU finished after each) and print the breakdown at the end" };
        // The level names in this text are written by hand, while Check asks RenderQuality, so a
        // change to the levels must be repeated here.
        var quality = new Option<string?>("--quality") { Description = "Start at this graphics quality level (Low, Software, Medium, High) instead of the one that fits the machine", HelpName = "level" };
        var clutter = new Option<int?>("--clutter") { Description = "Scatter n thrown objects about the level (frame-time measurements)", HelpName = "n", CustomParser = r => WholeNumber(r, "--clutter") };
        var weapon = new Option<string?>("--weapon") { Description = "Throw this weapon in this run (catalogue id or name); the save is not changed", HelpName = "id|name" };

        // An option works only if it is listed here: the parser refuses one it was not given as
        // unknown. A new option therefore needs its declaration, a place in this list and a line
        // in the GameOptions initializer below.
        var root = new RootCommand("Knockabout: throw things at the boss.")
        {
            scene, headless, frames, screenshot, autoplay, input, dataDir, log, seed, width, height, fullscreen, mute, step, clutter, profile, quality, weapon, replay,
        };

        ParseResult result = root.Parse(args);
        // All syntax errors are reported together, one per line. This must come before any
        // GetValue, because a number reader that failed has returned null, which would otherwise
        // pass for "not given".
        if (result.Errors.Count > 0)
            return ParseOutcome.Fail(string.Join(Environment.NewLine, result.Errors.Select(e => e.Message)) + Environment.NewLine + "Try --help.");

        // The parser's own version option would print the entry assembly's version: a test host's under test.
        if (result.Action is not null && result.Action.GetType().Name == "VersionOptionAction")
            return new ParseOutcome(null, GameVersion, 0);
        if (result.Action is HelpAction)
        {
            // The help action writes to the configured output, so a StringWriter catches the text
            // and hands it to the caller instead of the console.
            var output = new StringWriter();
            result.InvocationConfiguration.Output = output;
            result.Invoke();
            return new ParseOutcome(null, output.ToString(), 0);
        }

        // Stays null when --weapon is absent, which GameOptions takes as the saved weapon. A name
        // that matches nothing ends in an error rather than falling back to that.
        int? weaponId = null;
        if (result.GetValue(weapon) is { } w)
        {
            weaponId = ResolveWeapon(w);
            if (weaponId is null)
            {
                var known = string.Join(", ", Knockabout.Content.Data.Catalogue.Shared.itemsList.OrderBy(i => i.itemID).Select(i => $"{i.itemID} {i.itemName}"));
                return ParseOutcome.Fail($"--weapon: no weapon '{w}' (there are: {known})." + Environment.NewLine + "Try --help.");
            }
        }

        // Defaults for width, height and clutter are applied here because their options yield null
        // when absent; 1280 and 720 also stand in the help texts and in GameOptions. RenderScale,
        // ClipReplay and ClipOut have no option and keep their null.
        var o = new GameOptions
        {
            Scene = result.GetValue(scene),
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            Screenshot = result.GetValue(screenshot),
            Autoplay = result.GetValue(autoplay),
            InputFile = result.GetValue(input),
            DataDir = result.GetValue(dataDir),
            LogFile = result.GetValue(log),
            Seed = result.GetValue(seed),
            Width = result.GetValue(width) ?? 1280,
            Height = result.GetValue(height) ?? 720,
            Fullscreen = result.GetValue(fullscreen),
            Mute = result.GetValue(mute),
            Step = result.GetValue(step),
            Clutter = result.GetValue(clutter) ?? 0,
            Profile = result.GetValue(profile),
            Quality = result.GetValue(quality),
            Weapon = weaponId,
            ReplayFile = result.GetValue(replay),
        };
        var problem = Check(o);
        return problem is null ? ParseOutcome.Run(o) : ParseOutcome.Fail(problem + Environment.NewLine + "Try --help.");
    }

    /// <summary>The game's version, as the project file gives it (what --version prints).</summary>
    public static string GameVersion =>
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CommandLine).Assembly.GetName().Version?.ToString(3) ?? "unknown";

    /// <summary>A catalogue weapon by its id or (in any case) its name; null when there is none.</summary>
    public static int? ResolveWeapon(string idOrName)
    {
        var items = Knockabout.Content.Data.Catalogue.Shared.itemsList;
        var text = idOrName.Trim();
        // Text that parses as an integer is looked up by id only, with no second try by name. If
        // several items match, the first in list order wins.
        var item = int.TryParse(text, out var id)
            ? items.FirstOrDefault(i => i.itemID == id)
            : items.FirstOrDefault(i => string.Equals(i.itemName, text, StringComparison.OrdinalIgnoreCase));
        return item?.itemID;
    }

    /// <summary>
    /// Returns the first problem found, or null when the options can be used, so a user with two
    /// mistakes sees them one at a time.
    /// </summary>
    private static string? Check(GameOptions o)
    {
        // A null never matches a "less than" pattern, so an absent --frames passes.
        if (o.Frames is < 1) return $"--frames must be at least 1 (got {o.Frames}).";
        // Written as a negated range so that NaN, which the number reader accepts, is refused too:
        // every comparison with it is false. A step of 0.0167 passes, 0 and 0.2 do not.
        if (o.Step is { } st && !(st > 0 && st <= 0.1)) return $"--step must be more than 0 and at most 0.1 seconds (got {st}).";
        if (o.Profile && o.Headless) return "--profile times the drawing: it needs a window (not --headless).";
        if (o.Quality is not null && !Backend.RenderQuality.IsLevelName(o.Quality))
            return $"--quality: no level '{o.Quality}' (there are: {string.Join(", ", Backend.RenderQuality.LevelNames)}).";
        if (o.Clutter is < 0 or > 2000) return $"--clutter must be between 0 and 2000 (got {o.Clutter}).";
        if (o.Width is < 160 or > 16384) return $"--width must be between 160 and 16384 pixels (got {o.Width}).";
        if (o.Height is < 120 or > 16384) return $"--height must be between 120 and 16384 pixels (got {o.Height}).";
        if (o.Scene is not null && o.Scene.Trim().Length == 0) return "--scene needs a scene number or name.";
        if (o.Headless && o.Screenshot is not null) return "--screenshot needs a window; it cannot be used with --headless.";
        if (o.Headless && o.Fullscreen) return "--fullscreen cannot be used with --headless.";
        // Clutter is already 0 when not given, so an explicit --clutter 0 is let through beside
        // --replay.
        if (o.ReplayFile is not null && (o.Scene is not null || o.InputFile is not null || o.Autoplay || o.Weapon is not null || o.Clutter > 0))
            return "--replay plays its own level, weapon and input; it cannot be used with --scene, --input, --autoplay, --weapon or --clutter.";
        // Only the form of the path is checked in this loop; whether the file exists is asked for
        // --input alone.
        foreach (var (name, value) in new[] { ("--screenshot", o.Screenshot), ("--input", o.InputFile), ("--data-dir", o.DataDir), ("--log", o.LogFile), ("--replay", o.ReplayFile) })
            if (value is not null && (value.Length == 0 || value.IndexOfAny(Path.GetInvalidPathChars()) >= 0))
                return $"{name} needs a valid path (got '{value}').";
        // Asked before File.Exists, which is false for a directory and would lead to a misleading
        // "no such file".
        if (o.InputFile is not null && Directory.Exists(o.InputFile)) return $"--input: '{o.InputFile}' is a directory, not a file.";
        if (o.InputFile is not null && !File.Exists(o.InputFile)) return $"--input: no such file '{o.InputFile}'.";
        return null;
    }

    // The parser's own message for a bad number names a .NET type; these say what was wrong.
    private static int? WholeNumber(ArgumentResult r, string name)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Only digits with an optional leading sign are taken, whatever the system's language. A
        // value such as -5 passes here and is left to Check's ranges.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return n;
        // The second parse only picks the message: 3000000000 does not fit an int but fits a long,
        // so it is called too large, while "12x" fails both.
        r.AddError(long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
            ? $"{name}: '{Shorten(text)}' is too large a number."
            : $"{name}: '{Shorten(text)}' is not a whole number.");
        return null;
    }

    private static ulong? Seed(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // NumberStyles.None allows digits alone, so "-1", "+1" and "1 000" are all refused.
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return n;
        r.AddError($"--seed: '{Shorten(text)}' is not a whole number from 0 to {ulong.MaxValue}.");
        return null;
    }

    private static double? Seconds(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // The invariant culture makes the point the decimal sign everywhere. Exponents work too:
        // "1e-2" gives 0.01.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n)) return n;
        r.AddError($"--step: '{Shorten(text)}' is not a number of seconds.");
        return null;
    }

    /// <summary>
    /// Keeps an error message readable when the argument is huge: 41 characters become the first 40
    /// and three dots.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
