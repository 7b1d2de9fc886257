using Knockabout.Engine.Input;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;

namespace Knockabout.Game.UI;

/// <summary>
/// Escape (or the controller's east button) presses a scene's own way back, where the scene has no
/// window manager to go back through (the physics lab's BACK).
/// </summary>
public sealed class BackKey : Component
{
    public Button? button;

    protected override void OnFrame()
    {
        if (button is { IsInteractable: true } b && InputActions.Pressed(Host.Input, GameAction.Back)) b.Click();
    }
}
