using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Knockabout.Engine.Physics.Joints;

/// <summary>
/// A shoulder- or hip-like joint: the bodies share <see cref="Joint.Anchor"/>; the <see cref="TwistAxis"/>
/// (this object's local space) may swing within a cone of <see cref="SwingLimit"/> degrees and twist about
/// itself between <see cref="TwistMin"/> and <see cref="TwistMax"/>. An optional servo pulls the bodies
/// toward a relative orientation with at most <see cref="ServoMaxTorque"/>.
/// </summary>
public sealed class ConeTwistJoint : Joint
{
    private BallSocket? _socket;
    private ConeLimit? _cone;
    private TwistAngle? _twist;
    private AngularServo? _servo;
    private float _swing = 45f;
    private float _twistMin = -30f;
    private float _twistMax = 30f;
    private float _servoMaxTorque;

    public Vector3 TwistAxis { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the swing cone, degrees.</summary>
    public float SwingLimit
    {
        get => _swing;
        set { _swing = value; if (_cone is { IsValid: true } c) c.Limit = AngularLimit.FromDegree(0, value); }
    }

    public float TwistMin
    {
        get => _twistMin;
        set { _twistMin = value; ApplyTwist(); }
    }

    public float TwistMax
    {
        get => _twistMax;
        set { _twistMax = value; ApplyTwist(); }
    }

    /// <summary>
    /// Most torque the servo may use. Set it above 0 before the joint is made to give the joint a servo;
    /// afterwards it changes that servo's strength (0, the default, makes none).
    /// </summary>
    public float ServoMaxTorque
    {
        get => _servoMaxTorque;
        set { _servoMaxTorque = value; if (_servo is { IsValid: true } s) s.MaximumTorque = value; }
    }

    /// <summary>The present swing from the cone's axis, degrees.</summary>
    public float Swing => _cone is { IsValid: true } c ? c.Angle.Degree : 0f;

    protected internal override void CreateConstraints(JVector worldAnchor)
    {
        var axis = Vector3.Normalize(Transform.TransformDirection(TwistAxis)).ToJ();
        _socket = AddConstraint<BallSocket>();
        _socket.Initialize(worldAnchor);
        _cone = AddConstraint<ConeLimit>();
        _cone.Initialize(axis, AngularLimit.FromDegree(0, _swing));
        _twist = AddConstraint<TwistAngle>();
        _twist.Initialize(axis, axis, AngularLimit.FromDegree(_twistMin, _twistMax));
        if (_servoMaxTorque > 0)
        {
            _servo = AddConstraint<AngularServo>();
            _servo.Initialize();
            _servo.MaximumTorque = _servoMaxTorque;
        }
    }

    private void ApplyTwist()
    {
        if (_twist is { IsValid: true } t) t.Limit = AngularLimit.FromDegree(_twistMin, _twistMax);
    }

    protected internal override void MeasureLoad(float dt, out float force, out float torque)
    {
        force = _socket is { IsValid: true } s ? s.Impulse.Length() / dt : 0;
        torque = 0;
        if (_cone is { IsValid: true } c) torque += MathF.Abs(c.Impulse) / dt;
        if (_twist is { IsValid: true } t) torque += MathF.Abs(t.Impulse) / dt;
    }
}
