using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Cameras;

/// <summary>
/// Keeps the throwing view framed on the boss (<see cref="ThrowingFrame"/>) for the window's size: at
/// level start and again whenever the window is resized, until the camera starts following his fall.
/// </summary>
public sealed class ThrowingViewCamera : Component
{
    /// <summary>Where his feet are as he stands.</summary>
    public Vector3 feet;

    /// <summary>His height, feet to the top of his head (m).</summary>
    public float height = 1.85f;

    /// <summary>From the camera toward him.</summary>
    public Vector3 direction = new(0, -0.25f, 1f);

    /// <summary>Share of the screen's height he fills.</summary>
    public float share = ThrowingFrame.DefaultShare;

    /// <summary>The throwing area, whose middle he stands in; the whole screen when none.</summary>
    public UIRect? area;

    private Vector2 _framedFor;

    protected override void OnLevelStart() => Frame();

    protected override void OnFrame()
    {
        if (Host.Input.ScreenSize != _framedFor) Frame();
    }

    /// <summary>Frames him now for the present window.</summary>
    public void Frame()
    {
        var screen = Host.Input.ScreenSize;
        _framedFor = screen;
        if (SceneObject.GetComponent<FallingBossCamera>() is { IsFollowing: true }) return;
        if (SceneObject.GetComponent<Camera>() is not { } camera) return;
        var centre = area is { } a && a.IsAlive ? a.GetScreenRect().Center : screen * 0.5f;
        ThrowingFrame.Place(camera, feet, height, direction, share, centre, screen);
    }
}
