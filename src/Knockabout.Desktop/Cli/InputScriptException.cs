namespace Knockabout.Desktop.Cli;

/// <summary>An input script that cannot be read; the message names the file and the line.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
