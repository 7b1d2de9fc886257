/*
 * Checks the table of scenes in GameScenes.All, which gives each scene a number, a name and, for
 * levels, a card, a picture and a model. The tests look rows up by number, by name and through the
 * catalogue's maps, and expect the ways to agree. Most of them read the table directly, and the
 * last one registers it with a host and asks the host's scene list instead. No scene is started.
 */
using Knockabout.Content.Data;
using Knockabout.Content.Levels;
using Knockabout.Content.Procedural;
using Knockabout.Engine.Rendering;
using Knockabout.Engine;
using Knockabout.Game.Core;

namespace Knockabout.Content.Tests.Levels;

/// <summary>
/// xUnit runs the classes of one collection one after another, so tests that share the game's
/// static state do not overlap.
/// </summary>
[Collection("GameState")]
public class GameScenesTests
{
    [Fact]
    public void Scene_numbers_and_names_are_unique_and_the_start_up_scene_is_zero()
    {
        // A number used twice would shrink the distinct count below the row count, and the same
        // holds for names on the next line.
        Assert.Equal(GameScenes.All.Count, GameScenes.All.Select(r => r.Number).Distinct().Count());
        Assert.Equal(GameScenes.All.Count, GameScenes.All.Select(r => r.Name).Distinct().Count());
        // Single also fails when no row, or more than one, has number 0.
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
            // A map without a row gives null here and is skipped; the next test is the one that
            // demands a row for each map.
            var row = GameScenes.Named(map.itemName);
            if (row is not null) Assert.Equal(row.Number, GameScenes.LevelOf(new Item { itemName = map.itemName, itemID = 99 }));
        }
        // An unknown name must throw, not fall back to some level.
        Assert.Throws<KeyNotFoundException>(() => GameScenes.LevelOf(new Item { itemName = "Atlantis", itemID = 9 }));
    }

    [Fact]
    public void Every_catalogue_map_and_every_card_resolves_to_a_definition_with_its_own_picture_and_model()
    {
        var maps = Catalogue.Load().mapsList;
        var located = GameScenes.All.Where(d => d.Location is not null).ToList();
        Assert.Contains(located, d => d.Number == GameScenes.WorkingWithPhysics);
        foreach (var map in maps)
        {
            var level = GameScenes.Named(map.itemName);
            Assert.True(level is not null, $"map '{map.itemName}' has no level definition");
            Assert.True(level!.Location is not null && level.Model is not null, $"map '{map.itemName}' has no card or no model");
        }
        // Each picture is compared with those already in the list before it is added, so every
        // pair is compared once.
        var pictures = new List<(string Name, Texture2D Picture)>();
        foreach (var level in located)
        {
            Assert.True(level.PaintPicture is not null, $"level '{level.Name}' has a card but no picture");
            var picture = level.Picture;
            Assert.Equal((LevelArt.Width, LevelArt.Height), (picture.Width, picture.Height));
            // A second read must return the same texture object, not a newly painted one.
            Assert.Same(picture, level.Picture);
            // Its own: no two levels show the same picture (nothing left to a shared stand-in).
            foreach (var (other, seen) in pictures) Assert.False(picture.Pixels.SequenceEqual(seen.Pixels), $"'{level.Name}' shows the picture of '{other}'");
            pictures.Add((level.Name, picture));
        }
        // Each map's model is its own: its parts differ from every other map's.
        var models = maps.Select(m => (m.itemName, Parts: string.Join(";", GameScenes.Named(m.itemName)!.Model!().Select(p => $"{p.Name}@{p.Position}*{p.Scale}")))).ToList();
        // The text joins each part's name, position and scale in order, so two maps collide only
        // when all their parts match.
        Assert.Equal(models.Count, models.Select(m => m.Parts).Distinct().Count());
        // A level without a card cannot be asked for a picture.
        Assert.Throws<InvalidOperationException>(() => GameScenes.All.Single(d => d.Number == GameScenes.StartUp).Picture);
    }

    [Fact]
    public void Every_row_is_registered_with_the_host_by_number_and_name()
    {
        var host = new GameHost(new HostOptions());
        GameScenes.RegisterAll(host);
        foreach (var row in GameScenes.All)
            Assert.True(host.Scenes.TryGet(row.Number, out var byNumber) && host.Scenes.TryGet(row.Name, out var byName) && byNumber == byName, row.Name);
    }
}
