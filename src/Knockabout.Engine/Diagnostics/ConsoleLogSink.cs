namespace Knockabout.Engine.Diagnostics;

/// <summary>Writes lines to standard output (errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogLine line)
    {
        var w = line.Level == LogLevel.Error ? Console.Error : Console.Out;
        w.WriteLine($"{Log.Prefix(line.Level)} {line.Text}");
    }
}
