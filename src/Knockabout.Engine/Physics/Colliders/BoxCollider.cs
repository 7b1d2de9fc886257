/*
 * Turns a local centre and size into world bounds on request and into one Jitter box when shapes
 * are built. Setting the size asks for a rebuild through ShapeChanged, which does nothing until
 * the collider has a record.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Knockabout.Engine.Mathematics;

namespace Knockabout.Engine.Physics.Colliders;

/// <summary>A box collider: <see cref="Size"/> along the object's local axes, around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    public override Bounds Bounds => BoxBounds(Center, _size);

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        // Abs keeps the sides positive under a mirroring scale; the floor below keeps a flat box
        // from having zero thickness.
        var s = Vector3.Abs(_size * scale);
        var box = new BoxShape(MathF.Max(s.X, 1e-4f), MathF.Max(s.Y, 1e-4f), MathF.Max(s.Z, 1e-4f));
        var offset = translation + Vector3.Transform(Center * scale, rotation);
        into.Add(Placed(box, offset, rotation));
    }
}
