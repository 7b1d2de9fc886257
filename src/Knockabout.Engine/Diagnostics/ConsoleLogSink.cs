namespace Knockabout.Engine.Diagnostics;

/// <summary>Writes lines to standard output (errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogLine line)
    {
        var w = line.Level == LogLevel.Error ? Console.Error : Console.Out;
        // Formatted on the stack: a game that logs every hit makes no string for it.
        Span<char> buffer = stackalloc char[512];
        if (buffer.TryWrite($"{Log.Prefix(line.Level)} {line.Text}", out int n)) w.WriteLine(buffer[..n]);
        else w.WriteLine($"{Log.Prefix(line.Level)} {line.Text}");
    }
}
