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
/// The one table of the game's scenes: the list of the levels' definitions, each in its level's folder
/// (its number, name, build, card picture, map model and sounds). A catalogue map reaches its level through
/// this table by the map's name, so adding a level is a new folder under Levels/ and one entry here.
/// </summary>
public static class GameScenes
{
    public const int StartUp = StartUpScene.SceneNumber;
    public const int City = CityLevel.SceneNumber;
    public const int Island = IslandLevel.SceneNumber;
    public const int Port = PortLevel.SceneNumber;
    public const int Factory = FactoryLevel.SceneNumber;
    public const int Mountain = MountainLevel.SceneNumber;
    public const int Moon = MoonLevel.SceneNumber;
    public const int WorkingWithPhysics = WorkingWithPhysicsLevel.SceneNumber;

    /// <summary>Every scene, in number order.</summary>
    public static readonly IReadOnlyList<LevelDefinition> All =
    [
        StartUpScene.Definition,
        CityLevel.Definition,
        IslandLevel.Definition,
        PortLevel.Definition,
        FactoryLevel.Definition,
        MountainLevel.Definition,
        MoonLevel.Definition,
        WorkingWithPhysicsLevel.Definition,
    ];

    /// <summary>Registers every scene, and puts the developer options in the run's developer panel (F9).</summary>
    public static void RegisterAll(GameHost host) => RegisterAll(host, All);

    /// <summary>
    /// Registers these rows (the table, or the table with a row's builder wrapped, as a test that keeps what
    /// a level's build returned does), and the developer options and the replays as above.
    /// </summary>
    public static void RegisterAll(GameHost host, IEnumerable<LevelDefinition> rows)
    {
        foreach (var row in rows) host.Scenes.Register(row.Number, row.Name, row.Build);
        var options = DebugOptions.Current;
        options.catalogue ??= Catalogue.Shared;
        host.GetSystem<DeveloperPanel>().OptionSet = options;
        // Every play of a level is recorded, so the result window can show it again.
        ReplayDirector.Attach(host);
    }

    /// <summary>The definition of the scene with this name, or null.</summary>
    public static LevelDefinition? Named(string name)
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
