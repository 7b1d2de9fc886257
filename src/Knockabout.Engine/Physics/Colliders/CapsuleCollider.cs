/*
 * Describes a capsule by radius, full height and local axis, and derives both its world bounds and
 * its Jitter shape from them. Both scale the radius by the largest scale axis and the height by
 * the scale along the capsule, so a change to one calculation must be matched in the other.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Knockabout.Engine.Mathematics;

namespace Knockabout.Engine.Physics.Colliders;

/// <summary>The local axis a capsule lies along.</summary>
public enum CapsuleDirection
{
    X,
    Y,
    Z,
}

/// <summary>A capsule collider: <see cref="Height"/> end to end (caps included) along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set { _direction = value; ShapeChanged(); }
    }

    private Vector3 Axis => _direction switch
    {
        CapsuleDirection.X => Vector3.UnitX,
        CapsuleDirection.Z => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    public override Bounds Bounds
    {
        get
        {
            var scale = Transform.LossyScale;
            float r = _radius * MaxAbs(scale);
            // Distance from the centre to each cap's centre: height 2 and radius 0.5 at scale 1
            // give 0.5. At 0 the capsule is a sphere.
            float half = MathF.Max(0, _height * 0.5f * MathF.Abs(Vector3.Dot(Axis, scale)) - r);
            var c = Transform.TransformPoint(Center);
            var d = Transform.TransformDirection(Axis) * half;
            // Starts from one end and grows to the other, since d may have negative components and
            // would put the corners out of order.
            var b = new Bounds(c - d, c - d).Encapsulate(c + d);
            return new Bounds(b.Min - new Vector3(r), b.Max + new Vector3(r));
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        float r = MathF.Max(_radius * MaxAbs(scale), 1e-4f);
        // Jitter takes the length without the caps: height 2 and radius 0.5 at scale (1, 3, 1)
        // give r 1.5 and length 3.
        float length = MathF.Max(0, _height * MathF.Abs(Vector3.Dot(Axis, scale)) - 2 * r);
        // Jitter's capsule lies along its Y axis.
        var toAxis = _direction switch
        {
            CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        var offset = translation + Vector3.Transform(Center * scale, rotation);
        // The right-hand turn applies first: Y onto the chosen axis, then the collider's own
        // rotation.
        var rot = rotation * toAxis;
        into.Add(Placed(new CapsuleShape(r, length), offset, rot));
    }
}
