using System.Globalization;
using System.Numerics;
using System.Text;
using Knockabout.Engine.Input;
using Knockabout.Engine.Storage;

namespace Knockabout.Desktop.Cli;

/// <summary>
/// Reads input scripts. One command a line: <c>&lt;frame&gt; tap X Y</c>, <c>&lt;frame&gt; key NAME</c>,
/// <c>&lt;frame&gt; click "Label"</c>, <c>&lt;frame&gt; pad BUTTON</c> (a controller button, or
/// <c>connect</c> / <c>disconnect</c>) or <c>&lt;frame&gt; stick X Y</c> (the left stick's lean, -1 to 1). Blank lines and lines starting with # are skipped; lines end with
/// LF, CRLF or CR alone.
/// </summary>
public static class InputScript
{
    /// <summary>How much of a bad line an error message quotes.</summary>
    public const int QuotedLineLength = 80;

    public static List<InputCommand> Load(string path)
    {
        string text;
        try
        {
            // Regular files only, and of a sane size: a pipe would hang the game, /dev/zero fill memory.
            text = Encoding.UTF8.GetString(RegularFile.ReadAllBytes(path));
        }
        catch (UnsuitableFileException ex)
        {
            throw new InputScriptException($"--input: '{path}' {RegularFile.Describe(ex.Kind)}", ex);
        }
        catch (FileNotFoundException ex)
        {
            throw new InputScriptException($"--input: no such file '{path}'", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"{path}: cannot read the input script: {ex.Message}", ex);
        }
        // A byte order mark from an editor is not part of the first command.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return Parse(text, path);
    }

    /// <summary>A line as an error message quotes it: cut to a readable length.</summary>
    public static string Quote(string line) =>
        line.Length <= QuotedLineLength ? line : line[..QuotedLineLength] + "...";

    public static List<InputCommand> Parse(string text, string fileName)
    {
        var list = new List<InputCommand>();
        // Unix, Windows and old Mac line endings alike (CRLF first, so it counts as one ending).
        var lines = text.Split(["\r\n", "\r", "\n"], StringSplitOptions.None);
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            try
            {
                list.Add(ParseLine(line, n + 1));
            }
            catch (FormatException ex)
            {
                throw new InputScriptException($"{fileName}:{n + 1}: {ex.Message} in \"{Quote(line)}\"");
            }
        }
        list.Sort((a, b) => a.Frame.CompareTo(b.Frame));
        return list;
    }

    private static InputCommand ParseLine(string line, int lineNumber)
    {
        int space = line.IndexOf(' ');
        if (space < 0) throw new FormatException("expected '<frame> <command> ...'");
        if (!long.TryParse(line.AsSpan(0, space), NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            throw new FormatException($"'{Quote(line[..space])}' is not a frame number (1 or more)");
        var rest = line[(space + 1)..].TrimStart();
        int space2 = rest.IndexOf(' ');
        var verb = space2 < 0 ? rest : rest[..space2];
        var args = space2 < 0 ? "" : rest[(space2 + 1)..].Trim();
        switch (verb.ToLowerInvariant())
        {
            case "tap":
            {
                var parts = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 2 ||
                    !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ||
                    !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) ||
                    !float.IsFinite(x) || !float.IsFinite(y))
                    throw new FormatException("tap needs two numbers, X and Y in pixels");
                return new InputCommand(frame, InputCommandKind.Tap, new Vector2(x, y), Line: lineNumber);
            }
            case "key":
                // One name only: the enum parser would also take "A,P" (a combination) or a number.
                if (!IsName(args) || !Enum.TryParse<Key>(args, ignoreCase: true, out var key) ||
                    key == Key.None || !Enum.IsDefined(key))
                    throw new FormatException($"'{Quote(args)}' is not a key name (e.g. Space, Escape, F2, A)");
                return new InputCommand(frame, InputCommandKind.Key, Key: key, Line: lineNumber);
            case "click":
                if (args.Length < 2 || args[0] != '"' || args[^1] != '"')
                    throw new FormatException("click needs a button label in double quotes");
                var label = args[1..^1];
                if (label.Length == 0 || label.Contains('"')) throw new FormatException("click needs a non-empty label without quotes inside");
                return new InputCommand(frame, InputCommandKind.Click, Label: label, Line: lineNumber);
            case "pad":
                switch (args.ToLowerInvariant())
                {
                    case "connect": return new InputCommand(frame, InputCommandKind.PadConnect, Line: lineNumber);
                    case "disconnect": return new InputCommand(frame, InputCommandKind.PadDisconnect, Line: lineNumber);
                }
                if (PadButton(args) is not { } button)
                    throw new FormatException($"'{Quote(args)}' is not a controller button (A, B, X, Y, LB, RB, Start, Select, Up, Down, Left, Right, connect or disconnect)");
                return new InputCommand(frame, InputCommandKind.Pad, Key: button, Line: lineNumber);
            case "stick":
            {
                var parts = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 2 ||
                    !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ||
                    !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) ||
                    !(x is >= -1 and <= 1) || !(y is >= -1 and <= 1))
                    throw new FormatException("stick needs two numbers from -1 to 1, X (right) and Y (down)");
                return new InputCommand(frame, InputCommandKind.Stick, new Vector2(x, y), Line: lineNumber);
            }
            default:
                throw new FormatException($"unknown command '{Quote(verb)}' (tap, key, click, pad or stick)");
        }
    }

    /// <summary>A controller button by the name a script gives it (the south button is A, as most pads print it).</summary>
    public static Key? PadButton(string name) => name.ToLowerInvariant() switch
    {
        "a" or "south" => Key.PadSouth,
        "b" or "east" => Key.PadEast,
        "x" or "west" => Key.PadWest,
        "y" or "north" => Key.PadNorth,
        "lb" or "leftshoulder" => Key.PadLeftShoulder,
        "rb" or "rightshoulder" => Key.PadRightShoulder,
        "start" => Key.PadStart,
        "select" or "back" => Key.PadSelect,
        "up" => Key.PadUp,
        "down" => Key.PadDown,
        "left" => Key.PadLeft,
        "right" => Key.PadRight,
        _ => null,
    };

    private static bool IsName(string text)
    {
        if (text.Length == 0 || !char.IsAsciiLetter(text[0])) return false;
        foreach (var ch in text)
            if (!char.IsAsciiLetterOrDigit(ch)) return false;
        return true;
    }
}
