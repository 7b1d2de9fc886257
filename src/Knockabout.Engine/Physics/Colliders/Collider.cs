using System.Numerics;
using Jitter2.Collision.Shapes;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Physics.Colliders;

/// <summary>
/// A collision shape on a scene object. The colliders of an object and of its descendants that have no
/// <see cref="RigidBody"/> of their own form the shape of the nearest <see cref="RigidBody"/> above them;
/// a collider with no rigid body above it is static. Disabling the component takes the shape out of the
/// simulation. A trigger collider reports overlaps (<see cref="Events.ITriggerHandler"/>) and never pushes.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;

    /// <summary>Offset of the shape from its object's origin, in the object's local axes (scaled with it).</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>Reports overlaps without any contact response.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>The rigid body this collider is part of, or null while it is static (or not simulated).</summary>
    public RigidBody? AttachedRigidBody => Record?.Body;

    /// <summary>True while its shape is part of the simulation.</summary>
    public bool IsSimulated => Record?.JBody is not null;

    /// <summary>The world axis-aligned box around the collider, from its transform as it is now.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The world's bookkeeping about this collider (null until it is first enabled).</summary>
    internal PhysicsWorld.ColliderRecord? Record;

    /// <summary>
    /// Makes this collider's Jitter shapes: <paramref name="translation"/> and <paramref name="rotation"/>
    /// place the collider's own origin and axes in the body's frame; <paramref name="scale"/> is its world scale.
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale);

    /// <summary>Whether the shape has volume to give the body mass (a triangle mesh has none).</summary>
    internal virtual bool HasVolume => true;

    // Made with the collider, as a body's record is (see RigidBody.OnCreated).
    protected internal override void OnCreated() => Record ??= new PhysicsWorld.ColliderRecord(Host.GetSystem<PhysicsWorld>());

    protected internal override void OnEnabled() => Host.GetSystem<PhysicsWorld>().ColliderEnabled(this);

    protected internal override void OnDisabled() => Record?.World.ColliderDisabled(this);

    /// <summary>Call when a size changes: the shape is rebuilt before the next step.</summary>
    protected void ShapeChanged() => Record?.World.ColliderChanged(this);

    /// <summary>A box placed by a local centre and size, as world bounds.</summary>
    protected Bounds BoxBounds(Vector3 localCenter, Vector3 localSize)
    {
        var m = Transform.LocalToWorld;
        var c = Vector3.Transform(localCenter, m);
        var h = localSize * 0.5f;
        // Half extents of a transformed box: |M| applied to the local half extents.
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return new Bounds(c - e, c + e);
    }

    /// <summary>The shape itself when it sits at the body's origin unturned (cheaper to collide), else wrapped in its placement.</summary>
    internal static RigidBodyShape Placed(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool unturned = MathF.Abs(rotation.X) < 1e-6f && MathF.Abs(rotation.Y) < 1e-6f && MathF.Abs(rotation.Z) < 1e-6f;
        if (unturned && offset.LengthSquared() < 1e-12f) return shape;
        return unturned
            ? new TransformedShape(shape, offset.ToJ())
            : new TransformedShape(shape, offset.ToJ(), Jitter2.LinearMath.JMatrix.CreateFromQuaternion(rotation.ToJ()));
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
