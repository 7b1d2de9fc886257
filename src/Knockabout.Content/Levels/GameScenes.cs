using Knockabout.Content.Levels;
using Knockabout.Content.Levels.City;
using Knockabout.Content.Levels.StartUp;
using Knockabout.Engine;

namespace Knockabout.Content.Levels;

/// <summary>Registers every scene of the game with a run.</summary>
public static class GameScenes
{
    public const int StartUp = 0;
    public const int City = 1;

    public static void RegisterAll(GameHost host)
    {
        host.Scenes.Register(StartUp, "StartUp", StartUpScene.Build);
        host.Scenes.Register(City, "City", CityLevel.Build);
    }
}
