using System.Globalization;
using System.Numerics;
using Knockabout.Engine.Input;

namespace Knockabout.Desktop.Cli;

/// <summary>
/// Reads input scripts. One command a line: <c>&lt;frame&gt; tap X Y</c>, <c>&lt;frame&gt; key NAME</c>
/// or <c>&lt;frame&gt; click "Label"</c>. Blank lines and lines starting with # are skipped.
/// </summary>
public static class InputScript
{
    public static List<InputCommand> Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"{path}: cannot read the input script: {ex.Message}", ex);
        }
        return Parse(text, path);
    }

    public static List<InputCommand> Parse(string text, string fileName)
    {
        var list = new List<InputCommand>();
        var lines = text.Split('\n');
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
                throw new InputScriptException($"{fileName}:{n + 1}: {ex.Message} in \"{line}\"");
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
            throw new FormatException($"'{line[..space]}' is not a frame number (1 or more)");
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
                if (args.Length == 0 || args.Contains(' ') || !Enum.TryParse<Key>(args, ignoreCase: true, out var key) ||
                    key == Key.None || !Enum.IsDefined(key) || int.TryParse(args, out _))
                    throw new FormatException($"'{args}' is not a key name (e.g. Space, Escape, F2, A)");
                return new InputCommand(frame, InputCommandKind.Key, Key: key, Line: lineNumber);
            case "click":
                if (args.Length < 2 || args[0] != '"' || args[^1] != '"')
                    throw new FormatException("click needs a button label in double quotes");
                var label = args[1..^1];
                if (label.Length == 0 || label.Contains('"')) throw new FormatException("click needs a non-empty label without quotes inside");
                return new InputCommand(frame, InputCommandKind.Click, Label: label, Line: lineNumber);
            default:
                throw new FormatException($"unknown command '{verb}' (tap, key or click)");
        }
    }
}
