using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.UI;

/// <summary>
/// Keeps a camera's viewport on a rectangle of the interface, after every frame's tweens, so a camera
/// can draw into a window's frame and slide with it.
/// </summary>
public sealed class UIViewport : Component
{
    public Camera? Camera { get; set; }

    public UIRect? Rect { get; set; }

    protected internal override void OnLevelStart() => Follow();

    protected internal override void OnAfterFrame() => Follow();

    /// <summary>Puts the camera's viewport on the rectangle now.</summary>
    public void Follow()
    {
        if (Camera is null || Rect is null || !Rect.IsAlive) return;
        var screen = Host.Input.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0) return;
        var r = Rect.GetScreenRect();
        Camera.Viewport = new Rect(r.X / screen.X, r.Y / screen.Y, r.Width / screen.X, r.Height / screen.Y);
    }
}
