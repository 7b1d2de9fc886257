namespace Knockabout.Engine.Diagnostics;

/// <summary>Keeps every line in memory so tests can assert the exact texts.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogLine> _lines = new();

    public IReadOnlyList<LogLine> Lines => _lines;

    public void Write(in LogLine line) => _lines.Add(line);

    public void Clear() => _lines.Clear();

    /// <summary>How many lines carry exactly this text (any level).</summary>
    public int Count(string text)
    {
        int n = 0;
        foreach (var l in _lines)
            if (l.Text == text) n++;
        return n;
    }

    public bool Contains(string text) => Count(text) > 0;

    public IEnumerable<string> Texts(LogLevel level) => _lines.Where(l => l.Level == level).Select(l => l.Text);
}
