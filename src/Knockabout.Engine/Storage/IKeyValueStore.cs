namespace Knockabout.Engine.Storage;

/// <summary>
/// The persistent integer store: values by exact, case-sensitive key. Setting a value only changes the
/// store in memory; <see cref="Commit"/> makes it last. The host commits at the end of every frame in
/// which something changed, and when the run ends.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);

    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent.</summary>
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    void DeleteKey(string key);

    /// <summary>Erases every key.</summary>
    void DeleteAll();

    /// <summary>The keys present, in no promised order.</summary>
    IReadOnlyCollection<string> Keys { get; }

    /// <summary>Changes were made since the last commit.</summary>
    bool IsDirty { get; }

    /// <summary>Writes the changes to lasting storage (nothing to do for a store in memory).</summary>
    void Commit();
}
