using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Joints;

namespace Knockabout.Engine.Ragdoll;

/// <summary>
/// An anatomical joint between a ragdoll part (this object) and its parent part (<see cref="Knockabout.Engine.Physics.Joints.Joint.ConnectedBody"/>):
/// a ball socket at this object's origin, with a swing cone and a twist limit, or a hinge with an angle
/// range. Directions and angles are given in the rest layout, where the child's axes match its parent's;
/// the limits are measured from that rest relation whatever the pose the joint is made in.
/// </summary>
public sealed class RagdollJoint : Knockabout.Engine.Physics.Joints.Joint
{
    private BallSocket? _socket;
    private ConeLimit? _cone;
    private TwistAngle? _twist;
    private HingeAngle? _hinge;
    private bool _limitsEnabled = true;

    public RagdollJointKind Kind { get; set; }

    /// <summary>Where this part's origin sits in its parent's axes at rest, relative to the parent's origin.</summary>
    public Vector3 RestOffset { get; set; }

    /// <summary>The bone's direction from the joint, in the parent's axes (the twist axis).</summary>
    public Vector3 BoneAxis { get; set; } = -Vector3.UnitY;

    /// <summary>The centre of the swing cone, in the parent's axes (for a ball joint).</summary>
    public Vector3 ConeAxis { get; set; } = -Vector3.UnitY;

    /// <summary>Largest angle in degrees between the bone and the cone's centre.</summary>
    public float SwingLimit { get; set; } = 45f;

    /// <summary>Largest twist in degrees either way about the bone.</summary>
    public float TwistLimit { get; set; } = 30f;

    /// <summary>The hinge axis, in the parent's axes.</summary>
    public Vector3 HingeAxis { get; set; } = Vector3.UnitX;

    /// <summary>Hinge range in degrees, as a pitch of the child about <see cref="HingeAxis"/> (right-hand rule).</summary>
    public float HingeMin { get; set; } = -90f;

    public float HingeMax { get; set; }

    /// <summary>The angle limits hold (a hinge without them still turns about its axis only).</summary>
    public bool LimitsEnabled
    {
        get => _limitsEnabled;
        set
        {
            _limitsEnabled = value;
            ApplyLimits();
        }
    }

    protected internal override void CreateConstraints(JVector worldAnchor)
    {
        var child = Body1;
        var parent = Body2;
        var own = Body!;
        var other = ConnectedBody!;

        // Make the limits from the rest relation: put the child there for a moment, then back.
        var keepPos = child.Position;
        var keepRot = child.Orientation;
        var rp = parent.Orientation.ToQ();
        var parentOrigin = parent.Position.ToV() - Vector3.Transform(other.CenterOfMass, rp);
        var anchor = parentOrigin + Vector3.Transform(RestOffset, rp);
        child.Orientation = rp.ToJ();
        child.Position = (anchor + Vector3.Transform(own.CenterOfMass, rp)).ToJ();

        _socket = AddConstraint<BallSocket>();
        _socket.Initialize(anchor.ToJ());
        var bone = Vector3.Transform(Vector3.Normalize(BoneAxis), rp).ToJ();
        if (Kind == RagdollJointKind.Hinge)
        {
            _hinge = AddConstraint<HingeAngle>();
            _hinge.Initialize(Vector3.Transform(Vector3.Normalize(HingeAxis), rp).ToJ(), HingeRange());
            // Firmer stops than Jitter's default, so a hard knock cannot fold a knee the wrong way.
            _hinge.LimitBias = 0.4f;
            _hinge.LimitSoftness = 0.0001f;
        }
        else
        {
            _cone = AddConstraint<ConeLimit>();
            _cone.Initialize(bone, Vector3.Transform(Vector3.Normalize(ConeAxis), rp).ToJ(),
                AngularLimit.FromDegree(0, Math.Clamp(SwingLimit, 1f, 179f)));
            _twist = AddConstraint<TwistAngle>();
            float t = Math.Clamp(TwistLimit, 0.5f, 179f);
            _twist.Initialize(bone, bone, AngularLimit.FromDegree(-t, t));
        }

        child.Position = keepPos;
        child.Orientation = keepRot;
        ApplyLimits();
    }

    // Jitter measures the hinge angle of body 2 against body 1; the child is body 1, so the range flips.
    private AngularLimit HingeRange() => AngularLimit.FromDegree(-HingeMax, -HingeMin);

    private void ApplyLimits()
    {
        if (_cone is { IsValid: true }) _cone.IsEnabled = _limitsEnabled;
        if (_twist is { IsValid: true }) _twist.IsEnabled = _limitsEnabled;
        if (_hinge is { IsValid: true }) _hinge.Limit = _limitsEnabled ? HingeRange() : AngularLimit.Full;
    }

    /// <summary>The hinge's present angle in degrees, as <see cref="HingeMin"/> measures it (0 for a ball joint or before it is made).</summary>
    public float HingeAngleDegrees => _hinge is { IsValid: true } ? -(float)_hinge.Angle * MathUtil.Rad2Deg : 0f;

    protected internal override void MeasureLoad(float dt, out float force, out float torque)
    {
        force = _socket is { IsValid: true } ? _socket.Impulse.Length() / dt : 0;
        torque = 0;
    }
}
