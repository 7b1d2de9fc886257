/*
 * Tests the static BossGame state: when it loads, what it saves, and how it starts the social
 * service and pauses time. Creating a GameHost begins a new run, and the state loads from that
 * host's store on its first use or when the host starts its first scene, whichever comes first.
 * Two hosts created over one MemoryStore therefore stand for two runs of the game, with just the
 * saved values passing between them. The tests read the results from the store, the social
 * service's counters, the memory log and the host's time scale.
 */
using Knockabout.Engine;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Services;
using Knockabout.Engine.Storage;
using Knockabout.Game.Core;

namespace Knockabout.Game.Tests.Core;

/// <summary>
/// BossGame belongs to whichever run began last, so a test in another class creating a host at the
/// same time would replace the state being checked. The shared collection keeps such classes from
/// running in parallel.
/// </summary>
[Collection("GameState")]
public sealed class BossGameTests
{
    /// <summary>
    /// Without an argument each host gets an empty store of its own. Pass the same store to two
    /// calls to carry saved values into a next run.
    /// </summary>
    private static GameHost NewHost(MemoryStore? store = null) => new(new HostOptions { Store = store ?? new MemoryStore() });

    /// <summary>
    /// The cast gives access to the call counters and to ReportVisibility. It reads the service
    /// registered at that moment, so a test with its own service must register it before the first
    /// use of the state.
    /// </summary>
    private static LocalSocialService Social(GameHost host) => (LocalSocialService)host.Services.Get<ISocialService>();

    [Fact]
    public void First_run_with_an_empty_store_starts_from_the_defaults_and_starts_the_social_service()
    {
        var host = NewHost();

        // The host is never started here, so this read is the first use: it loads the state and
        // starts the social service, and the checks further down depend on it.
        Assert.False(BossGame.bCanShoot);
        Assert.Equal(0, BossGame.moneyCount);
        Assert.Equal(0, BossGame.moneyEearn);
        Assert.Equal(0, BossGame.lethalFalls);
        Assert.Equal(0, BossGame.falls);
        Assert.Equal(0, BossGame.currentWeaponID);
        Assert.Equal(0, BossGame.currentLevel);
        Assert.Equal(0, BossGame.levelForLoad);
        Assert.False(BossGame.bFirst);
        // Sound starts at full and music at none; these two do not come from the store.
        Assert.Equal(1f, BossGame.soundLevel);
        Assert.Equal(0f, BossGame.musicLevel);

        var social = Social(host);
        Assert.Equal(1, social.InitCalls);
        Assert.Equal(1, social.Activations);
        Assert.True(host.MemoryLog!.Contains("Social SDK initialized"));
        Assert.Empty(host.MemoryLog.Texts(LogLevel.Error));
    }

    [Fact]
    public void The_state_is_initialised_as_the_run_starts_its_first_scene_whether_or_not_the_scene_reads_it()
    {
        var host = NewHost(new MemoryStore(new Dictionary<string, int> { ["moneyCount"] = 250 }));
        host.Scenes.Register(1, "Empty", h => h.Objects.Create("Nothing"));
        // Creating the host is not enough to start the service. It is Start that does so, as the
        // scene below does not touch the state.
        Assert.Equal(0, Social(host).InitCalls);
        host.Start(1);
        Assert.Equal(1, Social(host).InitCalls);
        Assert.True(host.MemoryLog!.Contains("Social SDK initialized"));
        host.Store.SetInt("moneyCount", 999); // already loaded: the state keeps what the run began with
        Assert.Equal(250, BossGame.moneyCount);
    }

    [Fact]
    public void First_use_loads_the_saved_values_and_a_save_writes_exactly_the_four_keys()
    {
        var store = new MemoryStore(new Dictionary<string, int>
        {
            ["moneyCount"] = 1077, ["lethalFalls"] = 3, ["falls"] = 8, ["currentWeaponID"] = 2,
        });
        // The host itself is not needed afterwards, but creating it is what ties BossGame to this
        // store.
        NewHost(store);

        Assert.Equal(1077, BossGame.moneyCount);
        Assert.Equal(3, BossGame.lethalFalls);
        Assert.Equal(8, BossGame.falls);
        Assert.Equal(2, BossGame.currentWeaponID);

        BossGame.moneyCount = 5;
        BossGame.falls = 9;
        // These three are changed as well to show that a save leaves them out of the store.
        BossGame.moneyEearn = 40;
        BossGame.currentLevel = 3;
        BossGame.soundLevel = 0.2f;
        BossGame.SaveResults();

        var saved = store.Snapshot();
        // The keys are sorted before the comparison because a dictionary promises no order.
        Assert.Equal(new[] { "currentWeaponID", "falls", "lethalFalls", "moneyCount" }, saved.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(5, saved["moneyCount"]);
        Assert.Equal(9, saved["falls"]);
    }

    [Fact]
    public void Each_saved_value_including_the_chosen_weapon_reaches_the_next_run()
    {
        // The store starts empty, so whatever the second run finds there was written by the save.
        // Four different numbers make a mix-up between two keys visible.
        var store = new MemoryStore();
        NewHost(store);
        BossGame.moneyCount = 310;
        BossGame.lethalFalls = 4;
        BossGame.falls = 6;
        BossGame.currentWeaponID = 3;
        BossGame.SaveResults();

        NewHost(store);

        Assert.Equal((310, 4, 6, 3), (BossGame.moneyCount, BossGame.lethalFalls, BossGame.falls, BossGame.currentWeaponID));
    }

    [Fact]
    public void LoadResult_replaces_unsaved_money_and_counters_with_the_saved_ones()
    {
        var store = new MemoryStore(new Dictionary<string, int> { ["moneyCount"] = 100, ["falls"] = 2 });
        NewHost(store);
        BossGame.moneyCount += 55;
        BossGame.falls++;
        BossGame.moneyEearn = 55;

        // Loading overwrites the values and does not add to them: 155 goes back to 100 and 3 back
        // to 2.
        BossGame.LoadResult();

        Assert.Equal(100, BossGame.moneyCount);
        Assert.Equal(2, BossGame.falls);
        // Not a saved field: left alone.
        Assert.Equal(55, BossGame.moneyEearn);
    }

    [Theory]
    [InlineData(false, 100)]
    [InlineData(true, 155)]
    public void Money_reaches_the_next_run_only_if_saved(bool save, int expectedNextRun)
    {
        var store = new MemoryStore(new Dictionary<string, int> { ["moneyCount"] = 100 });
        NewHost(store);
        BossGame.moneyCount += 55;
        BossGame.soundLevel = 0.3f;
        BossGame.musicLevel = 0.7f;
        // Without the save the 55 earned stay in memory and the next run begins with 100 again;
        // with it the store holds 155.
        if (save) BossGame.SaveResults();

        var next = NewHost(store);

        Assert.Equal(expectedNextRun, BossGame.moneyCount);
        // Sound levels are never saved.
        Assert.Equal(1f, BossGame.soundLevel);
        Assert.Equal(0f, BossGame.musicLevel);
        // The new host's service has been started too, so starting it is tied to the run and not
        // to the process.
        Assert.Equal(1, Social(next).InitCalls);
    }

    [Fact]
    public void A_late_visibility_report_from_an_earlier_run_leaves_the_new_run_alone()
    {
        var old = NewHost();
        // Reading a value and dropping it is enough to start the run and to connect the state to
        // that host's social service. The same is done for the second run below.
        _ = BossGame.moneyCount;
        var next = NewHost();
        _ = BossGame.moneyCount;

        Social(old).ReportVisibility(false);

        // The late report stops the clock of the host it came from, not that of the current run.
        Assert.Equal(1f, next.Time.Scale);
        Assert.Equal(0f, old.Time.Scale);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    [InlineData(3f)]
    public void Hiding_freezes_time_and_showing_resumes_at_normal_speed_whatever_the_scale_was(float scaleBefore)
    {
        var host = NewHost();
        _ = BossGame.bCanShoot;
        var social = Social(host);

        host.Time.Scale = scaleBefore;
        social.ReportVisibility(false);
        Assert.Equal(0f, host.Time.Scale);

        // Hiding has set the scale to 0, so the old value is put back first. With 0.25 or 3 this
        // shows that showing sets 1 and does not restore what was there.
        host.Time.Scale = scaleBefore;
        social.ReportVisibility(true);
        Assert.Equal(1f, host.Time.Scale);
    }

    [Fact]
    public void The_social_service_is_started_once_per_run_however_often_the_state_is_used()
    {
        var host = NewHost();
        host.Scenes.Register(0, "A", h => h.Objects.Create("a"));
        host.Scenes.Register(1, "B", h => h.Objects.Create("b"));
        host.Start(0);
        // The scenes loaded are 0, 1 and 0 again, the first of them being the one already running.
        // Neither reloading a scene nor saving, loading or writing the state may start the service
        // anew.
        for (int i = 0; i < 3; i++)
        {
            BossGame.SaveResults();
            BossGame.LoadResult();
            BossGame.bCanShoot = !BossGame.bCanShoot;
            host.Scenes.LoadScene(i % 2);
            host.RunFrames(2);
        }

        Assert.Equal(1, Social(host).InitCalls);
        Assert.Equal(1, Social(host).Activations);
        Assert.Equal(1, host.MemoryLog!.Count("Social SDK initialized"));
    }

    [Fact]
    public void An_already_initialised_social_service_only_gets_the_activation()
    {
        var host = NewHost();
        var social = new LocalSocialService(host.Log);
        // Initialised by the test with callbacks that do nothing, before the state has been used.
        social.Init(() => { }, _ => { });
        host.Services.Set<ISocialService>(social);

        _ = BossGame.moneyCount;

        // The one call counted is the test's own. The activation is still made, since an
        // initialised service has not necessarily been activated.
        Assert.Equal(1, social.InitCalls);
        Assert.Equal(1, social.Activations);
        // Init has run and the line is still missing, so it is written by BossGame's own start and
        // not by the service.
        Assert.False(host.MemoryLog!.Contains("Social SDK initialized"));
    }

    [Fact]
    public void A_failed_social_start_logs_the_error_line_and_play_goes_on()
    {
        var host = NewHost();
        var social = new LocalSocialService(host.Log, failInit: true);
        // Has to be registered before the assignment below, which is the first use and would
        // otherwise start the default service.
        host.Services.Set<ISocialService>(social);

        BossGame.moneyCount = 10;

        Assert.Equal(10, BossGame.moneyCount);
        // The whole list is compared, so the failure must log this one error and no other.
        Assert.Equal(new[] { "Couldn't initialize" }, host.MemoryLog!.Texts(LogLevel.Error));
        Assert.Equal(0, social.Activations);
        // Visibility still pauses the game.
        social.ReportVisibility(false);
        Assert.Equal(0f, host.Time.Scale);
    }
    // Each value, read or set as the run's first use of the state: the run starts from the store then,
    // and a value set first is not wiped by the loading that follows.
    public static TheoryData<string> FirstUses => new()
    {
        "bCanShoot", "currentWeaponID", "moneyCount", "moneyEearn", "lethalFalls", "falls",
        "currentLevel", "levelForLoad", "bFirst", "soundLevel", "musicLevel",
        "SaveResults", "LoadResult", "Capture", "Restore",
    };

    /// <summary>
    /// Goes through two runs over the same store: in the first the named member is read or called
    /// as the first use, in the second it is set as the first use.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstUses))]
    public void Any_first_use_starts_the_run_from_the_store_and_a_value_set_first_is_kept(string use)
    {
        var store = new MemoryStore(new Dictionary<string, int> { ["moneyCount"] = 250, ["falls"] = 3, ["currentWeaponID"] = 2 });
        var host = NewHost(store);
        // Differs in all eleven fields from what the store and the defaults give, so a load that
        // ran after Restore would show.
        var restored = new GameStateSnapshot(true, 4, 40, 5, 1, 6, 3, 2, true, 0.5f, 0.7f);

        // A switch expression evaluates the matching arm alone, so a single member is touched. The
        // three methods without a result fall through to null and are called just below.
        object? got = use switch
        {
            "bCanShoot" => BossGame.bCanShoot, "currentWeaponID" => BossGame.currentWeaponID, "moneyCount" => BossGame.moneyCount,
            "moneyEearn" => BossGame.moneyEearn, "lethalFalls" => BossGame.lethalFalls, "falls" => BossGame.falls,
            "currentLevel" => BossGame.currentLevel, "levelForLoad" => BossGame.levelForLoad, "bFirst" => BossGame.bFirst,
            "soundLevel" => BossGame.soundLevel, "musicLevel" => BossGame.musicLevel,
            "Capture" => BossGame.Capture(),
            _ => null,
        };
        if (use == "SaveResults") BossGame.SaveResults();
        if (use == "LoadResult") BossGame.LoadResult();
        if (use == "Restore") BossGame.Restore(restored);
        // Read first: the run has started, with its saved values.
        Assert.Equal(1, Social(host).InitCalls);
        if (use == "Capture") Assert.Equal((250, 3, 2), (((GameStateSnapshot)got!).moneyCount, ((GameStateSnapshot)got!).falls, ((GameStateSnapshot)got!).currentWeaponID));
        // Whatever the first use was, the full state is expected: weapon 2, money 250 and falls 3
        // from the store, and defaults for the rest. Restore is the exception, as its own values
        // must win.
        Assert.Equal(use == "Restore" ? restored : new GameStateSnapshot(false, 2, 250, 0, 0, 3, 0, 0, false, 1f, 0f), BossGame.Capture());
        // This matters for SaveResults as the first use: had it not loaded first, it would have
        // written 0 over the 250.
        Assert.Equal(250, store.GetInt("moneyCount"));

        // Set first, on the next run: kept.
        host = NewHost(store);
        // The setter has to load the store before it takes the value. In the other order a
        // moneyCount of 40 would be replaced by the saved 250.
        switch (use)
        {
            case "bCanShoot": BossGame.bCanShoot = true; break;
            case "currentWeaponID": BossGame.currentWeaponID = 4; break;
            case "moneyCount": BossGame.moneyCount = 40; break;
            case "moneyEearn": BossGame.moneyEearn = 5; break;
            case "lethalFalls": BossGame.lethalFalls = 1; break;
            case "falls": BossGame.falls = 6; break;
            case "currentLevel": BossGame.currentLevel = 3; break;
            case "levelForLoad": BossGame.levelForLoad = 2; break;
            case "bFirst": BossGame.bFirst = true; break;
            case "soundLevel": BossGame.soundLevel = 0.5f; break;
            case "musicLevel": BossGame.musicLevel = 0.7f; break;
            // The method names have no value to set and are done after the first half.
            default: return;
        }
        var s = BossGame.Capture();
        // The remaining case here is musicLevel, and in the switch below it is levelForLoad. A new
        // name needs an arm in both, or it would be compared with the wrong field.
        object kept = use switch
        {
            "bCanShoot" => s.bCanShoot, "currentWeaponID" => s.currentWeaponID, "moneyCount" => s.moneyCount,
            "moneyEearn" => s.moneyEearn, "lethalFalls" => s.lethalFalls, "falls" => s.falls,
            "currentLevel" => s.currentLevel, "levelForLoad" => s.levelForLoad, "bFirst" => s.bFirst,
            "soundLevel" => s.soundLevel, _ => s.musicLevel,
        };
        // With bool, int and float arms there is no common type, so each value is boxed as its own
        // type and an int is compared with an int.
        object want = use switch
        {
            "bCanShoot" or "bFirst" => true, "soundLevel" => 0.5f, "musicLevel" => 0.7f,
            "currentWeaponID" => 4, "moneyCount" => 40, "moneyEearn" => 5, "lethalFalls" => 1, "falls" => 6,
            "currentLevel" => 3, _ => 2,
        };
        Assert.Equal(want, kept);
        Assert.Equal(1, Social(host).InitCalls);
    }
}
