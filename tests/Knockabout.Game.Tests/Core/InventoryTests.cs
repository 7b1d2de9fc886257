/*
 * Checks how an Inventory loads owned weapons and maps from a key-value store, adds to them and
 * saves them back. Tests normally go through Start, which builds a GameHost on a MemoryStore and
 * starts level 1, so the inventory has already loaded when the assertions begin. Results are read
 * from the inventory's lists, the store's keys and the host's memory log, where the loaded and
 * saved lines are counted. Inventory.instance and the BossGame totals are static, so the class
 * belongs to the GameState collection, whose classes xUnit does not run in parallel with one
 * another.
 */
using Knockabout.Engine;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Storage;
using Knockabout.Game.Core;

namespace Knockabout.Game.Tests.Core;

[Collection("GameState")]
public sealed class InventoryTests
{
    /// <summary>
    /// Compared with the logged text by exact match in one test, so both constants must follow the
    /// game's wording letter for letter.
    /// </summary>
    private const string Loaded = "Invetory was loaded";
    private const string Saved = "Invetory was saved";

    private readonly ItemsDataBase _db = TestCatalogue.Make();
    private MemoryStore _store = new();
    /// <summary>
    /// Null until Start, or a test that builds its own host, assigns it; Log cannot be read before
    /// that.
    /// </summary>
    private GameHost _host = null!;

    private MemoryLogSink Log => _host.MemoryLog!;

    /// <summary>Starts a run whose level 1 holds an inventory (and level 2 another one).</summary>
    private Inventory Start(Dictionary<string, int>? stored = null, bool clearSaves = false)
    {
        // Without a dictionary the current store is kept, so a second Start in the same test acts
        // as a restart on what the first run saved.
        if (stored is not null) _store = new MemoryStore(stored);
        _host = new GameHost(new HostOptions { Store = _store });
        for (int level = 1; level <= 2; level++)
        {
            // Both levels are only registered here. Level 2 is built when a test loads it, which
            // brings a second inventory into a run that already has one.
            _host.Scenes.Register(level, "Level" + level, h =>
            {
                var inv = h.Objects.Create("Inventory").AddComponent<Inventory>();
                inv.itemsBD = _db;
                inv.bClearSaves = clearSaves;
            });
        }
        _host.Start(1);
        return Inventory.instance!;
    }

    /// <summary>
    /// Builds the stored layout: a count for each kind and zero-based entry keys. The optional
    /// counts override the array lengths to imitate damage; Owned([2], [], weaponCount: 4) claims
    /// four weapons but writes only Inventory_item_0.
    /// </summary>
    private static Dictionary<string, int> Owned(int[] weapons, int[] maps, int? weaponCount = null, int? mapCount = null)
    {
        var d = new Dictionary<string, int>
        {
            ["Inventory_items_count"] = weaponCount ?? weapons.Length,
            ["Inventory_maps_count"] = mapCount ?? maps.Length,
        };
        for (int k = 0; k < weapons.Length; k++) d["Inventory_item_" + k] = weapons[k];
        for (int k = 0; k < maps.Length; k++) d["Inventory_map_" + k] = maps[k];
        return d;
    }

    private static int[] Ids(List<Item> list) => list.Select(i => i.itemID).ToArray();

    [Fact]
    public void An_empty_store_loads_nothing_and_saves_nothing()
    {
        var inv = Start();

        Assert.Equal(1, Log.Count(Loaded));
        Assert.Equal(0, Log.Count(Saved));
        Assert.Empty(inv.items);
        Assert.Empty(inv.maps);
        Assert.False(inv.isHaveItem(0));
        Assert.Empty(_store.Keys);
    }

    [Fact]
    public void Three_weapons_and_two_maps_load_in_order_with_a_save_each_and_leave_the_store_as_it_was()
    {
        // Weapon 0 sits in the middle on purpose: it is a real id as well as the value a missing
        // key reads as, so it must load like the others.
        var stored = Owned([2, 0, 3], [3, 1]);
        stored["moneyCount"] = 250;
        stored["lethalFalls"] = 1;
        stored["falls"] = 4;
        stored["currentWeaponID"] = 2;

        var inv = Start(stored);

        var lines = Log.Texts(LogLevel.Info).Where(t => t is Saved or Loaded).ToArray();
        // Loading adds entries one at a time with a save after each, so 3 weapons and 2 maps give
        // five saved lines before the single loaded line.
        Assert.Equal(Enumerable.Repeat(Saved, 5).Append(Loaded), lines);
        Assert.Equal(new[] { 2, 0, 3 }, Ids(inv.items));
        Assert.Equal(new[] { 3, 1 }, Ids(inv.maps));
        // The owned entries are the catalogue's own records.
        Assert.Same(_db.getItemByID(2), inv.items[0]);
        // Those five saves rewrite the counts and totals while loading is under way, yet the store
        // must end with the same keys and values, including the money and fall counts.
        Assert.Equal(stored, _store.Snapshot());
        Assert.Equal(250, BossGame.moneyCount);
    }

    [Fact]
    public void A_duplicated_id_is_owned_once_and_the_stale_last_entry_stays_in_the_store()
    {
        var inv = Start(Owned([2, 2, 4], []));

        Assert.Equal(new[] { 2, 4 }, Ids(inv.items));
        Assert.Equal(2, Log.Count(Saved));
        Assert.Equal(2, _store.GetInt("Inventory_items_count"));
        // The second 2 is dropped, so 4 moves to index 1 and the count becomes 2. Index 2 still
        // holds its old 4, which is harmless to a later load because it lies past the count.
        Assert.Equal(new[] { 2, 4, 4 }, Enumerable.Range(0, 3).Select(k => _store.GetInt("Inventory_item_" + k)));
    }

    [Theory]
    // More entries claimed than present: the missing ones read 0, which adds weapon 0 once.
    [InlineData(new[] { 2, 3 }, 4, new[] { 2, 3, 0 })]
    [InlineData(new[] { 2 }, int.MaxValue, new[] { 2, 0 })]
    [InlineData(new int[0], int.MaxValue, new[] { 0 })]
    [InlineData(new[] { 0, 1 }, 1_000_000_000, new[] { 0, 1 })]
    // Negative counts (a damaged store) mean nothing is owned.
    [InlineData(new[] { 2, 3 }, -1, new int[0])]
    [InlineData(new[] { 2, 3 }, int.MinValue, new int[0])]
    public void Damaged_weapon_counts_neither_hang_nor_crash(int[] entries, int count, int[] expected)
    {
        // The count is only a claim. With int.MaxValue, reading a key for each claimed index would
        // take over two billion reads, so the load has to work from the keys present. For { 0, 1 }
        // the gap adds nothing, since weapon 0 is already owned.
        var inv = Start(Owned(entries, [], weaponCount: count));

        Assert.Equal(expected, Ids(inv.items));
        Assert.Equal(1, Log.Count(Loaded));
    }

    [Theory]
    // Keys far apart under a huge count: each present key in index order, weapon 0 where the first gap is.
    [InlineData(new[] { 1, 1_999_999_999 }, new[] { 3, 2 }, 2_000_000_000, new[] { 0, 3, 2 })]
    [InlineData(new[] { 0, 5 }, new[] { 2, 3 }, 10, new[] { 2, 0, 3 })]
    [InlineData(new[] { 0, 1, 7 }, new[] { 2, 4, 1 }, 8, new[] { 2, 4, 0, 1 })]
    [InlineData(new[] { 0, 1, 2_000_000_000 }, new[] { 2, 4, 1 }, 2_000_000_000, new[] { 2, 4, 0 })]
    // A key at or past the count is ignored, as the stored layout says.
    [InlineData(new[] { 3 }, new[] { 2 }, 3, new[] { 0 })]
    public void Sparse_keys_under_a_huge_count_load_at_once_in_index_order(int[] indices, int[] ids, int count, int[] expected)
    {
        var stored = new Dictionary<string, int> { ["Inventory_items_count"] = count };
        // Keys are written by explicit index because Owned can only make runs without gaps. With
        // indices { 0, 5 }, ids { 2, 3 } and count 10, index 0 gives 2, the gap at index 1 gives 0
        // and index 5 gives 3.
        for (int i = 0; i < indices.Length; i++) stored["Inventory_item_" + indices[i]] = ids[i];

        var inv = Start(stored);

        Assert.Equal(expected, Ids(inv.items));
        // The saves made while loading replace the claimed count with the number really owned, for
        // example 2,000,000,000 becomes 3.
        Assert.Equal(expected.Length, _store.GetInt("Inventory_items_count"));
        Assert.Equal(1, Log.Count(Loaded));
    }

    [Fact]
    public void A_huge_map_count_tries_map_0_once_which_the_catalogue_lacks()
    {
        // Missing map entries also read 0, but unlike weapon 0 there is no map 0 in the catalogue,
        // so the gap yields one warning and no entry.
        var inv = Start(Owned([], [2], mapCount: int.MaxValue));

        Assert.Equal(new[] { 2 }, Ids(inv.maps));
        Assert.Single(Log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void A_stored_id_the_catalogue_lacks_is_skipped_with_a_warning()
    {
        var inv = Start(Owned([2, 99, 3], [7, 1]));

        Assert.Equal(new[] { 2, 3 }, Ids(inv.items));
        Assert.Equal(new[] { 1 }, Ids(inv.maps));
        var warnings = Log.Texts(LogLevel.Warning).ToArray();
        Assert.Equal(2, warnings.Length);
        // Weapons are loaded before maps, so the warning for weapon 99 comes ahead of the one for
        // map 7.
        Assert.Contains("99", warnings[0]);
        Assert.Contains("7", warnings[1]);
    }

    [Fact]
    public void Adding_an_owned_or_unknown_id_writes_nothing_and_a_new_one_saves_with_the_current_money()
    {
        var inv = Start(Owned([1], []));
        // A frame has to pass so that IsDirty reads false; only then does the flag tell whether
        // the Add calls below wrote anything.
        _host.RunFrame(1 / 60.0);
        Assert.False(_store.IsDirty);
        int savesBefore = Log.Count(Saved);

        inv.AddItemToInventory(1);
        inv.AddItemToInventory(42);
        inv.AddMapToInventory(42);
        Assert.False(_store.IsDirty);
        Assert.Equal(savesBefore, Log.Count(Saved));
        // The two warnings belong to the unknown weapon 42 and the unknown map 42; adding the
        // owned weapon 1 is silent.
        Assert.Equal(2, Log.Texts(LogLevel.Warning).Count());

        // Adding an item saves the in-memory totals along with the inventory, so the 77 set here
        // must reach the store without a save of its own.
        BossGame.moneyCount = 77;
        inv.AddItemToInventory(3);

        Assert.Equal(new[] { 1, 3 }, Ids(inv.items));
        Assert.Equal(savesBefore + 1, Log.Count(Saved));
        Assert.Equal(77, _store.GetInt("moneyCount"));
        Assert.Equal(3, _store.GetInt("Inventory_item_1"));
        Assert.Equal(2, _store.GetInt("Inventory_items_count"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_added_weapon_or_map_is_written_with_its_count_and_is_owned_after_a_restart(bool map)
    {
        // One weapon and one map are owned at index 0, so whichever kind is added must land at
        // index 1 and raise its count to 2.
        var inv = Start(Owned([1], [1]));
        string count = map ? "Inventory_maps_count" : "Inventory_items_count";
        string entry = map ? "Inventory_map_1" : "Inventory_item_1";

        if (map) inv.AddMapToInventory(3); else inv.AddItemToInventory(3);

        Assert.Equal(2, _store.GetInt(count));
        Assert.Equal(3, _store.GetInt(entry));
        // Same store, new host: the list can only come from what the first run wrote.
        var again = Start();
        Assert.Equal(new[] { 1, 3 }, Ids(map ? again.maps : again.items));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Adding_an_owned_weapon_or_map_again_keeps_one_entry_and_writes_nothing(bool map)
    {
        var inv = Start(Owned([1], [1]));
        _host.RunFrame(1 / 60.0);
        int savesBefore = Log.Count(Saved);

        if (map) inv.AddMapToInventory(1); else inv.AddItemToInventory(1);

        Assert.Equal(new[] { 1 }, Ids(map ? inv.maps : inv.items));
        Assert.False(_store.IsDirty);
        Assert.Equal(savesBefore, Log.Count(Saved));
        Assert.Equal(1, _store.GetInt(map ? "Inventory_maps_count" : "Inventory_items_count"));
    }

    [Fact]
    public void A_weapon_and_a_map_with_the_same_id_are_independent()
    {
        var inv = Start();

        // Id 3 names a weapon and a different map in the catalogue, so a shared list or lookup
        // would show up here as a wrong answer or a wrong name.
        inv.AddItemToInventory(3);

        Assert.True(inv.isHaveItem(3));
        Assert.False(inv.isHaveMap(3));
        inv.AddMapToInventory(3);
        Assert.True(inv.isHaveMap(3));
        Assert.Equal("Toilet", inv.GetItemByID(3)!.itemName);
        Assert.Equal("Port", inv.GetMapByID(3)!.itemName);
        Assert.Null(inv.GetMapByID(0));
    }

    [Fact]
    public void ClearSaves_starts_every_run_from_an_empty_store()
    {
        var stored = Owned([1, 2], [1]);
        stored["moneyCount"] = 900;
        stored["falls"] = 3;
        stored["lethalFalls"] = 2;

        var inv = Start(stored, clearSaves: true);

        Assert.Empty(inv.items);
        Assert.Empty(inv.maps);
        Assert.Equal((0, 0, 0), (BossGame.moneyCount, BossGame.falls, BossGame.lethalFalls));
        // The keys stay absent as well: with nothing left to load, no save follows the clearing to
        // write the zeroed totals back.
        Assert.Empty(_store.Keys);
    }

    [Fact]
    public void Start_reloads_the_game_state_before_its_first_save()
    {
        // Money changed in memory before the inventory starts is replaced by the saved amount, not saved over it.
        _store = new MemoryStore(Owned([2], []));
        // The host is built by hand because the money must change between its construction and the
        // level start. The stored weapon matters too: loading it triggers the first save, which
        // would write 5000 over 60 if the state were not reloaded beforehand.
        _host = new GameHost(new HostOptions { Store = _store });
        BossGame.moneyCount = 5000;
        _store.SetInt("moneyCount", 60);
        _host.Scenes.Register(1, "Level1", h => h.Objects.Create("Inventory").AddComponent<Inventory>().itemsBD = _db);

        _host.Start(1);

        Assert.Equal(60, BossGame.moneyCount);
        Assert.Equal(60, _store.GetInt("moneyCount"));
    }

    [Fact]
    public void A_second_inventory_in_a_later_level_destroys_itself_and_nothing_loads_again()
    {
        var inv = Start(Owned([2], [1]));

        _host.Scenes.LoadScene(2);
        // Frames are run so that the level change and the second inventory's removal have taken
        // effect before the checks.
        _host.RunFrames(2);

        Assert.Same(inv, Inventory.instance);
        Assert.True(inv.IsAlive);
        Assert.Single(_host.Objects.All, o => o.Name == "Inventory");
        Assert.Equal(1, Log.Count(Loaded));
        Assert.Equal(new[] { 2 }, Ids(inv.items));
        Assert.Same(_db, inv.itemsBD);
    }

    [Fact]
    public void A_new_run_has_no_inventory_until_one_is_made()
    {
        Start();
        Assert.NotNull(Inventory.instance);

        // Constructing a host is enough to clear the static instance; no level has to start.
        _ = new GameHost();

        Assert.Null(Inventory.instance);
    }
}
