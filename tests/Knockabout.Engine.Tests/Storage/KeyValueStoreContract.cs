/*
 * Holds one set of tests for the key-value stores and runs it against MemoryStore and
 * JsonFileStore. The tests live in the abstract class and get their store from Create. The test
 * runner repeats the inherited tests for each concrete subclass, so another store joins by
 * overriding that one method. The file-backed subclass adds a reopen test, which only makes sense
 * for a store that outlives its object.
 */
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Storage;

namespace Knockabout.Engine.Tests.Storage;

/// <summary>
/// What every store promises, run against each store. The host commits whenever a store says it is
/// dirty, so a store that is dirty too often writes every frame and one that is dirty too seldom loses
/// a change: writing an unchanged value is not a change, removing a present key is.
/// </summary>
public abstract class KeyValueStoreContract
{
    /// <summary>A fresh, empty store.</summary>
    protected abstract IKeyValueStore Create();

    /// <summary>A store holding a=1 and b=2, committed, so it starts clean.</summary>
    private IKeyValueStore Committed()
    {
        var s = Create();
        s.SetInt("a", 1);
        s.SetInt("b", 2);
        s.Commit();
        // Checked here so that a dirty flag seen later can only come from the change under test.
        Assert.False(s.IsDirty);
        return s;
    }

    [Fact]
    public void A_fresh_store_is_empty_and_clean_and_answers_defaults()
    {
        var s = Create();
        Assert.Empty(s.Keys);
        Assert.False(s.IsDirty);
        Assert.False(s.HasKey("a"));
        Assert.Equal(0, s.GetInt("a"));
        Assert.Equal(-7, s.GetInt("a", -7));
        // Committing with nothing to save must be allowed and must leave the store clean.
        s.Commit();
        Assert.False(s.IsDirty);
    }

    /// <summary>
    /// The text selects a case in the switch below and the bool is the dirty flag expected after
    /// it. A new row needs a case of its own, or the switch throws.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "set a new key", true },
        { "set a key to another value", true },
        { "set a key to the value it holds", false },
        { "delete a present key", true },
        { "delete an absent key", false },
        { "delete all with keys present", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Only_real_changes_mark_the_store_dirty_and_a_commit_makes_it_clean(string change, bool dirty)
    {
        var s = Committed();
        switch (change)
        {
            case "set a new key": s.SetInt("c", 3); break;
            case "set a key to another value": s.SetInt("a", 5); break;
            case "set a key to the value it holds": s.SetInt("a", 1); break;
            case "delete a present key": s.DeleteKey("a"); break;
            case "delete an absent key": s.DeleteKey("zz"); break;
            case "delete all with keys present": s.DeleteAll(); break;
            default: throw new ArgumentException(change);
        }
        Assert.Equal(dirty, s.IsDirty);
        // Runs for the rows without a change too, so a commit must work on a clean store as well
        // as on a dirty one.
        s.Commit();
        Assert.False(s.IsDirty);
    }

    [Fact]
    public void Delete_all_of_an_empty_store_is_not_a_change()
    {
        // Needs a store without keys, so it starts from Create and not from Committed, whose two
        // keys would make the deletion a real change.
        var s = Create();
        s.DeleteAll();
        Assert.False(s.IsDirty);
    }

    [Fact]
    public void Deleting_a_key_removes_it_and_leaves_the_others()
    {
        var s = Committed();
        s.DeleteKey("a");
        Assert.False(s.HasKey("a"));
        Assert.Equal(9, s.GetInt("a", 9));
        Assert.Equal(new[] { "b" }, s.Keys.ToArray());
        Assert.Equal(2, s.GetInt("b"));
    }

    [Fact]
    public void Keys_are_exact_and_case_sensitive_and_a_null_key_is_refused()
    {
        var s = Create();
        s.SetInt("Coins", 1);
        s.SetInt("coins", 2);
        Assert.Equal(1, s.GetInt("Coins"));
        Assert.Equal(2, s.GetInt("coins"));
        Assert.False(s.HasKey("COINS"));
        // Sorted before comparing because the contract promises no order for Keys. Ordinal order
        // puts "Coins" first, as 'C' (67) comes before 'c' (99).
        Assert.Equal(new[] { "Coins", "coins" }, s.Keys.Order(StringComparer.Ordinal).ToArray());
        Assert.Throws<ArgumentNullException>(() => s.SetInt(null!, 1));
    }
}

public sealed class MemoryStoreContractTests : KeyValueStoreContract
{
    protected override IKeyValueStore Create() => new MemoryStore();
}

public sealed class JsonFileStoreContractTests : KeyValueStoreContract, IDisposable
{
    private readonly TempFolder _dir = new();

    /// <summary>
    /// The file name is fixed within the test's folder, so a first call finds nothing and starts
    /// empty, while a second call in the same test loads what the first store committed.
    /// </summary>
    protected override IKeyValueStore Create() => new JsonFileStore(_dir.File(JsonFileStore.DefaultFileName), new Log(new MemoryLogSink()));

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_deleted_key_stays_deleted_after_a_reopen()
    {
        var s = Create();
        s.SetInt("a", 1);
        s.SetInt("b", 2);
        s.Commit();
        // The first commit has already put "a" in the file, so the second must rewrite the file
        // without it; removing the key from memory alone would let it return on reopening.
        s.DeleteKey("a");
        s.Commit();
        var again = Create();
        Assert.False(again.HasKey("a"));
        Assert.Equal(2, again.GetInt("b"));
    }
}
