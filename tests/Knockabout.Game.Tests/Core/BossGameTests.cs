using Knockabout.Engine;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Services;
using Knockabout.Engine.Storage;
using Knockabout.Game.Core;

namespace Knockabout.Game.Tests.Core;

[Collection("GameState")]
public sealed class BossGameTests
{
    private static GameHost NewHost(MemoryStore? store = null) => new(new HostOptions { Store = store ?? new MemoryStore() });

    private static LocalSocialService Social(GameHost host) => (LocalSocialService)host.Services.Get<ISocialService>();

    [Fact]
    public void First_run_with_an_empty_store_starts_from_the_defaults_and_starts_the_social_service()
    {
        var host = NewHost();

        Assert.False(BossGame.bCanShoot);
        Assert.Equal(0, BossGame.moneyCount);
        Assert.Equal(0, BossGame.moneyEearn);
        Assert.Equal(0, BossGame.lethalFalls);
        Assert.Equal(0, BossGame.falls);
        Assert.Equal(0, BossGame.currentWeaponID);
        Assert.Equal(0, BossGame.currentLevel);
        Assert.Equal(0, BossGame.levelForLoad);
        Assert.False(BossGame.bFirst);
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
        NewHost(store);

        Assert.Equal(1077, BossGame.moneyCount);
        Assert.Equal(3, BossGame.lethalFalls);
        Assert.Equal(8, BossGame.falls);
        Assert.Equal(2, BossGame.currentWeaponID);

        BossGame.moneyCount = 5;
        BossGame.falls = 9;
        BossGame.moneyEearn = 40;
        BossGame.currentLevel = 3;
        BossGame.soundLevel = 0.2f;
        BossGame.SaveResults();

        var saved = store.Snapshot();
        Assert.Equal(new[] { "currentWeaponID", "falls", "lethalFalls", "moneyCount" }, saved.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(5, saved["moneyCount"]);
        Assert.Equal(9, saved["falls"]);
    }

    [Fact]
    public void Each_saved_value_including_the_chosen_weapon_reaches_the_next_run()
    {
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
        if (save) BossGame.SaveResults();

        var next = NewHost(store);

        Assert.Equal(expectedNextRun, BossGame.moneyCount);
        // Sound levels are never saved.
        Assert.Equal(1f, BossGame.soundLevel);
        Assert.Equal(0f, BossGame.musicLevel);
        Assert.Equal(1, Social(next).InitCalls);
    }

    [Fact]
    public void A_late_visibility_report_from_an_earlier_run_leaves_the_new_run_alone()
    {
        var old = NewHost();
        _ = BossGame.moneyCount;
        var next = NewHost();
        _ = BossGame.moneyCount;

        Social(old).ReportVisibility(false);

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
        social.Init(() => { }, _ => { });
        host.Services.Set<ISocialService>(social);

        _ = BossGame.moneyCount;

        Assert.Equal(1, social.InitCalls);
        Assert.Equal(1, social.Activations);
        Assert.False(host.MemoryLog!.Contains("Social SDK initialized"));
    }

    [Fact]
    public void A_failed_social_start_logs_the_error_line_and_play_goes_on()
    {
        var host = NewHost();
        var social = new LocalSocialService(host.Log, failInit: true);
        host.Services.Set<ISocialService>(social);

        BossGame.moneyCount = 10;

        Assert.Equal(10, BossGame.moneyCount);
        Assert.Equal(new[] { "Couldn't initialize" }, host.MemoryLog!.Texts(LogLevel.Error));
        Assert.Equal(0, social.Activations);
        // Visibility still pauses the game.
        social.ReportVisibility(false);
        Assert.Equal(0f, host.Time.Scale);
    }
}
