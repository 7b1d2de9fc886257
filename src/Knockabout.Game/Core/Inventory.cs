using System.Globalization;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Storage;

namespace Knockabout.Game.Core;

/// <summary>
/// The weapons and maps the player owns. One inventory serves the whole run: the first one made is
/// kept across level loads, later ones remove themselves. It loads the owned items when it starts and
/// saves them, with the game state, every time one is added.
/// </summary>
public sealed class Inventory : Component
{
    internal const string ItemsCountKey = "Inventory_items_count";
    internal const string ItemKeyPrefix = "Inventory_item_";
    internal const string MapsCountKey = "Inventory_maps_count";
    internal const string MapKeyPrefix = "Inventory_map_";

    /// <summary>The catalogue, set by the level's content.</summary>
    public ItemsDataBase? itemsBD;

    /// <summary>Erase the whole store when the inventory starts (a testing switch).</summary>
    public bool bClearSaves;

    /// <summary>Owned weapons, in order of acquisition; the catalogue's own records.</summary>
    public List<Item> items = new();

    /// <summary>Owned maps, in order of acquisition; the catalogue's own records.</summary>
    public List<Item> maps = new();

    static Inventory()
    {
        GameStatics.Register(static () => ThisInstance = null);
    }

    /// <summary>The one live inventory of the run.</summary>
    public static Inventory? ThisInstance { get; private set; }

    /// <summary>The inventory the shops use.</summary>
    public static Inventory? instance => ThisInstance;

    private IKeyValueStore Store => Host.Store;

    private ItemsDataBase Catalogue => itemsBD ?? throw new InvalidOperationException($"{this} has no catalogue (itemsBD) set");

    protected override void OnCreated()
    {
        var kept = ThisInstance;
        if (kept is not null && kept.IsAlive && !ReferenceEquals(kept, this))
        {
            Destroy(SceneObject);
            return;
        }
        ThisInstance = this;
        SceneObject.SurvivesLoads = true;
    }

    protected override void OnLevelStart()
    {
        if (!ReferenceEquals(ThisInstance, this)) return;
        if (bClearSaves) Store.DeleteAll();
        // The game state must hold the saved values before the first save below writes them back.
        BossGame.LoadResult();
        Load();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(ThisInstance, this)) ThisInstance = null;
    }

    public bool isHaveItem(int id) => Contains(items, id);

    public bool isHaveMap(int id) => Contains(maps, id);

    /// <summary>The catalogue's weapon with this id, owned or not.</summary>
    public Item? GetItemByID(int id) => Catalogue.getItemByID(id);

    /// <summary>The catalogue's map with this id, owned or not.</summary>
    public Item? GetMapByID(int id) => Catalogue.getMapByID(id);

    /// <summary>Makes the weapon owned and saves; an owned id changes nothing, an id the catalogue lacks is refused.</summary>
    public void AddItemToInventory(int id)
    {
        var record = Catalogue.getItemByID(id);
        if (record is null)
        {
            Host.Log.Warning($"Inventory: no weapon with id {id} in the catalogue; not added");
            return;
        }
        if (isHaveItem(id)) return;
        items.Add(record);
        Save();
    }

    /// <summary>Makes the map owned and saves; an owned id changes nothing, an id the catalogue lacks is refused.</summary>
    public void AddMapToInventory(int id)
    {
        var record = Catalogue.getMapByID(id);
        if (record is null)
        {
            Host.Log.Warning($"Inventory: no map with id {id} in the catalogue; not added");
            return;
        }
        if (isHaveMap(id)) return;
        maps.Add(record);
        Save();
    }

    public void SetDefaultItems() => AddItemToInventory(0);

    /// <summary>Writes both counts, the owned ids in list order, then the game state.</summary>
    public void Save()
    {
        var store = Store;
        store.SetInt(ItemsCountKey, items.Count);
        store.SetInt(MapsCountKey, maps.Count);
        for (int k = 0; k < items.Count; k++) store.SetInt(Key(ItemKeyPrefix, k), items[k].itemID);
        for (int k = 0; k < maps.Count; k++) store.SetInt(Key(MapKeyPrefix, k), maps[k].itemID);
        BossGame.SaveResults();
        Host.Log.Info("Invetory was saved");
    }

    /// <summary>Reads the owned lists back from the store.</summary>
    public void Load()
    {
        // Both counts first: every addition saves, and a save while weapons load rewrites the map count.
        int itemCount = Store.GetInt(ItemsCountKey);
        int mapCount = Store.GetInt(MapsCountKey);
        LoadEntries(ItemKeyPrefix, itemCount, AddItemToInventory);
        LoadEntries(MapKeyPrefix, mapCount, AddMapToInventory);
        Host.Log.Info("Invetory was loaded");
    }

    /// <summary>
    /// Makes maps owned in the store itself, where no inventory lives yet (the start-up scene): the saved
    /// maps are read as an inventory reads them, the new ones follow them, and the list is written back in
    /// the saved layout, for the inventory a level makes later to load.
    /// </summary>
    public static void AddMapsToStore(IKeyValueStore store, IEnumerable<int> ids)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(ids);
        var owned = new List<int>();
        void Own(int id)
        {
            if (!owned.Contains(id)) owned.Add(id);
        }
        // A damaged count can be huge; there are never more maps than a few dozen.
        LoadEntries(store, MapKeyPrefix, Math.Min(store.GetInt(MapsCountKey), MaxMapsInStore), Own);
        foreach (int id in ids) Own(id);
        store.SetInt(MapsCountKey, owned.Count);
        for (int k = 0; k < owned.Count; k++) store.SetInt(Key(MapKeyPrefix, k), owned[k]);
    }

    private const int MaxMapsInStore = 1000;

    private void LoadEntries(string prefix, int count, Action<int> add) => LoadEntries(Store, prefix, count, add);

    private static void LoadEntries(IKeyValueStore store, string prefix, int count, Action<int> add)
    {
        if (count <= 0) return;
        // A damaged count can be huge (two billion), with keys anywhere below it. Reading every index
        // would take minutes; the outcome only depends on the keys present, because each absent index
        // reads 0 and only the first 0 can change anything (later ones are already owned). So walk the
        // present indices in order and add id 0 once, where the first absent index falls.
        var present = PresentIndices(store, prefix, count);
        int expected = 0;
        bool zeroAdded = false;
        foreach (int k in present)
        {
            if (!zeroAdded && k > expected)
            {
                add(0);
                zeroAdded = true;
            }
            // Read at its turn: a save while loading writes indices below the one being read, never at or above it.
            add(store.GetInt(Key(prefix, k)));
            expected = k + 1;
        }
        if (!zeroAdded && expected < count) add(0);
    }

    /// <summary>Indices below <paramref name="count"/> that have a key, in increasing order.</summary>
    private static List<int> PresentIndices(IKeyValueStore store, string prefix, int count)
    {
        var found = new List<int>();
        foreach (var key in store.Keys)
        {
            if (!key.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var digits = key.AsSpan(prefix.Length);
            // Only the keys the save writes: decimal digits, no sign, no leading zero.
            if (digits.Length == 0 || (digits.Length > 1 && digits[0] == '0')) continue;
            bool allDigits = true;
            foreach (var ch in digits) allDigits &= ch is >= '0' and <= '9';
            if (!allDigits) continue;
            if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int k) && k < count) found.Add(k);
        }
        found.Sort();
        return found;
    }

    private static string Key(string prefix, int k) => prefix + k.ToString(CultureInfo.InvariantCulture);

    private static bool Contains(List<Item> list, int id)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].itemID == id) return true;
        return false;
    }
}
