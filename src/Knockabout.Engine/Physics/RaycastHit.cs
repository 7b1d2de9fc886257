using System.Numerics;
using Knockabout.Engine.Gui;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }

    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    public Vector3 Point { get; }

    /// <summary>The surface normal at the point (zero when the ray starts inside the collider).</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin along its (unit) direction.</summary>
    public float Distance { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Tag of the hit collider's object.</summary>
    public string Tag => Collider.SceneObject.Tag;
}
