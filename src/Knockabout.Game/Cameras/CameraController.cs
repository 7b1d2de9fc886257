using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Cameras;

/// <summary>
/// A camera that rides a camera path and keeps turning toward its target. Each physics step its place
/// along the path is worked out afresh from how far the target is from <see cref="startP"/>, so as the
/// target travels the camera slides along the path with it; without a path it only turns.
/// </summary>
public sealed class CameraController : Component
{
    public PathPositionUnits m_PositionUnits = PathPositionUnits.Distance;
    public CameraPath? m_Path;

    /// <summary>How far along the path the camera goes per metre of the target's distance from <see cref="startP"/>.</summary>
    public float distanceToFocus;

    /// <summary>Rate of the turn toward the target, per second.</summary>
    public float lookAtSpeed;

    /// <summary>Where the camera is along the path, in <see cref="m_PositionUnits"/>.</summary>
    public float m_Position;

    public SceneObject? startP;
    public SceneObject? target;

    /// <summary>A small constant advance along the path, times the step's duration.</summary>
    public float cameraMovespeed;

    public void SetCartPosition(float distanceAlongPath)
    {
        if (m_Path is null) return;
        m_Position = m_Path.StandardizeUnit(distanceAlongPath, m_PositionUnits);
        Transform.Position = m_Path.EvaluatePosition(m_Position, m_PositionUnits);
    }

    protected override void OnPhysicsStep()
    {
        if (target is null) return;
        float dt = Host.Time.Delta;
        var t = Transform;
        var look = target.Transform.Position - t.Position;
        if (look.LengthSquared() > 1e-10f)
        {
            var want = MathUtil.LookRotation(look);
            t.Rotation = Quaternion.Normalize(Quaternion.Slerp(t.Rotation, want, Math.Clamp(lookAtSpeed * dt, 0, 1)));
        }
        if (startP is null) return;
        float d = Vector3.Distance(target.Transform.Position, startP.Transform.Position);
        SetCartPosition(d * distanceToFocus + cameraMovespeed * dt);
    }
}
