using System.Numerics;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Cameras;

/// <summary>
/// Keeps the offset the camera had to <see cref="player"/> when the level started, wherever he goes,
/// and never turns: the view slides after him down the slope. It runs after every other frame hook,
/// so it follows where he is this frame.
/// </summary>
public sealed class CameraMountainController : Component
{
    public SceneObject? player;
    public Vector3 offset;

    protected override void OnLevelStart()
    {
        if (player is not null) offset = Transform.Position - player.Transform.Position;
    }

    protected override void OnAfterFrame()
    {
        if (player is null) return;
        var at = player.Transform.Position + offset;
        // A body flung to a number the physics cannot hold would take the view with it.
        if (float.IsFinite(at.X) && float.IsFinite(at.Y) && float.IsFinite(at.Z)) Transform.Position = at;
    }
}
