namespace Knockabout.Engine.Diagnostics;

/// <summary>Appends lines to a log file, flushed after each line so a crash keeps what came before it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        FilePath = path;
    }

    public string FilePath { get; }

    public void Write(in LogLine line)
    {
        // Formatted on the stack: a game that logs every hit makes no string for it.
        var now = DateTime.Now;
        Span<char> buffer = stackalloc char[512];
        if (buffer.TryWrite($"{now:HH:mm:ss.fff} {Log.Prefix(line.Level)} {line.Text}", out int n)) _writer.WriteLine(buffer[..n]);
        else _writer.WriteLine($"{now:HH:mm:ss.fff} {Log.Prefix(line.Level)} {line.Text}");
    }

    public void Dispose() => _writer.Dispose();
}
