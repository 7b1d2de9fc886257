/*
 * Gives a sphere's world bounds and its Jitter shape, both from the radius times the largest
 * absolute scale axis, so uneven scale enlarges the sphere and never squashes it.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Knockabout.Engine.Mathematics;

namespace Knockabout.Engine.Physics.Colliders;

/// <summary>A sphere collider of <see cref="Radius"/> (scaled by the object's largest scale axis).</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    public override Bounds Bounds
    {
        get
        {
            var c = Transform.TransformPoint(Center);
            float r = _radius * MaxAbs(Transform.LossyScale);
            return new Bounds(c - new Vector3(r), c + new Vector3(r));
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        var sphere = new SphereShape(MathF.Max(_radius * MaxAbs(scale), 1e-4f));
        var offset = translation + Vector3.Transform(Center * scale, rotation);
        // Rotation has already moved the centre in offset; a turned sphere is unchanged, so
        // identity lets Placed skip the rotation matrix, or the wrapper when centred.
        into.Add(Placed(sphere, offset, Quaternion.Identity));
    }
}
