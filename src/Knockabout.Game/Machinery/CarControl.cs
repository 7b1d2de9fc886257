using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Machinery;

/// <summary>
/// A car on four driven wheels that waits until the level calls <see cref="StartForward"/>, then drives
/// straight on with its engine sound at full volume. The visible tyres follow their wheels every frame.
/// Only the first four wheels are used; a missing wheel or tyre is skipped.
/// </summary>
public sealed class CarControl : Component
{
    public const int WheelCount = 4;

    public List<WheelCollider?> wheelColliders = [null, null, null, null];
    public List<SceneObject?> tyreMeshes = [null, null, null, null];
    public float maxTorque = 50;

    /// <summary>Marks the body's centre of mass by its local position.</summary>
    public SceneObject? centerOfMass;

    /// <summary>The engine sound.</summary>
    public AudioSource? source;

    public bool bGo;

    /// <summary>Drives off; nothing stops it again.</summary>
    public void StartForward() => bGo = true;

    /// <summary>Puts the car body's centre of mass where <see cref="centerOfMass"/> sits.</summary>
    public void start()
    {
        if (centerOfMass is null) return;
        var body = SceneObject.GetComponent<RigidBody>();
        if (body is not null) body.CenterOfMass = centerOfMass.Transform.LocalPosition;
    }

    public void UpdateMeshesPositions()
    {
        int n = Math.Min(WheelCount, Math.Min(wheelColliders.Count, tyreMeshes.Count));
        for (int i = 0; i < n; i++)
        {
            if (wheelColliders[i] is not { } wheel || tyreMeshes[i] is not { } tyre) continue;
            wheel.GetWorldPose(out var position, out var rotation);
            tyre.Transform.SetPositionAndRotation(position, rotation);
        }
    }

    protected override void OnFrame() => UpdateMeshesPositions();

    protected override void OnPhysicsStep()
    {
        if (source is not null) source.Volume = bGo ? 1 : 0;
        int n = Math.Min(WheelCount, wheelColliders.Count);
        for (int i = 0; i < n; i++)
        {
            if (wheelColliders[i] is not { } wheel) continue;
            // It only ever drives straight.
            if (i < 2) wheel.SteerAngle = 0;
            wheel.MotorTorque = bGo ? maxTorque : 0;
        }
    }
}
