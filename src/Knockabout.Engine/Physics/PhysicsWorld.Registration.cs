/*
 * Takes bodies, colliders, joints and wheels in and out of the Jitter world as their components
 * are enabled, changed or disabled. Enabling and changing mostly just queue work and set _dirty;
 * Flush does it later in a fixed order: bodies, colliders, rebuilds, joints. Disabling acts at
 * once, though a body that loses a collider is only queued for a rebuild. A collider belongs to
 * the nearest active rigid body at or above its object, and gets a static Jitter body of its own
 * when there is none. The Pending and NeedsRebuild flags on the records keep a component from
 * being queued twice, so flags and lists must change together.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Physics.Joints;
using Knockabout.Engine.Scene;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Knockabout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ---- registration (called by the components) ----

    internal void BodyEnabled(RigidBody b)
    {
        var r = b.Record ??= new BodyRecord(this);
        // Enabling again is what lets a body stopped as invalid back in, so the mark is cleared
        // before the early return.
        r.Invalid = false;
        if (r.JBody is not null || r.Pending) return;
        r.Pending = true;
        _pendingBodies.Add(b);
        _dirty = true;
    }

    internal void BodyDisabled(RigidBody b)
    {
        var r = b.Record!;
        if (r.Pending)
        {
            r.Pending = false;
            _pendingBodies.Remove(b);
        }
        TakeOut(b, invalid: false);
    }

    /// <summary>
    /// Queues one rebuild however many changes come before the flush. A body without a Jitter body
    /// needs none, since CreateBody builds it from its state at entry.
    /// </summary>
    internal void BodyChanged(RigidBody b)
    {
        var r = b.Record!;
        if (r.JBody is null || r.NeedsRebuild) return;
        r.NeedsRebuild = true;
        _rebuild.Add(b);
        _dirty = true;
    }

    internal void ColliderEnabled(Collider c)
    {
        RecordOf(c);
        Pend(c);
    }

    internal void ColliderDisabled(Collider c)
    {
        var r = c.Record!;
        if (r.Pending)
        {
            r.Pending = false;
            _pendingColliders.Remove(c);
        }
        Detach(c);
    }

    /// <summary>
    /// A static collider is torn down here and made afresh by Place; one on a body has that body
    /// rebuilt. It is pended in both cases, so Place also notices when its nearest body is now
    /// another one.
    /// </summary>
    internal void ColliderChanged(Collider c)
    {
        var r = c.Record!;
        // Neither simulated nor waiting: its shapes are built from its current state when it
        // enters.
        if (r.JBody is null && !r.Pending) return;
        if (r.OwnsStaticBody) Detach(c);
        else if (r.Body is { } owner) BodyChanged(owner);
        if (c.IsActiveAndEnabled) Pend(c);
    }

    internal void JointEnabled(Joint j)
    {
        var r = j.Record ??= new JointRecord(this);
        if (r.JA is not null || r.Pending || j.IsBroken) return;
        r.Pending = true;
        _pendingJoints.Add(j);
        _dirty = true;
    }

    internal void JointDisabled(Joint j)
    {
        var r = j.Record!;
        if (r.Pending)
        {
            r.Pending = false;
            _pendingJoints.Remove(j);
        }
        RemoveJoint(j);
    }

    /// <summary>
    /// A joint that is not joined has no constraints to replace. RemoveJoint must come first,
    /// because JointEnabled ignores a joint whose JA is still set.
    /// </summary>
    internal void JointChanged(Joint j)
    {
        if (!j.IsJoined) return;
        RemoveJoint(j);
        if (j.IsActiveAndEnabled) JointEnabled(j);
    }

    internal void WheelEnabled(WheelCollider w)
    {
        // A wheel listed twice would be counted twice by WheelCount.
        if (!_wheels.Contains(w)) _wheels.Add(w);
    }

    internal void WheelDisabled(WheelCollider w) => _wheels.Remove(w);

    internal int WheelCount(RigidBody body)
    {
        int n = 0;
        for (int i = 0; i < _wheels.Count; i++)
            if (_wheels[i].Body == body) n++;
        return n;
    }

    private ColliderRecord RecordOf(Collider c) => c.Record ??= new ColliderRecord(this);

    private void Pend(Collider c)
    {
        var r = c.Record!;
        if (r.Pending) return;
        r.Pending = true;
        _pendingColliders.Add(c);
        _dirty = true;
    }

    // ---- structure ----

    /// <summary>Brings pending bodies, colliders and joints into the simulation (done before every step and query).</summary>
    internal void Flush()
    {
        if (!_dirty) return;
        if (_stepping) throw new InvalidOperationException("the physics world cannot change while Jitter steps");
        // Cleared before the work, because the steps below can set it again through BodyChanged or
        // Pend.
        _dirty = false;
        // RebuildBody stamps this number on the body, which tells Place whether the body was
        // already built during this flush.
        _flushCount++;

        // Bodies go first so that the colliders placed next find a Jitter body to join. CreateBody
        // already gathers the colliders below it.
        for (int i = 0; i < _pendingBodies.Count; i++)
        {
            var b = _pendingBodies[i];
            var r = b.Record!;
            r.Pending = false;
            if (!b.IsActiveAndEnabled || r.JBody is not null) continue;
            CreateBody(b);
        }
        _pendingBodies.Clear();

        for (int i = 0; i < _pendingColliders.Count; i++)
        {
            var c = _pendingColliders[i];
            c.Record!.Pending = false;
            if (!c.IsActiveAndEnabled) continue;
            Place(c);
        }
        _pendingColliders.Clear();

        // Runs after the colliders, so a body that gained or lost several of them is rebuilt once
        // for all. A body taken out since it was queued only has its flag cleared.
        for (int i = 0; i < _rebuild.Count; i++)
        {
            var b = _rebuild[i];
            var r = b.Record!;
            r.NeedsRebuild = false;
            if (r.JBody is not null) RebuildBody(b);
        }
        _rebuild.Clear();

        // Joints come last, when the bodies have their final shapes, centre of mass and pose. One
        // that cannot be made yet keeps its Pending flag and its place in the list; i-- after a
        // removal keeps the next one from being skipped.
        for (int i = 0; i < _pendingJoints.Count; i++)
        {
            var j = _pendingJoints[i];
            if (!j.IsActiveAndEnabled || j.IsBroken)
            {
                j.Record!.Pending = false;
                _pendingJoints.RemoveAt(i--);
                continue;
            }
            if (TryCreateJoint(j))
            {
                j.Record!.Pending = false;
                _pendingJoints.RemoveAt(i--);
            }
        }
        // Joints whose bodies are not in yet are tried again at the next flush.
        if (_pendingJoints.Count > 0) _dirty = true;
    }

    /// <summary>
    /// The search starts at the collider's own object and passes over inactive bodies, so disabling
    /// a body hands its colliders to the next active one up, or to none.
    /// </summary>
    private static RigidBody? NearestBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb is not null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    private void CreateBody(RigidBody b)
    {
        var r = b.Record!;
        var jb = _world.CreateRigidBody();
        ReserveSets(jb, still: false);
        _worldUsed = true;
        jb.Tag = b;
        r.JBody = jb;
        r.Invalid = false;
        _bodies.Add(b);
        b.ApplyStoredState(jb);
        b.ApplyDamping();
        // Colliders below that belong to this body leave whatever held them before (static, or a body higher up).
        _colliderScratch.Clear();
        CollectColliders(b.SceneObject, b, _colliderScratch);
        for (int i = 0; i < _colliderScratch.Count; i++)
        {
            var c = _colliderScratch[i];
            if (!c.IsActiveAndEnabled) continue;
            var cr = RecordOf(c);
            // Detach clears Body and JBody, so they are set after it. If a higher body held the
            // collider, that body is queued and rebuilt later in the same flush.
            Detach(c);
            cr.Body = b;
            cr.JBody = jb;
            r.Colliders.Add(c);
        }
        _colliderScratch.Clear();
        RebuildBody(b);
    }

    /// <summary>
    /// Stops at a child with an active body of its own, matching the choice NearestBody makes from
    /// below. Inactive colliders are collected too; the caller skips them.
    /// </summary>
    private static void CollectColliders(SceneObject o, RigidBody owner, List<Collider> into)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.IsAlive) into.Add(c);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            var rb = child.GetComponent<RigidBody>();
            if (rb is not null && rb.IsActiveAndEnabled && rb != owner) continue;
            CollectColliders(child, owner, into);
        }
    }

    /// <summary>
    /// Settles who carries the collider: the same body as before, another body, or a static body of
    /// its own.
    /// </summary>
    private void Place(Collider c)
    {
        var cr = c.Record!;
        var owner = NearestBody(c);
        if (owner is not null)
        {
            var br = owner.Record!;
            if (cr.Body == owner && cr.JBody is not null)
            {
                // A body built in this same flush already has this collider's shapes.
                if (br.BuiltInFlush != _flushCount) BodyChanged(owner);
                return;
            }
            Detach(c);
            cr.Body = owner;
            if (br.JBody is null) return; // its body is stopped (NaN) or not in yet; it takes its colliders when it enters
            cr.JBody = br.JBody;
            br.Colliders.Add(c);
            // As BodyChanged does, but without setting _dirty: the running flush reaches its
            // rebuild loop after the colliders.
            if (!br.NeedsRebuild)
            {
                br.NeedsRebuild = true;
                _rebuild.Add(owner);
            }
            return;
        }
        if (cr.JBody is not null) Detach(c);
        CreateStatic(c);
    }

    private void CreateStatic(Collider c)
    {
        var cr = c.Record!;
        var jb = _world.CreateRigidBody();
        ReserveSets(jb, still: true);
        _worldUsed = true;
        jb.MotionType = MotionType.Static;
        jb.Tag = c;
        cr.Shapes.Clear();
        // The Jitter body takes the object's position and rotation, so the shapes sit at its
        // origin unrotated; only the scale goes into the shapes themselves.
        c.BuildShapes(cr.Shapes, Vector3.Zero, Quaternion.Identity, c.Transform.LossyScale);
        for (int i = 0; i < cr.Shapes.Count; i++)
        {
            jb.AddShape(cr.Shapes[i], MassInertiaUpdateMode.Preserve);
            _shapeOwners[cr.Shapes[i].ShapeId] = c;
        }
        jb.Position = c.Transform.Position.ToJ();
        jb.Orientation = c.Transform.Rotation.ToJ();
        cr.SyncedVersion = c.Transform.Version;
        cr.JBody = jb;
        cr.OwnsStaticBody = true;
        cr.Body = null;
        _statics.Add(c);
    }

    /// <summary>
    /// Leaves the collider with no carrier, and does no harm to one that has none. Shape ids are
    /// forgotten first, while the Shapes list still holds them.
    /// </summary>
    private void Detach(Collider c)
    {
        var cr = c.Record!;
        ForgetShapes(cr);
        if (cr.OwnsStaticBody && cr.JBody is not null)
        {
            _world.Remove(cr.JBody);
            _statics.Remove(c);
        }
        else if (cr.Body is { } owner)
        {
            var br = owner.Record!;
            // The old shapes stay on the owner's Jitter body until its rebuild clears them.
            if (br.Colliders.Remove(c) && br.JBody is not null) BodyChanged(owner);
        }
        cr.Shapes.Clear();
        cr.JBody = null;
        cr.OwnsStaticBody = false;
        cr.Body = null;
    }

    private void ForgetShapes(ColliderRecord cr)
    {
        for (int s = 0; s < cr.Shapes.Count; s++) _shapeOwners.Remove(cr.Shapes[s].ShapeId);
    }

    private void RebuildBody(RigidBody b)
    {
        var r = b.Record!;
        var colliders = r.Colliders;
        var jb = r.JBody!;
        // Must precede BuildBodyShapes, which empties the Shapes lists; the old ids would
        // otherwise stay in _shapeOwners.
        for (int i = 0; i < colliders.Count; i++) ForgetShapes(colliders[i].Record!);
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        for (int i = colliders.Count - 1; i >= 0; i--)
            if (!colliders[i].IsAlive) { colliders[i].Record!.JBody = null; colliders.RemoveAt(i); }

        bool dynamic = !b.IsKinematic;
        var t = b.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var com = b.ExplicitCenterOfMass ?? Vector3.Zero;
        // Without an explicit centre this first pass builds around the object's origin, so the
        // centres read below are offsets from it. A kinematic body without one keeps the origin as
        // its centre.
        BuildBodyShapes(b, pos, rot, com, dynamic);
        if (dynamic && b.ExplicitCenterOfMass is null)
        {
            // Mass-weighted centre of the shapes (unit density), then the shapes are rebuilt around it.
            float total = 0;
            var sum = Vector3.Zero;
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (!c.HasVolume) continue;
                var shapes = c.Record!.Shapes;
                for (int s = 0; s < shapes.Count; s++)
                {
                    shapes[s].CalculateMassInertia(out _, out var sc, out var m);
                    total += m;
                    // For example, masses 1 and 3 centred at x = 0 and x = 4 give sum 12 and total
                    // 4, so com.x = 3; the second pass then puts the shapes at -3 and +1.
                    sum += sc.ToV() * m;
                }
            }
            if (total > 0)
            {
                com = sum / total;
                // The limit is on the squared length: an offset up to about 1e-6 counts as zero
                // and saves the second build.
                if (com.LengthSquared() > 1e-12f) BuildBodyShapes(b, pos, rot, com, dynamic);
                else com = Vector3.Zero;
            }
        }
        r.ComOffset = com;

        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var cr = c.Record!;
            cr.JBody = jb;
            for (int s = 0; s < cr.Shapes.Count; s++)
            {
                jb.AddShape(cr.Shapes[s], MassInertiaUpdateMode.Preserve);
                _shapeOwners[cr.Shapes[s].ShapeId] = c;
            }
        }

        jb.MotionType = dynamic ? MotionType.Dynamic : MotionType.Kinematic;
        if (dynamic)
        {
            if (jb.Shapes.Count > 0) jb.SetMassInertia(b.Mass);
            else
            {
                // No shapes yet: the inertia of a solid ball of radius 0.5.
                float i = 0.4f * b.Mass * 0.25f;
                // The same value on all three axes, a tenth of the mass: 2 for a mass of 20.
                var inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
                jb.SetMassInertia(inertia, b.Mass, false);
            }
        }
        jb.AffectedByGravity = b.UseGravity;
        // Jitter's position is the centre of mass, not the object's origin. With com (0, 1, 0) and
        // a quarter turn about Z, the body sits at pos + (-1, 0, 0).
        jb.Position = (pos + Vector3.Transform(com, rot)).ToJ();
        jb.Orientation = rot.ToJ();
        // Marks this pose as already written, so it is not taken for a move made by code.
        r.SyncedVersion = t.Version;
        r.BuiltInFlush = _flushCount;
        int depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) depth++;
        r.Depth = depth;
        _writeOrderDirty = true;
        b.ApplyDamping();
    }

    private void BuildBodyShapes(RigidBody b, Vector3 pos, Quaternion rot, Vector3 com, bool dynamic)
    {
        var inv = Quaternion.Inverse(rot);
        var colliders = b.Record!.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var shapes = c.Record!.Shapes;
            shapes.Clear();
            if (dynamic && !c.HasVolume)
            {
                Host.Log.Warning($"Physics: mesh collider on '{c.SceneObject.Name}' is ignored on the dynamic body '{b.SceneObject.Name}'");
                continue;
            }
            var ct = c.Transform;
            // The collider's place in the body's unrotated frame, measured from the centre of
            // mass: body at x = 10, collider at x = 12 and com.x = 0.5 give 1.5 when nothing is
            // turned.
            var rel = Vector3.Transform(ct.Position - pos, inv) - com;
            var relRot = Quaternion.Normalize(inv * ct.Rotation);
            c.BuildShapes(shapes, rel, relRot, ct.LossyScale);
        }
    }

    /// <summary>
    /// Takes a body out of the simulation, with its joints (they are made again when it is back). A body
    /// disabled or destroyed keeps its velocity for a return, and its live colliders fall to the next body
    /// up or become static. An invalid (NaN) body is kept out: its colliders stay with it, unsimulated,
    /// until it is enabled again.
    /// </summary>
    private void TakeOut(RigidBody b, bool invalid)
    {
        var r = b.Record!;
        var jb = r.JBody;
        if (jb is null) return;
        if (!invalid) b.RememberState();
        // Done while the Jitter body is still in the world, so its constraints are gone before it
        // is removed.
        BreakJointsOf(jb);
        for (int i = 0; i < r.Colliders.Count; i++)
        {
            var c = r.Colliders[i];
            var cr = c.Record!;
            ForgetShapes(cr);
            cr.Shapes.Clear();
            cr.JBody = null;
            if (invalid) continue;
            // With no owner left, Place looks for a new carrier at the next flush.
            cr.Body = null;
            if (c.IsActiveAndEnabled) Pend(c);
        }
        r.Colliders.Clear();
        _world.Remove(jb);
        r.JBody = null;
        r.Invalid = invalid;
        _bodies.Remove(b);
        _writeOrderDirty = true;
    }

    private void BreakJointsOf(JRigidBody jb)
    {
        // Runs backwards because RemoveJoint takes the joint out of this list.
        for (int i = _joints.Count - 1; i >= 0; i--)
        {
            var j = _joints[i];
            var r = j.Record!;
            if (r.JA != jb && r.JB != jb) continue;
            RemoveJoint(j);
            // It is made again when both bodies are back.
            if (j.IsActiveAndEnabled && !j.IsBroken) JointEnabled(j);
        }
    }

    /// <summary>
    /// Returns false, changing nothing, while either body is not simulated; Flush then keeps the
    /// joint waiting. Without a connected body the joint holds to the world's null body.
    /// </summary>
    private bool TryCreateJoint(Joint j)
    {
        var ownBody = j.SceneObject.GetComponent<RigidBody>();
        if (ownBody?.Record?.JBody is not { } own) return false;
        var other = j.ConnectedBody;
        JRigidBody jb2;
        if (other is null) jb2 = _world.NullBody;
        else if (other.Record?.JBody is { } ob) jb2 = ob;
        else return false;
        if (jb2 == own) return false;
        var r = j.Record!;
        r.JA = own;
        r.JB = jb2;
        j.CreateConstraints(j.WorldAnchor.ToJ());
        if (!j.EnableCollision && other is not null)
        {
            var key = PairOf(ownBody.CreationIndex, other.CreationIndex);
            // Ignores are counted, so removing the joint undoes only its own and leaves one made
            // through IgnoreCollision in force.
            AddIgnore(key);
            r.IgnoredPair = key;
            r.HasIgnoredPair = true;
        }
        own.SetActivationState(true);
        _joints.Add(j);
        return true;
    }

    private void RemoveJoint(Joint j)
    {
        var r = j.Record!;
        // JA is set only while the joint holds, so a second call does nothing.
        if (r.JA is null) return;
        j.ClearConstraints(_world);
        r.JA = null;
        r.JB = null;
        if (r.HasIgnoredPair)
        {
            r.HasIgnoredPair = false;
            // Uses the pair stored at creation, which stays right even if ConnectedBody has
            // changed since.
            RemoveIgnore(r.IgnoredPair);
        }
        _joints.Remove(j);
    }
}
