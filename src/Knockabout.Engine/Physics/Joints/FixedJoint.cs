using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Knockabout.Engine.Physics.Joints;

/// <summary>Holds two bodies together as they were when it was made: a ball socket and a fixed angle.</summary>
public sealed class FixedJoint : Joint
{
    private BallSocket? _socket;
    private FixedAngle? _angle;

    protected internal override void CreateConstraints(JVector worldAnchor)
    {
        _socket = AddConstraint<BallSocket>();
        _socket.Initialize(worldAnchor);
        _angle = AddConstraint<FixedAngle>();
        _angle.Initialize();
    }

    protected internal override void MeasureLoad(float dt, out float force, out float torque)
    {
        force = _socket is { IsValid: true } ? _socket.Impulse.Length() / dt : 0;
        torque = _angle is { IsValid: true } ? _angle.Impulse.Length() / dt : 0;
    }
}
