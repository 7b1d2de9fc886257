using Knockabout.Engine.Scene;

namespace Knockabout.Game.Levels;

/// <summary>Goes back to the start-up scene at once, saving nothing.</summary>
public sealed class RestartButton : Component
{
    public void RestartLevel() => Host.Scenes.LoadScene(0);
}
