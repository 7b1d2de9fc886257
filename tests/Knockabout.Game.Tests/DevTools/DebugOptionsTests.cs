/*
 * Calls the developer options and compares what they change in three places: BossGame's static
 * counters, the live Inventory and the key-value store. The constructor fills a MemoryStore and
 * then makes the host on it, so the counters begin at known amounts. Tests that need owned items
 * or maps go through StartInventory, which starts a level holding an Inventory; the others work on
 * DebugOptions.Current without a level. Memory and store are checked separately because some
 * options change one and leave the other until a save.
 */
using Knockabout.Engine;
using Knockabout.Engine.Gui;
using Knockabout.Engine.Services;
using Knockabout.Engine.Storage;
using Knockabout.Game.Core;
using Knockabout.Game.DevTools;
using Knockabout.Game.Tests.Core;

namespace Knockabout.Game.Tests.DevTools;

[Collection("GameState")]
public sealed class DebugOptionsTests
{
    private readonly MemoryStore _store = new();
    private readonly GameHost _host;

    public DebugOptionsTests()
    {
        // These have to be in the store before the host is made: making it loads them into
        // BossGame, and several tests expect 50 without starting a level.
        _store.SetInt("moneyCount", 50);
        _store.SetInt("falls", 3);
        _store.SetInt("lethalFalls", 1);
        _store.SetInt("currentWeaponID", 2);
        _host = new GameHost(new HostOptions { Store = _store });
    }

    private bool Logged(string text) => _host.MemoryLog!.Lines.Any(l => l.Text == text);

    private Inventory StartInventory()
    {
        // The inventory gets its catalogue in the initializer, and the level must be started and
        // run for a frame before the static instance is read below.
        _host.Scenes.Register(1, "Level", h => h.Objects.Create("Inventory").AddComponent(new Inventory { itemsBD = TestCatalogue.Make() }));
        _host.Start(1);
        _host.RunFrames(1);
        return Inventory.instance!;
    }

    [Fact]
    public void The_option_set_is_one_per_run_with_its_size_and_the_panel_groups_it_by_its_categories()
    {
        var options = DebugOptions.Current;
        Assert.Same(options, DebugOptions.Current);
        Assert.Equal((800, 480), (options.Weight, options.Height));
        var panel = _host.GetSystem<DeveloperPanel>();
        panel.OptionSet = options;
        Assert.Equal(new[] { "Graphics", "Utilities", "GAMEPLAY" }, panel.Categories);
        Assert.Equal(
            new[] { "Weight", "Height", "SetResolution", "SetDefResolution", "IncreaseLevel", "DecreaseLevel", "ClearSavedData", "OpenAllLevels", "AddMoney" },
            panel.Options.Select(o => o.Name));

        // Making another host is enough to replace Current, so a reference kept from an earlier
        // run is no longer the active option set.
        var next = new GameHost();
        Assert.NotSame(options, DebugOptions.Current);
        Assert.Equal(800, DebugOptions.Current.weight);
        _ = next;
    }

    [Fact]
    public void AddMoney_twice_adds_twice_and_the_store_keeps_the_old_amount_until_a_save()
    {
        var options = DebugOptions.Current;
        options.AddMoney();
        options.AddMoney();
        // 50 + 2 x 999999 = 2000048 in memory, while the store still says 50 until SaveResults.
        Assert.Equal(50 + 2 * 999999, BossGame.moneyCount);
        Assert.Equal(2, _host.MemoryLog!.Lines.Count(l => l.Text == "ADD MONEY"));
        Assert.Equal(50, _store.GetInt("moneyCount"));
        BossGame.SaveResults();
        Assert.Equal(50 + 2 * 999999, _store.GetInt("moneyCount"));
    }

    [Fact]
    public void AddMoney_stops_at_the_largest_amount_instead_of_turning_negative()
    {
        // Ten below the limit, a plain addition of 999999 would wrap round to a negative amount;
        // the sum is held at int.MaxValue instead.
        BossGame.moneyCount = int.MaxValue - 10;
        DebugOptions.Current.AddMoney();
        Assert.Equal(int.MaxValue, BossGame.moneyCount);
    }

    [Fact]
    public void ClearSavedData_empties_the_store_and_the_next_save_writes_what_is_in_memory_back()
    {
        var inventory = StartInventory();
        inventory.AddItemToInventory(3);
        Assert.Equal(50, BossGame.moneyCount);

        DebugOptions.Current.ClearSavedData();
        // Clearing touches the store alone. Money and the owned item 3 stay in memory, which is
        // why the Save below brings them all back.
        Assert.Empty(_store.Keys);
        Assert.Equal(50, BossGame.moneyCount);
        Assert.True(inventory.isHaveItem(3));

        inventory.Save();
        Assert.Equal(50, _store.GetInt("moneyCount"));
        Assert.Equal(3, _store.GetInt("falls"));
        Assert.Equal(1, _store.GetInt("Inventory_items_count"));
        Assert.Equal(3, _store.GetInt("Inventory_item_0"));
    }

    [Fact]
    public void A_run_started_after_clearing_with_no_save_between_begins_from_nothing()
    {
        DebugOptions.Current.ClearSavedData();
        // The new host loads from the emptied store, so 0 replaces the 50 and the 3 falls still
        // held in the static counters.
        var next = new GameHost(new HostOptions { Store = _store });
        Assert.Equal(0, BossGame.moneyCount);
        Assert.Equal(0, BossGame.falls);
        _ = next;
    }

    [Fact]
    public void OpenAllLevels_makes_every_map_owned_and_saves_at_once()
    {
        var inventory = StartInventory();
        inventory.AddMapToInventory(2);
        DebugOptions.Current.OpenAllLevels();
        Assert.True(Logged("All levels heas been opened"));
        // Map 2 was owned first and keeps its place without being added twice; the missing ones
        // follow in catalogue order.
        Assert.Equal(new[] { 2, 1, 3, 4 }, inventory.maps.Select(m => m.itemID));
        Assert.Equal(4, _store.GetInt("Inventory_maps_count"));
        Assert.Equal(new[] { 2, 1, 3, 4 }, Enumerable.Range(0, 4).Select(k => _store.GetInt("Inventory_map_" + k)));
    }

    [Fact]
    public void OpenAllLevels_before_any_level_writes_the_maps_that_the_first_inventory_then_loads()
    {
        _store.SetInt("Inventory_maps_count", 1);
        _store.SetInt("Inventory_map_0", 3);
        var options = DebugOptions.Current;
        // With no Inventory to ask, the option needs a catalogue of its own. It reads the stored
        // map 3, appends 1, 2 and 4, and writes the list for the next level to load.
        options.catalogue = TestCatalogue.Make();
        options.OpenAllLevels();
        Assert.Equal(4, _store.GetInt("Inventory_maps_count"));

        var inventory = StartInventory();
        Assert.Equal(new[] { 3, 1, 2, 4 }, inventory.maps.Select(m => m.itemID));
        Assert.Equal(50, BossGame.moneyCount);
    }

    [Fact]
    public void SetResolution_asks_for_the_set_size_full_screen_and_changing_the_size_alone_does_nothing()
    {
        var screen = (HeadlessScreenService)_host.Services.Get<IScreenService>();
        var options = DebugOptions.Current;
        string? changed = null;
        options.PropertyChanged += (_, e) => changed = e.PropertyName;

        // Setting the property neither sends a request nor raises PropertyChanged; a size takes
        // effect through SetResolution, and the event comes from an explicit OnPropertyChanged.
        options.Weight = 1280;
        Assert.Empty(screen.Requests);
        Assert.Null(changed);
        options.Weight = 800;
        options.SetResolution();
        Assert.Equal((new ScreenResolution(800, 480), true), Assert.Single(screen.Requests));

        // A width of 0 is refused without an error: the count of requests stays at one.
        options.Weight = 0;
        options.SetResolution();
        Assert.Single(screen.Requests);

        options.OnPropertyChanged("Weight");
        Assert.Equal("Weight", changed);
    }

    [Fact]
    public void SetDefResolution_asks_for_the_present_size_full_screen()
    {
        var screen = (HeadlessScreenService)_host.Services.Get<IScreenService>();
        DebugOptions.Current.SetDefResolution();
        Assert.Equal((new ScreenResolution(1280, 720), true), Assert.Single(screen.Requests));
    }

    [Fact]
    public void The_quality_steps_up_and_down_one_level()
    {
        var quality = _host.Services.Get<QualitySettings>();
        int start = quality.CurrentLevel;
        DebugOptions.Current.DecreaseLevel();
        // The bounds make the expected value hold whatever level the run starts at: from 0 a
        // decrease stays at 0, and two increases then give 2 if there are that many levels.
        Assert.Equal(Math.Max(0, start - 1), quality.CurrentLevel);
        DebugOptions.Current.IncreaseLevel();
        DebugOptions.Current.IncreaseLevel();
        Assert.Equal(Math.Min(quality.Levels.Count - 1, Math.Max(0, start - 1) + 2), quality.CurrentLevel);
    }
}
