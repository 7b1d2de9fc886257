using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Boss;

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

    /// <summary>
    /// Frames him now for the present window, while he still stands where the view expects him. A rig on
    /// the same camera (a path it rides, an offset it keeps) is moved with the view, so it carries on from
    /// the framed place.
    /// </summary>
    public void Frame()
    {
        var screen = Host.Input.ScreenSize;
        _framedFor = screen;
        if (SceneObject.GetComponent<FallingBossCamera>() is { IsFollowing: true }) return;
        if (BossPawn.Instance is { } boss && (boss.falled || boss.currentState == BOSS_STATE.DEATH)) return;
        if (SceneObject.GetComponent<Camera>() is not { } camera) return;
        var centre = area is { } a && a.IsAlive ? a.GetScreenRect().Center : screen * 0.5f;
        var before = Transform.Position;
        ThrowingFrame.Place(camera, feet, height, direction, share, centre, screen);
        var moved = Transform.Position - before;
        if (moved.LengthSquared() < 1e-10f) return;
        if (SceneObject.GetComponent<CameraMountainController>() is { } follower) follower.offset += moved;
        if (SceneObject.GetComponent<CameraController>() is { m_Path: { } path })
        {
            var local = Vector3.Transform(moved, Quaternion.Inverse(path.Transform.Rotation));
            var points = new Vector3[path.Waypoints.Count];
            for (int i = 0; i < points.Length; i++) points[i] = path.Waypoints[i] + local;
            path.SetWaypoints(points);
        }
    }
}
