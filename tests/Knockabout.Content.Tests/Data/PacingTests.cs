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
/// play, the newest weapon thrown, each map played as bought) must keep the rules of a game that lasts and
/// reads well: plays of one to two minutes, the time spread over the maps, each map a step up in pay.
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

    /// <summary>One play of the progression: the level, the weapon thrown and its length in seconds.</summary>
    public sealed record Play(int Scene, int Weapon, float Seconds);

    public sealed record Progression(List<Purchase> Bought, List<Play> Plays)
    {
        /// <summary>Minutes until the last paid item was bought (the plays after it do not count).</summary>
        public float Minutes => Bought.Count > 0 ? Bought[^1].Minutes : 0;
    }

    /// <summary>The progression over the table's means; a missing cell throws and names itself.</summary>
    public static Progression Run(ItemsDataBase db, Table table, int maxPlays = 500)
    {
        var owned = new HashSet<(bool, int)> { (false, 0), (true, 1) };
        int scene = 1, weapon = 0, paid = db.itemsList.Count(i => !i.ADS && i.price > 0) + db.mapsList.Count(m => !m.ADS && m.price > 0);
        float money = 0, minutes = 0;
        var bought = new List<Purchase>();
        var plays = new List<Play>();
        for (int play = 1; play <= maxPlays && bought.Count < paid; play++)
        {
            var cell = table.cells.FirstOrDefault(c => c.scene == scene && c.weapon == weapon)
                ?? throw new KeyNotFoundException($"the table has no plays of level {scene} with weapon {weapon}: measure again");
            money += cell.moneyPerPlay;
            minutes += cell.secondsPerPlay / 60f;
            plays.Add(new Play(scene, weapon, cell.secondsPerPlay));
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
        return new Progression(bought, plays);
    }

    public static List<Purchase> Simulate(ItemsDataBase db, Table table, int maxPlays = 500) => Run(db, table, maxPlays).Bought;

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

    /// <summary>
    /// What breaks the pace of the unlocks: the first weapon after a play or two; each next item within six
    /// plays and eight minutes; everything in 30 to 60 minutes, no map holding half of them.
    /// </summary>
    public static List<string> PaceFaults(ItemsDataBase db, Table table)
    {
        Progression run;
        try
        {
            run = Run(db, table);
        }
        catch (KeyNotFoundException e)
        {
            return [e.Message];
        }
        var bought = run.Bought;
        string Log() => string.Join("; ", bought.Select(b => $"{b.Item.itemName} at play {b.Play} ({b.Minutes:0.0} min)"));
        var faults = new List<string>();
        int paid = db.itemsList.Count(i => !i.ADS && i.price > 0) + db.mapsList.Count(m => !m.ADS && m.price > 0);
        if (bought.Count != paid) faults.Add($"not everything was bought: {Log()}");
        if (bought.FirstOrDefault(b => !b.Map) is not { Play: <= 2 }) faults.Add($"the first weapon came late: {Log()}");
        for (int i = 0; i < bought.Count; i++)
        {
            var (play, minutes, after) = i == 0 ? (0, 0f, "the start") : (bought[i - 1].Play, bought[i - 1].Minutes, bought[i - 1].Item.itemName);
            if (i > 0 && bought[i].Play - play > 6) faults.Add($"{bought[i].Item.itemName} took over six plays after {after}: {Log()}");
            if (bought[i].Minutes - minutes > 8f) faults.Add($"{bought[i].Item.itemName} took {bought[i].Minutes - minutes:0.0} minutes after {after}: {Log()}");
        }
        if (bought.Count > 0 && run.Minutes is < 30f or > 60f) faults.Add($"everything took {run.Minutes:0.0} minutes: {Log()}");
        // The plays up to the last purchase, by level: a map that holds half the game is where the game is.
        int last = bought.Count > 0 ? bought[^1].Play : 0;
        foreach (var level in run.Plays.Take(last).GroupBy(p => p.Scene))
        {
            float minutes = level.Sum(p => p.Seconds) / 60f;
            if (minutes > run.Minutes / 2) faults.Add($"level {level.Key} holds {minutes:0.0} of the {run.Minutes:0.0} minutes: {Log()}");
        }
        return faults;
    }

    /// <summary>The toilet and the fuel can send him off in one throw: their plays are short by design.</summary>
    private static readonly int[] OneThrowWeapons = [3, 5];

    /// <summary>Every level and weapon the progression plays (one-throw weapons aside) lasts 40 to 120 s a play on average.</summary>
    public static List<string> LengthFaults(ItemsDataBase db, Table table)
    {
        var run = Run(db, table);
        var cells = run.Plays.Select(p => (p.Scene, p.Weapon)).Concat(ArrivalCells(db, run.Bought).Select(a => (a.Key, a.Value))).Distinct();
        return cells.Where(c => !OneThrowWeapons.Contains(c.Item2))
            .Select(c => table.cells.Single(t => t.scene == c.Item1 && t.weapon == c.Item2))
            .Where(c => c.secondsPerPlay is < 40f or > 120f)
            .Select(c => $"level {c.scene} with weapon {c.weapon}: {c.secondsPerPlay:0.0} s a play").ToList();
    }

    /// <summary>
    /// Each map he buys pays at least as much a minute as the one he left, with the weapon he arrives with,
    /// and at most three times as much: a step up, not a leap that makes every map before it pointless.
    /// </summary>
    public static List<string> PayStepFaults(ItemsDataBase db, Table table)
    {
        var faults = new List<string>();
        int weapon = 0, from = 1;
        foreach (var b in Simulate(db, table))
        {
            if (!b.Map)
            {
                if (b.Item.itemID != KnifeId) weapon = b.Item.itemID;
                continue;
            }
            var before = table.cells.Single(c => c.scene == from && c.weapon == weapon);
            var after = table.cells.Single(c => c.scene == b.Item.itemID && c.weapon == weapon);
            float step = after.MoneyPerMinute / before.MoneyPerMinute;
            if (step is < 1f or > 3f)
                faults.Add($"{b.Item.itemName} pays {after.MoneyPerMinute:0}$ a minute against level {from}'s {before.MoneyPerMinute:0}$ (weapon {weapon}): {step:0.00} times");
            from = b.Item.itemID;
        }
        return faults;
    }

    /// <summary>
    /// Each level with the weapon he plays it with first: the city with the brick, a bought map with the
    /// weapon he has when he buys it, a video map with the weapon he has when he buys his first map.
    /// </summary>
    private static Dictionary<int, int> ArrivalCells(ItemsDataBase db, List<Purchase> bought)
    {
        int weapon = 0;
        var arrival = new Dictionary<int, int> { [1] = 0 };
        foreach (var b in bought)
        {
            if (!b.Map && b.Item.itemID != KnifeId) weapon = b.Item.itemID;
            if (b.Map) arrival[b.Item.itemID] = weapon;
        }
        int firstMapWeapon = arrival.Where(a => a.Key != 1).Select(a => a.Value).FirstOrDefault();
        foreach (var map in db.mapsList.Where(m => m.ADS)) arrival[map.itemID] = firstMapWeapon;
        return arrival;
    }

    [Fact]
    public void A_player_buys_his_first_weapon_after_a_play_or_two_each_next_item_within_six_plays_and_eight_minutes_and_everything_in_30_to_60_minutes_spread_over_the_maps()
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

    /// <summary>The table as measured, with one level's plays made longer (or shorter) and its pay a minute kept, or its pay alone scaled.</summary>
    private static Table Scaled(Table table, int scene, float seconds, float money) =>
        table with { cells = table.cells.Select(c => c.scene != scene ? c : c with { secondsPerPlay = c.secondsPerPlay * seconds, moneyPerPlay = c.moneyPerPlay * seconds * money }).ToList() };

    [Theory]
    [InlineData(1, 1f, 0.5f, "pace")]    // the City paying half as much: a long wait for each item there, the City holding the game
    [InlineData(1, 1.2f, 1f, "length")]  // the City's pipe play over two minutes
    [InlineData(4, 0.3f, 1f, "length")]  // the Factory's plays of a few seconds
    [InlineData(5, 1f, 3.5f, "pay")]     // the Mountain paying a leap over the Factory
    [InlineData(5, 1f, 0.3f, "pay")]     // the Mountain paying less than the Factory
    public void The_pace_rules_catch_plays_of_a_silly_length_and_a_leap_in_pay(int scene, float seconds, float money, string rule)
    {
        var db = Catalogue.Load();
        var table = Scaled(Load(), scene, seconds, money);
        var faults = rule switch
        {
            "pace" => PaceFaults(db, table),
            "length" => LengthFaults(db, table),
            _ => PayStepFaults(db, table),
        };
        Assert.NotEmpty(faults);
    }

    [Fact]
    public void Every_level_and_weapon_the_progression_plays_lasts_40_to_120_seconds_a_play_but_the_one_throw_weapons()
    {
        Assert.Empty(LengthFaults(Catalogue.Load(), Load()));
    }

    [Fact]
    public void The_toilet_and_the_fuel_can_still_send_him_off_in_one_throw_and_the_throw_pays()
    {
        var db = Catalogue.Load();
        var table = Load();
        var arrival = ArrivalCells(db, Simulate(db, table));
        foreach (var cell in table.cells.Where(c => OneThrowWeapons.Contains(c.weapon)))
        {
            // One throw, his fall and the rest before the result: a small part of a play with any other weapon there.
            float shortest = table.cells.Where(c => c.scene == cell.scene && !OneThrowWeapons.Contains(c.weapon) && c.weapon != KnifeId).Min(c => c.secondsPerPlay);
            Assert.True(cell.secondsPerPlay < shortest / 4, $"level {cell.scene} with weapon {cell.weapon}: {cell.secondsPerPlay:0.0} s a play against {shortest:0.0} s");
            // Where he buys them, the throw earns more a minute than the weapon he came with (in the City they are held to the brick).
            if (cell.scene == 1) continue;
            var came = table.cells.Single(c => c.scene == cell.scene && c.weapon == arrival[cell.scene]);
            Assert.True(cell.MoneyPerMinute >= came.MoneyPerMinute,
                $"level {cell.scene} with weapon {cell.weapon}: {cell.MoneyPerMinute:0}$ a minute against {came.MoneyPerMinute:0}$ with weapon {came.weapon}");
        }
    }

    [Fact]
    public void Every_map_pays_more_a_minute_than_the_map_before_it_but_at_most_three_times_as_much()
    {
        Assert.Empty(PayStepFaults(Catalogue.Load(), Load()));
    }

    [Fact]
    public void Between_a_fifth_and_two_fifths_of_the_plays_of_each_level_end_in_MISSION_FAILED()
    {
        var db = Catalogue.Load();
        var table = Load();
        foreach (var (scene, w) in ArrivalCells(db, Simulate(db, table)))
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
