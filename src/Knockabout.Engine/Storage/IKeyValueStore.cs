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

    /// <summary>Sets a value; setting the value a key already holds is not a change (the store stays clean).</summary>
    void SetInt(string key, int value);

    /// <summary>Removes a key; removing a key that is present is a change, an absent one is not.</summary>
    void DeleteKey(string key);

    /// <summary>Erases every key (a change only when there were keys).</summary>
    void DeleteAll();

    /// <summary>The keys present, in no promised order.</summary>
    IReadOnlyCollection<string> Keys { get; }

    /// <summary>Changes were made since the last commit.</summary>
    bool IsDirty { get; }

    /// <summary>Writes the changes to lasting storage (nothing to do for a store in memory).</summary>
    void Commit();
}
