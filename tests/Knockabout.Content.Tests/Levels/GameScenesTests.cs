/*
 * Checks the scene table: numbers and names are unique, catalogue maps lead to their levels by
 * name, and registration makes each row reachable from the host by either key.
 */
using Knockabout.Content.Data;
using Knockabout.Content.Levels;
using Knockabout.Engine;
using Knockabout.Game.Core;

namespace Knockabout.Content.Tests.Levels;

[Collection("GameState")]
public class GameScenesTests
{
    [Fact]
    public void Scene_numbers_and_names_are_unique_and_the_start_up_scene_is_zero()
    {
        // A duplicate would make the distinct count smaller than the row count.
        Assert.Equal(GameScenes.All.Count, GameScenes.All.Select(r => r.Number).Distinct().Count());
        Assert.Equal(GameScenes.All.Count, GameScenes.All.Select(r => r.Name).Distinct().Count());
        Assert.Equal("StartUp", GameScenes.All.Single(r => r.Number == 0).Name);
    }

    [Fact]
    public void A_catalogue_map_finds_its_level_by_its_own_entry()
    {
        var catalogue = Catalogue.Load();
        var city = catalogue.mapsList.Single(m => m.itemName == "City");
        Assert.Equal(GameScenes.City, GameScenes.LevelOf(city));
        // Every map whose level has been built is reachable; its id plays no part in the lookup.
        foreach (var map in catalogue.mapsList)
        {
            // A map without a scene row gives null here and is skipped.
            var row = GameScenes.Named(map.itemName);
            // The made-up id 99 would expose a lookup that relied on the id.
            if (row is not null) Assert.Equal(row.Number, GameScenes.LevelOf(new Item { itemName = map.itemName, itemID = 99 }));
        }
        // An unknown name must throw, not fall back to some other level.
        Assert.Throws<KeyNotFoundException>(() => GameScenes.LevelOf(new Item { itemName = "Atlantis", itemID = 9 }));
    }

    [Fact]
    public void Every_row_is_registered_with_the_host_by_number_and_name()
    {
        var host = new GameHost(new HostOptions());
        GameScenes.RegisterAll(host);
        // Both lookups must succeed and yield the same entry.
        foreach (var row in GameScenes.All)
            Assert.True(host.Scenes.TryGet(row.Number, out var byNumber) && host.Scenes.TryGet(row.Name, out var byName) && byNumber == byName, row.Name);
    }
}
