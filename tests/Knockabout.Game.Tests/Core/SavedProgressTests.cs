using Knockabout.Engine;
using Knockabout.Engine.Storage;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.Core;

/// <summary>What a play earned survives the game being closed, or dying, once the play has ended.</summary>
[Collection("GameState")]
public sealed class SavedProgressTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("knockabout-saves").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string StorePath => Path.Combine(_dir, JsonFileStore.DefaultFileName);

    /// <summary>A run on the real file store, with a level holding a beaten boss and the result screen.</summary>
    private (GameHost Host, Engine.Scene.SceneObject Result) StartRun()
    {
        var host = new GameHost(new HostOptions { Store = new JsonFileStore(StorePath, new Engine.Diagnostics.Log()) });
        Engine.Scene.SceneObject? result = null;
        host.Scenes.Register(1, "Play", h =>
        {
            h.Objects.Create("Boss").AddComponent(new BossPawn { health = 0, maxHealth = 100 });
            result = h.Objects.Create("Result");
            result.AddComponent(new ResultMenu());
            result.SetActive(false);
        });
        host.Start(1);
        host.RunFrame(1 / 60.0);
        return (host, result!);
    }

    private static JsonFileStore Reopen(string path) => new(path, new Engine.Diagnostics.Log());

    [Theory]
    [InlineData(true)]  // the window is closed at the result screen
    [InlineData(false)] // the machine dies at the result screen: no shutdown at all
    public void Money_of_an_ended_play_is_there_on_the_next_start(bool closedNormally)
    {
        var (host, result) = StartRun();
        BossGame.moneyCount += 400;
        BossGame.moneyEearn += 400;
        result.SetActive(true); // the play has ended: the result screen is shown
        host.RunFrame(1 / 60.0);
        if (closedNormally) host.Shutdown();

        var saved = Reopen(StorePath);
        Assert.Equal(400, saved.GetInt("moneyCount"));
        Assert.Equal(1, saved.GetInt("falls"));
        Assert.Equal(1, saved.GetInt("lethalFalls"));

        // The next run starts with it.
        var (_, _) = StartRun();
        Assert.Equal(400, BossGame.moneyCount);
        Assert.Equal(1, BossGame.falls);
    }

    [Fact]
    public void Closing_mid_play_keeps_what_the_play_earned_so_far()
    {
        var (host, _) = StartRun();
        BossGame.moneyCount += 150;
        host.RunFrame(1 / 60.0);
        Assert.False(File.Exists(StorePath)); // nothing has asked for a save yet

        host.Shutdown();

        Assert.Equal(150, Reopen(StorePath).GetInt("moneyCount"));
    }

    [Fact]
    public void A_run_that_never_touched_the_game_state_writes_nothing_at_exit()
    {
        var host = new GameHost(new HostOptions { Store = new JsonFileStore(StorePath, new Engine.Diagnostics.Log()) });
        host.Shutdown();
        Assert.False(File.Exists(StorePath));
    }

    [Fact]
    public void An_earlier_run_shutting_down_late_does_not_write_the_next_runs_values()
    {
        var first = new MemoryStore();
        var old = new GameHost(new HostOptions { Store = first });
        BossGame.moneyCount = 10;
        var second = new MemoryStore();
        var next = new GameHost(new HostOptions { Store = second });
        BossGame.moneyCount = 99;

        old.Shutdown();

        Assert.False(first.HasKey("moneyCount"));
        // Nor into the next run's store: that run saves its own values when it ends.
        Assert.False(second.HasKey("moneyCount"));
        next.Shutdown();
        Assert.Equal(99, second.GetInt("moneyCount"));
    }
}
