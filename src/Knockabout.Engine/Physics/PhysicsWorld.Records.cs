using System.Numerics;
using Jitter2.Collision.Shapes;
using Knockabout.Engine.Physics.Colliders;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Knockabout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // What the world knows about a body, a collider or a joint lives in one record of the world's, made when
    // the component first enables and kept for its life, so the components carry a single field for it.

    /// <summary>The world's bookkeeping about one rigid body.</summary>
    internal sealed class BodyRecord(PhysicsWorld world)
    {
        public readonly PhysicsWorld World = world;

        /// <summary>Its Jitter body while it is simulated.</summary>
        public JRigidBody? JBody;

        /// <summary>The colliders whose shapes make up the body.</summary>
        public readonly List<Collider> Colliders = new(4);

        /// <summary>Centre of mass in the object's frame (world lengths, object axes), as the body was built.</summary>
        public Vector3 ComOffset;

        /// <summary>Transform version last written to or from the Jitter body, to see when code moves the object.</summary>
        public int SyncedVersion = -1;

        public Vector3 PreStepVelocity;
        public Vector3 PreStepAngularVelocity;

        /// <summary>Waiting to enter at the next flush.</summary>
        public bool Pending;

        /// <summary>Its shapes or mass changed: rebuilt at the next flush.</summary>
        public bool NeedsRebuild;

        /// <summary>Stopped after turning NaN or infinite; kept out until it is enabled again.</summary>
        public bool Invalid;

        public int BuiltInFlush;

        /// <summary>Depth in the transform hierarchy, to write parents' poses before their children's.</summary>
        public int Depth;
    }

    /// <summary>The world's bookkeeping about one collider.</summary>
    internal sealed class ColliderRecord(PhysicsWorld world)
    {
        public readonly PhysicsWorld World = world;

        /// <summary>The Jitter body that carries its shapes (a static one of its own when it has no rigid body).</summary>
        public JRigidBody? JBody;

        /// <summary>The rigid body it is part of; null while static or not simulated.</summary>
        public RigidBody? Body;

        /// <summary>Set when the collider owns <see cref="JBody"/> as a static body.</summary>
        public bool OwnsStaticBody;

        public readonly List<RigidBodyShape> Shapes = new(2);

        /// <summary>Pose of the static body last written from the transform, to see when code moves the object.</summary>
        public int SyncedVersion = -1;

        public bool Pending;
    }

    /// <summary>The world's bookkeeping about one joint.</summary>
    internal sealed class JointRecord(PhysicsWorld world)
    {
        public readonly PhysicsWorld World = world;

        /// <summary>The two Jitter bodies while the joint holds (the second is the world's null body for a joint to the world).</summary>
        public JRigidBody? JA;
        public JRigidBody? JB;

        public bool Pending;

        /// <summary>The body pair told not to collide while the joint holds.</summary>
        public (long, long) IgnoredPair;
        public bool HasIgnoredPair;
    }
}
