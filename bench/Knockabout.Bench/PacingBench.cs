using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Knockabout.Content.Data;
using Knockabout.Content.Levels;
using Knockabout.Engine;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Services;
using Knockabout.Engine.Storage;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;
using Knockabout.Game.Goals;
using Knockabout.Game.UI;

namespace Knockabout.Bench;

/// <summary>
/// pacing: how the money paces the unlocks for a player who throws about every 1.5 s, aimed as the
/// autoplay bot aims. Two parts, run side by side in separate processes (the game's state is static,
/// one run per process):
/// <list type="bullet">
/// <item>the progression: from a fresh store, play after play, buying after each play the cheapest
/// paid thing he can afford (weapons, then maps, in catalogue order), taking one video item a play
/// through the local rewarded-video stand-in, throwing the newest weapon he bought (not the knife, a
/// toy) and moving to each map he buys; it prints the play and minute each item came;</item>
/// <item>the table: plays of each weapon in the City and of each level with the weapon the player
/// arrives there with; money per play, per minute and the MISSION FAILED share.</item>
/// </list>
/// KNOCKABOUT_PACING_PLAYS: plays per cell of the table (default 20). KNOCKABOUT_PACING_JOBS: processes at
/// once (default 4). KNOCKABOUT_PACING_WRITE: a file to write the table to (the pacing test's data).
/// </summary>
public static class PacingBench
{
#pragma warning disable CA2255 // Registration is the harness's convention.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        BenchRegistry.All.Add(new Bench("pacing", Run));
        // One cell or the progression in a process of its own; "pacing" starts these.
        BenchRegistry.All.Add(new Bench("pacing-cell", RunCell));
        BenchRegistry.All.Add(new Bench("pacing-progression", RunProgression));
    }

    /// <summary>Frames between throws: about 1.5 s, a person's pace (a quarter of a second either way).</summary>
    private const int ThrowFrames = 90, ThrowJitter = 15;

    /// <summary>A play still going after this long is cut off (and counted as it stands).</summary>
    private const float LimitSeconds = 300;

    private const int KnifeId = 7;

    public sealed record PlayResult(int Money, float Seconds, bool Complete, bool CutOff, int Throws);

    /// <summary>
    /// One play of <paramref name="scene"/> with the weapon saved in <paramref name="store"/>, straight into
    /// throwing as after a restart, until the result window; then <paramref name="after"/> runs in the same
    /// run (the shops' part of the player's time between plays).
    /// </summary>
    public static PlayResult PlayOnce(IKeyValueStore store, int scene, int seed, Action<GameHost>? after = null)
    {
        var input = new ScriptedInput();
        var host = new GameHost(new HostOptions { Input = input, Seed = (ulong)seed, Store = store });
        GameScenes.RegisterAll(host);
        BossGame.bFirst = true;
        host.Start(scene);
        int startMoney = BossGame.moneyCount;
        var random = new Random(seed * 7919 + scene);
        int throws = 0, next = 0;
        long end = -1;
        int limit = (int)(LimitSeconds * 60);
        int f = 0;
        for (; f < limit && end < 0; f++)
        {
            long frame = host.Time.FrameCount;
            var pawn = BossPawn.Instance;
            if (BossGame.bCanShoot && pawn?.puppet is { } ragdoll && f >= next && pawn.currentState != BOSS_STATE.DEATH)
            {
                // As the autoplay bot aims: his chest two throws in three, else his head, a little off each time.
                var target = random.Next(3) == 0 ? ragdoll.GetBody(HumanBone.Head).WorldCenterOfMass : ragdoll.Chest.WorldCenterOfMass;
                target += new Vector3((float)(random.NextDouble() - 0.5) * 0.3f, (float)(random.NextDouble() - 0.5) * 0.3f, 0);
                var cam = Camera.Main(host)!;
                var s = cam.WorldToScreenPoint(target, host.Input.ScreenSize);
                if (s.Z > 0)
                {
                    input.Tap(frame + 1, new Vector2(s.X, s.Y));
                    throws++;
                }
                next = f + ThrowFrames + random.Next(-ThrowJitter, ThrowJitter + 1);
            }
            if (GUIManager.Instance?.currentwindowMenu is ResultWindow) end = f;
            host.MemoryLog?.Clear();
            host.RunFrames(1);
        }
        var boss = BossPawn.Instance;
        bool complete = boss is not null && boss.health <= 0;
        // What the play added to his money, up to the result (the earned line of the result can miss hits
        // made as the level started).
        int money = BossGame.moneyCount - startMoney;
        if (end < 0) BossGame.SaveResults(); // cut off: what he earned still counts
        after?.Invoke(host);
        BossGame.SaveResults();
        return new PlayResult(money, (end < 0 ? f : end) / 60f, complete, end < 0, throws);
    }

    // ---- the progression ----

    private sealed record Bought(string Kind, string Name, int Price, bool Video, int Play, float Minutes);

    private static void RunProgression()
    {
        var store = new MemoryStore();
        var catalogue = Catalogue.Load();
        int scene = 1, weapon = 0;
        float minutes = 0;
        var bought = new List<Bought>();
        var perLevel = new Dictionary<int, (int plays, int money, float seconds, int failed)>();
        int paidTotal = catalogue.itemsList.Count(i => !i.ADS && i.price > 0) + catalogue.mapsList.Count(i => !i.ADS && i.price > 0);
        int videoTotal = catalogue.itemsList.Count(i => i.ADS) + catalogue.mapsList.Count(i => i.ADS);
        for (int play = 1; play <= 200; play++)
        {
            store.SetInt("currentWeaponID", weapon);
            int playedScene = scene;
            float before = minutes;
            var r = PlayOnce(store, scene, 1000 + play, host =>
            {
                var inv = Inventory.instance!;
                float at = before; // set below, once the play's length is known
                if (CheapestAffordable(inv, catalogue) is { } pick)
                {
                    BossGame.moneyCount -= pick.item.price;
                    if (pick.map) inv.AddMapToInventory(pick.item.itemID); else inv.AddItemToInventory(pick.item.itemID);
                    bought.Add(new Bought(pick.map ? "map" : "weapon", pick.item.itemName, pick.item.price, false, 0, 0));
                    if (pick.map) scene = pick.item.itemID;
                    else if (pick.item.itemID != KnifeId) weapon = pick.item.itemID;
                }
                if (FirstVideo(inv, catalogue) is { } video)
                {
                    var ads = GameAdsManager.instance!;
                    bool granted = false;
                    ads.OnRewardVideoFinishCallback += () =>
                    {
                        if (video.map) inv.AddMapToInventory(video.item.itemID); else inv.AddItemToInventory(video.item.itemID);
                        granted = true;
                    };
                    // The stand-in's video runs its countdown, then CLOSE finishes it. The level behind it
                    // goes on; what it pays meanwhile is not the play's, so the money is put back.
                    int money = BossGame.moneyCount;
                    ads.ShowVideoForItem();
                    var service = (LocalAdsService)host.Services.Get<IAdsService>();
                    for (int k = 0; k < 60 * 30 && !granted; k++)
                    {
                        service.FindOverlayButton("CLOSE")?.Click();
                        host.RunFrames(1);
                    }
                    BossGame.moneyCount = money;
                    if (granted) bought.Add(new Bought(video.map ? "map" : "weapon", video.item.itemName, 0, true, 0, 0));
                }
            });
            minutes += r.Seconds / 60f;
            for (int i = 0; i < bought.Count; i++)
                if (bought[i].Play == 0) bought[i] = bought[i] with { Play = play, Minutes = minutes };
            var l = perLevel.GetValueOrDefault(playedScene);
            perLevel[playedScene] = (l.plays + 1, l.money + r.Money, l.seconds + r.Seconds, l.failed + (r.Complete ? 0 : 1));
            Console.WriteLine($"play {play,3}  {SceneName(playedScene),-9} {WeaponName(catalogue, store.GetInt("currentWeaponID")),-8} " +
                              $"{r.Money,6}$ {r.Seconds,6:0.0} s  {(r.Complete ? "COMPLETE" : "FAILED")}{(r.CutOff ? " (cut off)" : "")}  money {store.GetInt("moneyCount"),6}$  at {minutes,5:0.0} min");
            if (bought.Count(b => !b.Video) >= paidTotal && bought.Count(b => b.Video) >= videoTotal) break;
            int lastPlay = bought.Select(b => b.Play).DefaultIfEmpty(0).Max();
            if (play - lastPlay >= 15)
            {
                Console.WriteLine($"stuck: nothing bought in the last {play - lastPlay} plays");
                break;
            }
        }
        Console.WriteLine();
        Console.WriteLine("| item | price | play | minutes | plays since the last paid item |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        int lastPaid = 0;
        foreach (var b in bought)
        {
            string gap = b.Video ? "" : (b.Play - lastPaid).ToString(CultureInfo.InvariantCulture);
            if (!b.Video) lastPaid = b.Play;
            Console.WriteLine($"| {b.Name} ({b.Kind}) | {(b.Video ? "video" : b.Price + "$")} | {b.Play} | {b.Minutes:0.0} | {gap} |");
        }
        Console.WriteLine();
        Console.WriteLine("| level (progression) | plays | money per play | money per minute | MISSION FAILED |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        foreach (var (s, l) in perLevel.OrderBy(p => p.Key))
            Console.WriteLine($"| {SceneName(s)} | {l.plays} | {l.money / (float)l.plays:0} | {l.money / (l.seconds / 60f):0} | {l.failed}/{l.plays} |");
        Console.WriteLine($"all paid items owned after {bought.Where(b => !b.Video).Select(b => b.Minutes).DefaultIfEmpty(float.NaN).Max():0.0} min");
    }

    private static (Item item, bool map)? CheapestAffordable(Inventory inv, ItemsDataBase db)
    {
        (Item item, bool map)? best = null;
        foreach (var i in db.itemsList)
            if (!i.ADS && !inv.isHaveItem(i.itemID) && (best is null || i.price < best.Value.item.price)) best = (i, false);
        foreach (var m in db.mapsList)
            if (!m.ADS && !inv.isHaveMap(m.itemID) && (best is null || m.price < best.Value.item.price)) best = (m, true);
        return best is { } b && BossGame.moneyCount >= b.item.price ? b : null;
    }

    private static (Item item, bool map)? FirstVideo(Inventory inv, ItemsDataBase db)
    {
        foreach (var i in db.itemsList) if (i.ADS && !inv.isHaveItem(i.itemID)) return (i, false);
        foreach (var m in db.mapsList) if (m.ADS && !inv.isHaveMap(m.itemID)) return (m, true);
        return null;
    }

    // ---- the table ----

    /// <summary>One cell of the table: a level and the weapon thrown there.</summary>
    public sealed record Cell(int Scene, int Weapon, string Why);

    /// <summary>
    /// Every weapon in the City, and each other level with the weapon the progression player arrives with:
    /// he buys in order of price, so the newest weapon (not the knife) cheaper than the map.
    /// </summary>
    public static List<Cell> Cells(ItemsDataBase db)
    {
        var cells = db.itemsList.Select(i => new Cell(1, i.itemID, "weapon")).ToList();
        var paid = db.itemsList.Where(i => !i.ADS && i.itemID != KnifeId).Select(i => (i.price, i.itemID)).ToList();
        foreach (var m in db.mapsList.Where(m => m.itemID != 1))
        {
            // A video map is had early: he plays it with what he throws when he buys his first map.
            int price = m.ADS ? db.mapsList.Where(n => !n.ADS && n.price > 0).Min(n => n.price) : m.price;
            int arrive = paid.Where(p => p.price <= price).OrderBy(p => p.price).Select(p => p.itemID).LastOrDefault();
            cells.Add(new Cell(m.itemID, arrive, "level"));
            // And every weapon he buys while he plays there (before the next map).
            int nextMap = db.mapsList.Where(n => !n.ADS && n.price > price).Select(n => n.price).DefaultIfEmpty(int.MaxValue).Min();
            if (!m.ADS)
                foreach (var p in paid.Where(p => p.price > price && p.price < nextMap).OrderBy(p => p.price))
                    cells.Add(new Cell(m.itemID, p.itemID, "progression"));
        }
        return cells;
    }

    private static void RunCell()
    {
        var parts = (Environment.GetEnvironmentVariable("KNOCKABOUT_PACING_CELL") ?? "1:0:10").Split(':');
        int scene = int.Parse(parts[0], CultureInfo.InvariantCulture), weapon = int.Parse(parts[1], CultureInfo.InvariantCulture), n = int.Parse(parts[2], CultureInfo.InvariantCulture);
        int money = 0, failed = 0, cut = 0;
        float seconds = 0;
        for (int i = 1; i <= n; i++)
        {
            var store = new MemoryStore();
            store.SetInt("currentWeaponID", weapon);
            string goals = "";
            var r = PlayOnce(store, scene, i, host =>
            {
                if (GoalTracker.Instance is not { } t) return;
                var p = t.Play;
                goals = FormattableString.Invariant($"won in {(p.won ? p.winSeconds : -1):0.0} s, {p.money}$, {p.hits} hits, hardest {p.HardestSpeed:0.0} m/s, drop {p.drop:0.0} m, goals met {string.Concat(t.goals.Select(g => g.IsMet(p) ? '1' : '0'))}");
            });
            // Each play on a line of its own, for tuning the goals (the parent reads the CELL line alone).
            Console.WriteLine(FormattableString.Invariant($"PLAY {scene} {weapon} {i} {r.Seconds:0.0} s {(r.Complete ? "won" : "failed")}: {goals}"));
            money += r.Money;
            seconds += r.Seconds;
            if (!r.Complete) failed++;
            if (r.CutOff) cut++;
        }
        Console.WriteLine(FormattableString.Invariant($"CELL {scene} {weapon} {n} {money} {seconds:0.00} {failed} {cut}"));
    }

    public sealed record CellFigures(int Scene, int Weapon, int Plays, int Money, float Seconds, int Failed, int CutOff)
    {
        public float MoneyPerPlay => Money / (float)Plays;
        public float SecondsPerPlay => Seconds / Plays;
        public float MoneyPerMinute => Money / (Seconds / 60f);
    }

    private static void Run()
    {
        int plays = int.TryParse(Environment.GetEnvironmentVariable("KNOCKABOUT_PACING_PLAYS"), out var p) ? p : 20;
        int jobs = int.TryParse(Environment.GetEnvironmentVariable("KNOCKABOUT_PACING_JOBS"), out var j) ? j : 4;
        var db = Catalogue.Load();
        var cells = Cells(db);
        // KNOCKABOUT_PACING_ONLY=levels: the levels' rows alone, no progression (for tuning a level).
        // KNOCKABOUT_PACING_ONLY=1:6,3:2: those cells alone (scene:weapon), no progression.
        string only = Environment.GetEnvironmentVariable("KNOCKABOUT_PACING_ONLY") ?? "";
        bool levelsOnly = only.Length > 0;
        if (only == "levels") cells = cells.Where(c => c.Why != "weapon" || c.Weapon == 0).ToList();
        else if (levelsOnly)
        {
            var picked = only.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet();
            cells = cells.Where(c => picked.Contains(FormattableString.Invariant($"{c.Scene}:{c.Weapon}"))).ToList();
        }
        var clock = Stopwatch.StartNew();
        // The progression takes longest: started first, in a process of its own, beside the cells.
        var progression = levelsOnly ? Task.FromResult("") : Task.Run(() => Child("pacing-progression", null, echo: true));
        var figures = new CellFigures?[cells.Count];
        Parallel.For(0, cells.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs - 1) }, i =>
        {
            var c = cells[i];
            var output = Child("pacing-cell", $"{c.Scene}:{c.Weapon}:{plays}");
            var line = output.Split('\n').First(l => l.StartsWith("CELL ", StringComparison.Ordinal)).Split(' ');
            figures[i] = new CellFigures(c.Scene, c.Weapon, int.Parse(line[3], CultureInfo.InvariantCulture), int.Parse(line[4], CultureInfo.InvariantCulture),
                float.Parse(line[5], CultureInfo.InvariantCulture), int.Parse(line[6], CultureInfo.InvariantCulture), int.Parse(line[7], CultureInfo.InvariantCulture));
        });
        Console.Write(progression.Result);
        Console.WriteLine();
        Console.WriteLine($"| weapon in the City ({plays} plays each) | money per play | seconds per play | money per minute | MISSION FAILED |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        for (int i = 0; i < cells.Count; i++)
            if (cells[i].Why == "weapon") Row(WeaponName(db, cells[i].Weapon), figures[i]!);
        Console.WriteLine();
        Console.WriteLine($"| level, weapon ({plays} plays each) | money per play | seconds per play | money per minute | MISSION FAILED |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        for (int i = 0; i < cells.Count; i++)
            if (cells[i].Why != "weapon" || cells[i].Weapon == 0) Row($"{SceneName(cells[i].Scene)}, {WeaponName(db, cells[i].Weapon)}", figures[i]!);
        Console.WriteLine($"({clock.Elapsed.TotalSeconds:0} s, {jobs} processes)");

        if (Environment.GetEnvironmentVariable("KNOCKABOUT_PACING_WRITE") is { Length: > 0 } path)
        {
            var rows = figures.Select(f => new
            {
                scene = f!.Scene, weapon = f.Weapon, plays = f.Plays,
                moneyPerPlay = MathF.Round(f.MoneyPerPlay, 1), secondsPerPlay = MathF.Round(f.SecondsPerPlay, 2), failed = f.Failed,
            });
            File.WriteAllText(path, JsonSerializer.Serialize(new { levels = LevelSettings.Read(), cells = rows }, new JsonSerializerOptions { WriteIndented = true }) + "\n");
            Console.WriteLine($"table written to {path}");
        }
    }

    private static void Row(string name, CellFigures f) =>
        Console.WriteLine($"| {name} | {f.MoneyPerPlay:0} | {f.SecondsPerPlay:0.0} | {f.MoneyPerMinute:0} | {f.Failed}/{f.Plays}{(f.CutOff > 0 ? $" ({f.CutOff} cut off at {LimitSeconds:0} s)" : "")} |");

    private static string Child(string bench, string? cell, bool echo = false)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under `dotnet run` the process is the host: the harness's own assembly goes first.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(PacingBench).Assembly.Location);
        psi.ArgumentList.Add(bench);
        if (cell is not null) psi.Environment["KNOCKABOUT_PACING_CELL"] = cell;
        using var proc = Process.Start(psi)!;
        var sb = new StringBuilder();
        // The progression's plays are shown as they come (to stderr, so the tables stay together on stdout).
        while (proc.StandardOutput.ReadLine() is { } line)
        {
            if (echo && line.StartsWith("play ", StringComparison.Ordinal)) Console.Error.WriteLine(line);
            sb.Append(line).Append('\n');
        }
        proc.WaitForExit();
        if (proc.ExitCode != 0) throw new InvalidOperationException($"{bench} {cell} exited with {proc.ExitCode}");
        // Drop the harness's own heading.
        return string.Join('\n', sb.ToString().Split('\n').Where(l => !l.StartsWith("## ", StringComparison.Ordinal)));
    }

    private static string SceneName(int scene) => scene switch
    {
        1 => "City", 2 => "Island", 3 => "Port", 4 => "Factory", 5 => "Mountain", 6 => "Moon", _ => scene.ToString(CultureInfo.InvariantCulture),
    };

    private static string WeaponName(ItemsDataBase db, int id) => db.getItemByID(id)?.itemName ?? id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The values of each level that set its pace: his health, the money per unit of hit strength and per hit at most.</summary>
public static class LevelSettings
{
    public sealed record Level(int scene, float health, float dmgToCashMulti, int maxCashPerHit);

    /// <summary>Builds each boss level headless and reads them off its boss and cash manager.</summary>
    public static List<Level> Read()
    {
        var list = new List<Level>();
        for (int scene = 1; scene <= 6; scene++)
        {
            var host = new GameHost(new HostOptions());
            GameScenes.RegisterAll(host);
            host.Start(scene);
            var pawn = BossPawn.Instance!;
            var cash = host.Objects.FindFirst<CashManager>()!;
            list.Add(new Level(scene, pawn.maxHealth, cash.dmgToCashMulti, cash.maxCashPerHit));
        }
        return list;
    }
}
