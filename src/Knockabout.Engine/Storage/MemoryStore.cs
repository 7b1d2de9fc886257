namespace Knockabout.Engine.Storage;

/// <summary>A store that lives in memory only: the tests' store.</summary>
public sealed class MemoryStore : IKeyValueStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public MemoryStore()
    {
    }

    public MemoryStore(IEnumerable<KeyValuePair<string, int>> values)
    {
        foreach (var kv in values) _values[kv.Key] = kv.Value;
    }

    public bool IsDirty { get; private set; }

    /// <summary>How many times <see cref="Commit"/> found changes to write.</summary>
    public int Commits { get; private set; }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Same rule as the file store: setting what is already there is not a change.
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count > 0) IsDirty = true;
        _values.Clear();
    }

    public void Commit()
    {
        if (!IsDirty) return;
        IsDirty = false;
        Commits++;
    }

    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(_values, StringComparer.Ordinal);
}
