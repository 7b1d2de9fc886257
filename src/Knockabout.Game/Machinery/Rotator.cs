using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Machinery;

/// <summary>Turns its object steadily about its own right axis, then its own up axis, in degrees per second.</summary>
public sealed class Rotator : Component
{
    // Our transforms' right is local -X (see Transform.Right).
    private static readonly Vector3 LocalRight = -Vector3.UnitX;

    public float rightSpeed = 10;
    public float upSpeed = 10;

    protected override void OnFrame()
    {
        float dt = Host.Time.Delta;
        var t = Transform;
        var r = t.LocalRotation * Quaternion.CreateFromAxisAngle(LocalRight, rightSpeed * dt * MathUtil.Deg2Rad);
        r *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, upSpeed * dt * MathUtil.Deg2Rad);
        t.LocalRotation = Quaternion.Normalize(r);
    }
}
