using Knockabout.Content.Data;
using Knockabout.Content.Levels.City;
using Knockabout.Content.Levels.Island;
using Knockabout.Content.Levels.Port;
using Knockabout.Content.Levels.Factory;
using Knockabout.Content.Levels.Mountain;
using Knockabout.Content.Levels.Moon;
using Knockabout.Content.Levels.StartUp;
using Knockabout.Content.Levels.WorkingWithPhysics;
using Knockabout.Engine;
using Knockabout.Engine.Gui;
using Knockabout.Game.Core;
using Knockabout.Game.DevTools;
using Knockabout.Game.Replay;

namespace Knockabout.Content.Levels;

/// <summary>
/// The one table of the game's scenes: each row gives a scene its number, its name and its builder.
/// A catalogue map reaches its level through this table by the map's name, so adding a level is a new
/// folder under Levels/ and one row here.
/// </summary>
public static class GameScenes
{
    public const int StartUp = 0;
    public const int City = 1;
    public const int Island = 2;
    public const int Port = 3;
    public const int Factory = 4;
    public const int Mountain = 5;
    public const int Moon = 6;
    public const int WorkingWithPhysics = 7;

    /// <summary>One scene of the game; <paramref name="Location"/> is its label in the start-up scene's choice of location (null: not offered there).</summary>
    public sealed record Row(int Number, string Name, Action<GameHost> Build, string? Location = null);

    /// <summary>Every scene, in number order.</summary>
    public static readonly IReadOnlyList<Row> All =
    [
        new(StartUp, "StartUp", StartUpScene.Build),
        new(City, "City", CityLevel.Build, "CITY"),
        new(Island, "Island", IslandLevel.Build, "ISLAND"),
        new(Port, "Port", PortLevel.Build, "PORT"),
        new(Factory, "Factory", h => FactoryLevel.Build(h), "FACTORY"),
        new(Mountain, "Mountain", h => MountainLevel.Build(h), "MOUNTAIN"),
        new(Moon, "Moon", h => MoonLevel.Build(h), "MOON"),
        new(WorkingWithPhysics, WorkingWithPhysicsLevel.SceneName, WorkingWithPhysicsLevel.Build, "PHYSICS LAB"),
    ];

    /// <summary>Registers every scene, and puts the developer options in the run's developer panel (F9).</summary>
    public static void RegisterAll(GameHost host) => RegisterAll(host, All);

    /// <summary>
    /// Registers these rows (the table, or the table with a row's builder wrapped, as a test that keeps what
    /// a level's build returned does), and the developer options and the replays as above.
    /// </summary>
    public static void RegisterAll(GameHost host, IEnumerable<Row> rows)
    {
        foreach (var row in rows) host.Scenes.Register(row.Number, row.Name, row.Build);
        var options = DebugOptions.Current;
        options.catalogue ??= Catalogue.Shared;
        host.GetSystem<DeveloperPanel>().OptionSet = options;
        // Every play of a level is recorded, so the result window can show it again.
        ReplayDirector.Attach(host);
    }

    /// <summary>The row of the scene with this name, or null.</summary>
    public static Row? Named(string name)
    {
        foreach (var row in All)
            if (row.Name == name) return row;
        return null;
    }

    /// <summary>The scene number of a catalogue map's level, found by the map's catalogue name.</summary>
    /// <exception cref="KeyNotFoundException">No scene carries the map's name.</exception>
    public static int LevelOf(Item map) =>
        Named(map.itemName)?.Number
        ?? throw new KeyNotFoundException($"map '{map.itemName}' (id {map.itemID}) has no level in the scene table");
}
