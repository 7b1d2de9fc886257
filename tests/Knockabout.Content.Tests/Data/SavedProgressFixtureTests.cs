using Knockabout.Content.Levels;
using Knockabout.Engine;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Storage;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;

namespace Knockabout.Content.Tests.Data;

/// <summary>
/// Progress that players have on disk keeps loading, whatever changes how the game plays. The fixture is a
/// progress.json written by the game of 2 January 2027 (content version 1): the bot's City plays
/// (seed 3, 5000 frames), then the pistol and the Island bought in the shops.
/// </summary>
[Collection("GameState")]
public sealed class SavedProgressFixtureTests
{
    [Theory]
    [InlineData("progress-20270102.json", 3597, 1, 2)]
    public void Progress_written_by_an_earlier_build_loads_whole_and_saves_again(string fixture, int money, int weapon, int map)
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-old-progress").FullName;
        var path = Path.Combine(dir, JsonFileStore.DefaultFileName);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Data", "Fixtures", fixture), path);
        var sink = new MemoryLogSink();
        var store = new JsonFileStore(path, new Log(sink));
        Assert.Null(store.SetAsidePath);
        Assert.True(store.CanSave);

        var host = new GameHost(new HostOptions { Store = store, Seed = 1 });
        GameScenes.RegisterAll(host);
        host.Start(GameScenes.City);
        host.RunFrames(3);

        Assert.Equal(money, BossGame.moneyCount);
        Assert.Equal(weapon, BossGame.currentWeaponID);
        Assert.True(Inventory.instance!.isHaveItem(weapon), "the bought weapon is not owned");
        Assert.True(Inventory.instance.isHaveMap(map), "the bought map is not owned");
        Assert.True(Inventory.instance.isHaveItem(0) && Inventory.instance.isHaveMap(1), "the free brick and city are gone");
        host.Shutdown();
        Assert.Empty(sink.Texts(LogLevel.Error));

        // What it saves again reads back the same.
        Assert.Equal(money, new JsonFileStore(path, new Log()).GetInt("moneyCount"));
        Directory.Delete(dir, recursive: true);
    }
}
