using Knockabout.Engine;

namespace Knockabout.Content.Scenes;

/// <summary>Scene 0: where every run begins.</summary>
public static class StartUpScene
{
    public static void Build(GameHost host)
    {
        host.Objects.Create("StartUp");
    }
}
