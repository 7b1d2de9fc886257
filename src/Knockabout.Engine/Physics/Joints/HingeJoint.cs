using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JHingeJoint = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Knockabout.Engine.Physics.Joints;

/// <summary>
/// Lets the two bodies turn about one axis only (<see cref="Axis"/>, in this object's local space, through
/// <see cref="Joint.Anchor"/>), optionally between limits and driven by a motor. Changing the limits or the
/// motor takes effect at once; changing the axis or anchor takes effect when the joint is made again.
/// </summary>
public sealed class HingeJoint : Joint
{
    private JHingeJoint? _hinge;
    private bool _useLimits;
    private float _minAngle = -45f;
    private float _maxAngle = 45f;
    private float _motorSpeed;
    private float _motorMaxTorque;

    public Vector3 Axis { get; set; } = Vector3.UnitX;

    public bool UseLimits
    {
        get => _useLimits;
        set { _useLimits = value; ApplyLimits(); }
    }

    /// <summary>Lower limit in degrees, as Jitter measures the hinge angle from the pose the joint was made in.</summary>
    public float MinAngle
    {
        get => _minAngle;
        set { _minAngle = value; ApplyLimits(); }
    }

    public float MaxAngle
    {
        get => _maxAngle;
        set { _maxAngle = value; ApplyLimits(); }
    }

    /// <summary>Target turning speed of the motor, degrees per second.</summary>
    public float MotorSpeed
    {
        get => _motorSpeed;
        set { _motorSpeed = value; ApplyMotor(); }
    }

    /// <summary>Most torque the motor may use (newton-metres); 0 leaves the motor off.</summary>
    public float MotorMaxTorque
    {
        get => _motorMaxTorque;
        set { _motorMaxTorque = value; ApplyMotor(); }
    }

    /// <summary>The present hinge angle in degrees (0 before the joint is made).</summary>
    public float Angle => _hinge is { } h && h.HingeAngle.IsValid ? h.HingeAngle.Angle.Degree : 0f;

    protected internal override void CreateConstraints(JVector worldAnchor)
    {
        var axis = Vector3.Normalize(Transform.TransformDirection(Axis)).ToJ();
        _hinge = new JHingeJoint(JitterWorld, Body1, Body2, worldAnchor, axis, Limit, JointDrive.Motor);
        Track(_hinge);
        ApplyMotor();
    }

    private AngularLimit Limit => _useLimits ? AngularLimit.FromDegree(_minAngle, _maxAngle) : AngularLimit.Full;

    private void ApplyLimits()
    {
        if (_hinge is { } h && h.HingeAngle.IsValid) h.HingeAngle.Limit = Limit;
    }

    private void ApplyMotor()
    {
        if (_hinge?.Motor is not { IsValid: true } m) return;
        m.TargetVelocity = _motorSpeed * (MathF.PI / 180f);
        m.MaximumTorque = _motorMaxTorque;
        if (_motorMaxTorque > 0) Body1.SetActivationState(true);
    }

    protected internal override void MeasureLoad(float dt, out float force, out float torque)
    {
        force = _hinge?.BallSocket is { IsValid: true } s ? s.Impulse.Length() / dt : 0;
        torque = _hinge?.HingeAngle is { IsValid: true } a ? a.Impulse.Length() / dt : 0;
    }
}
