using Knockabout.Content.Levels;
using Knockabout.Engine;

namespace Knockabout.Content.Scenes;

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
