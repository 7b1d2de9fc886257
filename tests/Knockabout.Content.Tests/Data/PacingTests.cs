using System.Text.Json;
using Knockabout.Content.Data;
using Knockabout.Content.Levels;
using Knockabout.Engine;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;

namespace Knockabout.Content.Tests.Data;

/// <summary>
/// The pace of the unlocks, from the catalogue and the levels' settings. PacingTable.json holds what a
/// player earns per play and how long a play lasts, for each level and weapon he plays it with, as the
/// pacing benchmark measured them (a throw about every 1.5 s), with the level settings they were measured
/// at. A fast simulation of his progression over that table (the cheapest affordable thing after each
/// play, the newest weapon thrown, each map played as bought) must keep the rules of a game that lasts.
/// Changing a level's health or cash settings means measuring again:
/// <c>KNOCKABOUT_PACING_WRITE=tests/Knockabout.Content.Tests/Data/PacingTable.json dotnet run -c Release --project bench/Knockabout.Bench -- pacing</c>.
/// </summary>
[Collection("GameState")]
public sealed class PacingTests
{
    private const int KnifeId = 7;

    public sealed record LevelRow(int scene, float health, float dmgToCashMulti, int maxCashPerHit);

    public sealed record Cell(int scene, int weapon, int plays, float moneyPerPlay, float secondsPerPlay, int failed)
    {
        public float MoneyPerMinute => moneyPerPlay / (secondsPerPlay / 60f);
    }

    public sealed record Table(List<LevelRow> levels, List<Cell> cells);

    private static Table Load() =>
        JsonSerializer.Deserialize<Table>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "PacingTable.json")))!;

    public sealed record Purchase(Item Item, bool Map, int Play, float Minutes);

    /// <summary>The progression over the table's means; a missing cell throws and names itself.</summary>
    public static List<Purchase> Simulate(ItemsDataBase db, Table table, int maxPlays = 500)
    {
        var owned = new HashSet<(bool, int)> { (false, 0), (true, 1) };
        int scene = 1, weapon = 0, paid = db.itemsList.Count(i => !i.ADS && i.price > 0) + db.mapsList.Count(m => !m.ADS && m.price > 0);
        float money = 0, minutes = 0;
        var bought = new List<Purchase>();
        for (int play = 1; play <= maxPlays && bought.Count < paid; play++)
        {
            var cell = table.cells.FirstOrDefault(c => c.scene == scene && c.weapon == weapon)
                ?? throw new KeyNotFoundException($"the table has no plays of level {scene} with weapon {weapon}: measure again");
            money += cell.moneyPerPlay;
            minutes += cell.secondsPerPlay / 60f;
            var offer = db.itemsList.Select(i => (item: i, map: false)).Concat(db.mapsList.Select(m => (item: m, map: true)))
                .Where(x => !x.item.ADS && !owned.Contains((x.map, x.item.itemID)))
                .OrderBy(x => x.item.price).FirstOrDefault();
            if (offer.item is null || money < offer.item.price) continue;
            money -= offer.item.price;
            owned.Add((offer.map, offer.item.itemID));
            bought.Add(new Purchase(offer.item, offer.map, play, minutes));
            if (offer.map) scene = offer.item.itemID;
            else if (offer.item.itemID != KnifeId) weapon = offer.item.itemID;
        }
        return bought;
    }

    [Fact]
    public void The_table_was_measured_at_the_levels_settings_of_today()
    {
        var table = Load();
        foreach (var row in table.levels)
        {
            var host = new GameHost(new HostOptions());
            GameScenes.RegisterAll(host);
            host.Start(row.scene);
            var cash = host.Objects.FindFirst<CashManager>()!;
            var now = new LevelRow(row.scene, BossPawn.Instance!.maxHealth, cash.dmgToCashMulti, cash.maxCashPerHit);
            Assert.True(now == row, $"level {row.scene} is now {now}, the table was measured at {row}: measure again (see {nameof(PacingTests)})");
        }
    }

    /// <summary>What breaks the pace of the unlocks: the first weapon after a play or two, each next item within six plays, everything in 30 to 60 minutes.</summary>
    public static List<string> PaceFaults(ItemsDataBase db, Table table)
    {
        List<Purchase> bought;
        try
        {
            bought = Simulate(db, table);
        }
        catch (KeyNotFoundException e)
        {
            return [e.Message];
        }
        string Log() => string.Join("; ", bought.Select(b => $"{b.Item.itemName} at play {b.Play} ({b.Minutes:0.0} min)"));
        var faults = new List<string>();
        int paid = db.itemsList.Count(i => !i.ADS && i.price > 0) + db.mapsList.Count(m => !m.ADS && m.price > 0);
        if (bought.Count != paid) faults.Add($"not everything was bought: {Log()}");
        if (bought.FirstOrDefault(b => !b.Map) is not { Play: <= 2 }) faults.Add($"the first weapon came late: {Log()}");
        for (int i = 1; i < bought.Count; i++)
            if (bought[i].Play - bought[i - 1].Play > 6) faults.Add($"{bought[i].Item.itemName} took over six plays after {bought[i - 1].Item.itemName}: {Log()}");
        if (bought.Count > 0 && bought[^1].Minutes is < 30f or > 60f) faults.Add($"everything took {bought[^1].Minutes:0.0} minutes: {Log()}");
        return faults;
    }

    [Fact]
    public void A_player_buys_his_first_weapon_after_a_play_or_two_each_next_item_within_six_plays_and_everything_in_30_to_60_minutes()
    {
        Assert.Empty(PaceFaults(Catalogue.Load(), Load()));
    }

    [Theory]
    [InlineData("Moon", 1_000_000)] // out of reach
    [InlineData("Pistol", 5_000)]   // no first weapon in the first plays
    [InlineData("Island", 100)]     // the maps before the weapons: plays the table never measured
    public void The_pace_rules_catch_a_price_that_breaks_them(string item, int price)
    {
        var db = Catalogue.Load();
        (db.itemsList.SingleOrDefault(i => i.itemName == item) ?? db.mapsList.Single(m => m.itemName == item)).price = price;
        Assert.NotEmpty(PaceFaults(db, Load()));
    }

    [Fact]
    public void Every_map_pays_at_least_as_much_a_minute_as_the_map_before_it_in_price()
    {
        var db = Catalogue.Load();
        var table = Load();
        var bought = Simulate(db, table);
        // Each map with the weapon he arrives with, against the map he left with that same weapon.
        int weapon = 0, from = 1;
        foreach (var b in bought)
        {
            if (!b.Map)
            {
                if (b.Item.itemID != KnifeId) weapon = b.Item.itemID;
                continue;
            }
            var before = table.cells.Single(c => c.scene == from && c.weapon == weapon);
            var after = table.cells.Single(c => c.scene == b.Item.itemID && c.weapon == weapon);
            Assert.True(after.MoneyPerMinute >= before.MoneyPerMinute,
                $"{b.Item.itemName} pays {after.MoneyPerMinute:0}$ a minute, less than level {from}'s {before.MoneyPerMinute:0}$ (weapon {weapon})");
            from = b.Item.itemID;
        }
    }

    [Fact]
    public void Between_a_fifth_and_two_fifths_of_the_plays_of_each_level_end_in_MISSION_FAILED()
    {
        var db = Catalogue.Load();
        var table = Load();
        var bought = Simulate(db, table);
        // Each level with the weapon he plays it with first (the city with the brick; a video map with the
        // weapon he has when he buys his first map).
        int weapon = 0;
        var arrival = new Dictionary<int, int> { [1] = 0 };
        foreach (var b in bought)
        {
            if (!b.Map && b.Item.itemID != KnifeId) weapon = b.Item.itemID;
            if (b.Map) arrival[b.Item.itemID] = weapon;
        }
        int firstMapWeapon = arrival.Where(a => a.Key != 1).Select(a => a.Value).FirstOrDefault();
        foreach (var map in db.mapsList.Where(m => m.ADS)) arrival[map.itemID] = firstMapWeapon;
        foreach (var (scene, w) in arrival)
        {
            var cell = table.cells.Single(c => c.scene == scene && c.weapon == w);
            float share = cell.failed / (float)cell.plays;
            Assert.True(share >= 0.2f && share <= 0.4f, $"level {scene} with weapon {w}: {cell.failed} of {cell.plays} plays failed");
        }
    }

    /// <summary>
    /// Each bought weapon but the knife (a toy), thrown by the same player in the city, earns at least as much
    /// a minute as the free brick: the ones that beat him slowly make up for it with their own trick, and the
    /// toilet and the fuel can, which send him off in one throw, make that throw pay.
    /// </summary>
    [Theory]
    [InlineData(1)] // pistol
    [InlineData(2)] // pipe
    [InlineData(3)] // toilet
    [InlineData(4)] // music box
    [InlineData(5)] // fuel can
    [InlineData(6)] // bees
    public void Every_bought_weapon_but_the_knife_earns_at_least_as_much_a_minute_in_the_city_as_the_brick(int weapon)
    {
        var table = Load();
        var brick = table.cells.Single(c => c.scene == 1 && c.weapon == 0);
        var cell = table.cells.Single(c => c.scene == 1 && c.weapon == weapon);
        Assert.True(cell.MoneyPerMinute >= brick.MoneyPerMinute, $"weapon {weapon}: {cell.MoneyPerMinute:0}$ a minute against the brick's {brick.MoneyPerMinute:0}$");
    }

    [Fact]
    public void The_weapons_held_to_the_brick_are_every_weapon_of_the_catalogue_but_the_brick_and_the_knife()
    {
        var ids = typeof(PacingTests).GetMethod(nameof(Every_bought_weapon_but_the_knife_earns_at_least_as_much_a_minute_in_the_city_as_the_brick))!
            .GetCustomAttributes(typeof(InlineDataAttribute), false).Cast<InlineDataAttribute>()
            .Select(a => (int)a.GetData(null!).Single()[0]).Order();
        Assert.Equal(Catalogue.Load().itemsList.Select(i => i.itemID).Where(id => id is not 0 and not KnifeId).Order(), ids);
    }

}
