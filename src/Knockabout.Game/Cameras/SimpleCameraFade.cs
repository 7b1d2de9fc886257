using Knockabout.Engine.Scene;

namespace Knockabout.Game.Cameras;

/// <summary>A tap anywhere leaves for the physics playground, the scene "WorkingWithPhysics".</summary>
public sealed class SimpleCameraFade : Component
{
    public const string SceneName = "WorkingWithPhysics";

    protected override void OnFrame()
    {
        if (Host.Input.PointerDown) Host.Scenes.LoadScene(SceneName);
    }
}
