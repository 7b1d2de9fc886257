using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Scene;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Knockabout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ---- which pairs collide: ignored pairs and layers ----

    private static (long, long) PairOf(long a, long b) => a < b ? (a, b) : (b, a);

    private void AddIgnore((long, long) key) => _ignoredPairs[key] = _ignoredPairs.GetValueOrDefault(key) + 1;

    private void RemoveIgnore((long, long) key)
    {
        if (!_ignoredPairs.TryGetValue(key, out int n)) return;
        if (n <= 1) _ignoredPairs.Remove(key);
        else _ignoredPairs[key] = n - 1;
    }

    /// <summary>
    /// Makes two bodies (or static colliders) pass through each other. Calls count: each ignore needs
    /// its own <see cref="RestoreCollision"/>. Kept while the components live, across their leaving and
    /// re-entering the simulation.
    /// </summary>
    public void IgnoreCollision(Component a, Component b)
    {
        AddIgnore(PairKey(a, b));
        ForgetTouching(a, b);
    }

    /// <summary>Undoes one <see cref="IgnoreCollision"/> of the pair: once every ignore is undone, they collide again.</summary>
    public void RestoreCollision(Component a, Component b) => RemoveIgnore(PairKey(a, b));

    private static (long, long) PairKey(Component a, Component b)
    {
        if (a is not (RigidBody or Collider) || b is not (RigidBody or Collider))
            throw new ArgumentException("collisions are ignored between rigid bodies or colliders");
        return PairOf(OwnerOf(a).CreationIndex, OwnerOf(b).CreationIndex);
    }

    /// <summary>A collider on a body stands for its body; the pairs are kept by body.</summary>
    private static Component OwnerOf(Component c) => c is Collider col && NearestBody(col) is { } rb ? rb : c;

    private void ForgetTouching(Component a, Component b)
    {
        // An existing touch between them ends quietly: no end report for a pair told to ignore each other.
        long ia = OwnerOf(a).SceneObject.Id, ib = OwnerOf(b).SceneObject.Id;
        _touching.Remove(ia < ib ? (ia, ib) : (ib, ia));
    }

    /// <summary>Whether objects on these two layers (0 to 31) collide; they all do unless told otherwise.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) throw new ArgumentOutOfRangeException(nameof(layerA), "layers are 0 to 31");
        if (ignore)
        {
            _layerMasks[layerA] |= 1u << layerB;
            _layerMasks[layerB] |= 1u << layerA;
        }
        else
        {
            _layerMasks[layerA] &= ~(1u << layerB);
            _layerMasks[layerB] &= ~(1u << layerA);
        }
        _anyLayerIgnored = false;
        for (int i = 0; i < 32; i++) _anyLayerIgnored |= _layerMasks[i] != 0;
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA <= 31 && (uint)layerB <= 31 && (_layerMasks[layerA] & (1u << layerB)) != 0;

    private bool Collides(JRigidBody a, JRigidBody b)
    {
        if (a.Tag is not Component ca || b.Tag is not Component cb) return true;
        if (_ignoredPairs.Count > 0 && _ignoredPairs.ContainsKey(PairOf(ca.CreationIndex, cb.CreationIndex))) return false;
        if (_anyLayerIgnored)
        {
            int la = ca.SceneObject.Layer & 31, lb = cb.SceneObject.Layer & 31;
            if ((_layerMasks[la] & (1u << lb)) != 0) return false;
        }
        return true;
    }

    // ---- Jitter filters ----

    private sealed class NarrowFilter(PhysicsWorld owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var a = owner.ColliderOf(shapeA);
            var b = owner.ColliderOf(shapeB);
            if (a is not null && b is not null && (a.IsTrigger || b.IsTrigger))
            {
                owner.RecordTrigger(a, b);
                return false;
            }
            bool keep = inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
            // Touches that last less than a step leave no arbiter behind, so they are caught here.
            if (keep && a is not null && b is not null) owner.RecordContact(a, b, shapeA.ShapeId, shapeB.ShapeId, pointA, pointB, normal);
            return keep;
        }
    }

    private sealed class BroadFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (owner._ignoredPairs.Count == 0 && !owner._anyLayerIgnored) return true;
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            return owner.Collides(a.RigidBody, b.RigidBody);
        }
    }
}
