using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Physics.Events;
using Knockabout.Engine.Physics.Joints;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ---- reports: joint breaks, contacts, triggers (after the step), taps (after the frame's steps) ----

    // An insertion sort: the list is short and nearly in order, and List.Sort allocates for this struct.
    private void SortReports()
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_reports);
        for (int i = 1; i < span.Length; i++)
        {
            var item = span[i];
            int j = i - 1;
            while (j >= 0 && ReportOrder(span[j], item) > 0)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = item;
        }
    }

    private static readonly Comparison<Report> ReportOrder = static (x, y) =>
    {
        int c = ((byte)x.Kind).CompareTo((byte)y.Kind); // not Enum.CompareTo, which boxes
        if (c != 0) return c;
        if (x.Kind == ReportKind.JointBreak)
            return (x.Joint?.CreationIndex ?? 0).CompareTo(y.Joint?.CreationIndex ?? 0);
        bool contact = x.Kind is ReportKind.ContactBegin or ReportKind.ContactEnd;
        c = Key(x.A, contact).CompareTo(Key(y.A, contact));
        return c != 0 ? c : Key(x.B, contact).CompareTo(Key(y.B, contact));

        static long Key(Collider? col, bool contact) => col is null ? 0 : contact ? OwnerId(col) : col.CreationIndex;
    };

    private void FindJointBreaks(float dt)
    {
        _brokenScratch.Clear();
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            j.MeasureLoad(dt, out float f, out float tq);
            j.CurrentForce = f;
            j.CurrentTorque = tq;
            if (f > j.BreakForce || tq > j.BreakTorque) _brokenScratch.Add(j);
        }
        for (int i = 0; i < _brokenScratch.Count; i++)
        {
            var j = _brokenScratch[i];
            float f = j.CurrentForce > j.BreakForce ? j.CurrentForce : j.CurrentTorque;
            RemoveJoint(j);
            j.IsBroken = true;
            _reports.Add(new Report(ReportKind.JointBreak, null, null, default, j, f));
        }
        _brokenScratch.Clear();
    }

    /// <summary>The collider a shape belongs to; a body of one collider needs no lookup.</summary>
    private Collider? ColliderOf(RigidBodyShape shape)
    {
        switch (shape.RigidBody.Tag)
        {
            case Collider c: return c;
            case RigidBody { Record.Colliders.Count: 1 } b: return b.Record.Colliders[0];
        }
        return _shapeOwners.TryGetValue(shape.ShapeId, out var found) ? found : null;
    }

    private static long OwnerId(Collider c) => (c.AttachedRigidBody?.SceneObject ?? c.SceneObject).Id;

    private void FindContacts()
    {
        // The narrow phase recorded every pair that overlapped in this step. A pair it did not see is still
        // touching while Jitter keeps its contact: the bodies sleep, or rest within the contact's tolerance.
        foreach (var kv in _touching)
        {
            if (_touchingNext.ContainsKey(kv.Key)) continue;
            var p = kv.Value;
            if (p.A.IsSimulated && p.B.IsSimulated && p.A.IsAlive && p.B.IsAlive && !p.A.IsTrigger && !p.B.IsTrigger
                && _world.GetArbiter(p.Shape1, p.Shape2, out var arbiter)
                && (arbiter.Handle.Data.UsageMask & ContactData.MaskContactAll) != 0)
            {
                _touchingNext[kv.Key] = p;
                continue;
            }
            _reports.Add(new Report(ReportKind.ContactEnd, p.A, p.B, MakeContact(p), null, 0));
        }
        foreach (var kv in _touchingNext)
            if (!_touching.ContainsKey(kv.Key)) _reports.Add(new Report(ReportKind.ContactBegin, kv.Value.A, kv.Value.B, MakeContact(kv.Value), null, 0));
        (_touching, _touchingNext) = (_touchingNext, _touching);
        _touchingNext.Clear();
    }

    /// <summary>Called by the narrow phase (inside the Jitter step) for each touching pair of solid shapes.</summary>
    private void RecordContact(Collider ca, Collider cb, ulong shapeA, ulong shapeB, JVector pointA, JVector pointB, JVector normal)
    {
        long ia = OwnerId(ca), ib = OwnerId(cb);
        if (ia == ib) return;
        var key = ia < ib ? (ia, ib) : (ib, ia);
        // Jitter meets shape pairs in an order of its own: of several shape pairs of one object pair,
        // keep the one with the lowest shape ids, so the report is the same on every run.
        ulong s1 = Math.Min(shapeA, shapeB), s2 = Math.Max(shapeA, shapeB);
        if (_touchingNext.TryGetValue(key, out var seen) && (seen.Shape1, seen.Shape2).CompareTo((s1, s2)) <= 0) return;
        var point = ((pointA + pointB) * 0.5f).ToV();
        // Jitter's normal points from shape A toward shape B; ours points toward the side that hears it.
        var n = normal.ToV();
        // Jitter keys its contacts by the shape pair, lower shape id first.
        _touchingNext[key] = ia < ib ? new TouchingPair(ca, cb, point, -n, s1, s2) : new TouchingPair(cb, ca, point, n, s1, s2);
    }

    private static ContactReport MakeContact(in TouchingPair p)
    {
        var ba = p.A.AttachedRigidBody;
        var bb = p.B.AttachedRigidBody;
        return new ContactReport(p.A, p.B, p.Point, p.Normal,
            ba?.VelocityBeforeStep ?? Vector3.Zero, ba?.AngularVelocityBeforeStep ?? Vector3.Zero,
            bb?.VelocityBeforeStep ?? Vector3.Zero, bb?.AngularVelocityBeforeStep ?? Vector3.Zero);
    }

    /// <summary>Called by the narrow phase (inside the Jitter step) for each overlapping pair that has a trigger.</summary>
    private void RecordTrigger(Collider a, Collider b)
    {
        var key = a.CreationIndex < b.CreationIndex ? (a.CreationIndex, b.CreationIndex) : (b.CreationIndex, a.CreationIndex);
        if (_triggersNext.ContainsKey(key)) return;
        _triggersNext[key] = a.CreationIndex < b.CreationIndex ? new TriggerPair(a, b) : new TriggerPair(b, a);
    }

    /// <summary>
    /// Jitter never tests a kinematic body against static or kinematic ones, so the triggers among such pairs
    /// are found here, after the step, with an exact overlap test.
    /// </summary>
    private void FindKinematicTriggers()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.IsKinematic || b.Record!.JBody is not { } kb) continue;
            var shapes = kb.Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                var shape = shapes[s];
                if (!_shapeOwners.TryGetValue(shape.ShapeId, out var mine)) continue;
                var box = shape.WorldBoundingBox;
                _proxyScratch.Clear();
                _world.DynamicTree.Query(_proxyScratch, box);
                for (int p = 0; p < _proxyScratch.Count; p++)
                {
                    if (_proxyScratch[p] is not RigidBodyShape other || other.RigidBody == kb) continue;
                    var ob = other.RigidBody;
                    if (ob.MotionType == MotionType.Dynamic) continue; // Jitter's own narrow phase sees these
                    if (!_shapeOwners.TryGetValue(other.ShapeId, out var theirs) || !(mine.IsTrigger || theirs.IsTrigger)) continue;
                    if (!Collides(kb, ob)) continue;
                    var q1 = kb.Orientation;
                    var q2 = ob.Orientation;
                    var p1 = kb.Position;
                    var p2 = ob.Position;
                    if (NarrowPhase.Overlap(shape, other, q1, q2, p1, p2)) RecordTrigger(mine, theirs);
                }
            }
        }
        _proxyScratch.Clear();
    }

    private static bool Asleep(Collider c) => c.Record?.JBody is { } jb && (!jb.IsActive || jb.MotionType == MotionType.Static);

    private void FindTriggers()
    {
        // Pairs the narrow phase skipped because both sides sleep still overlap.
        foreach (var kv in _triggers)
        {
            if (_triggersNext.ContainsKey(kv.Key)) continue;
            var p = kv.Value;
            if (p.A.IsSimulated && p.B.IsSimulated && p.A.IsActiveAndEnabled && p.B.IsActiveAndEnabled
                && (p.A.IsTrigger || p.B.IsTrigger) && Asleep(p.A) && Asleep(p.B))
                _triggersNext[kv.Key] = p;
        }
        foreach (var kv in _triggersNext)
        {
            if (!_triggers.ContainsKey(kv.Key)) _reports.Add(new Report(ReportKind.TriggerEnter, kv.Value.A, kv.Value.B, default, null, 0));
            _reports.Add(new Report(ReportKind.TriggerStay, kv.Value.A, kv.Value.B, default, null, 0));
        }
        foreach (var kv in _triggers)
            if (!_triggersNext.ContainsKey(kv.Key)) _reports.Add(new Report(ReportKind.TriggerExit, kv.Value.A, kv.Value.B, default, null, 0));
        (_triggers, _triggersNext) = (_triggersNext, _triggers);
        _triggersNext.Clear();
    }

    private void Deliver()
    {
        // Handlers may add more work; the list is only read by index here.
        for (int i = 0; i < _reports.Count; i++)
        {
            var r = _reports[i];
            switch (r.Kind)
            {
                case ReportKind.ContactBegin:
                case ReportKind.ContactEnd:
                {
                    var c = r.Contact;
                    SendContact(r.Kind, c.Collider, c);
                    var flipped = c.Flipped();
                    SendContact(r.Kind, flipped.Collider, flipped);
                    break;
                }
                case ReportKind.TriggerEnter:
                case ReportKind.TriggerStay:
                case ReportKind.TriggerExit:
                    SendTrigger(r.Kind, r.A!, r.B!);
                    SendTrigger(r.Kind, r.B!, r.A!);
                    break;
                case ReportKind.JointBreak:
                {
                    var j = r.Joint!;
                    Dispatch(j.SceneObject, JointBreak, (j, r.Force));
                    if (j.ConnectedBody is { } cb && cb.SceneObject != j.SceneObject) Dispatch(cb.SceneObject, JointBreak, (j, r.Force));
                    if (j.IsAlive) Host.Objects.Destroy(j);
                    break;
                }
            }
        }
        _reports.Clear();
    }

    private void SendContact(ReportKind kind, Collider self, in ContactReport report)
    {
        var owner = self.AttachedRigidBody?.SceneObject ?? self.SceneObject;
        var call = kind == ReportKind.ContactBegin ? ContactBegin : ContactEnd;
        Dispatch(owner, call, report);
        if (self.SceneObject != owner) Dispatch(self.SceneObject, call, report);
    }

    private void SendTrigger(ReportKind kind, Collider self, Collider other)
    {
        var owner = self.AttachedRigidBody?.SceneObject ?? self.SceneObject;
        var call = kind switch
        {
            ReportKind.TriggerEnter => TriggerEnter,
            ReportKind.TriggerStay => TriggerStay,
            _ => TriggerExit,
        };
        Dispatch(owner, call, other);
        if (self.SceneObject != owner) Dispatch(self.SceneObject, call, other);
    }

    private delegate void HandlerCall<in THandler, TArg>(THandler handler, in TArg arg);

    // Static lambdas: made once, so a report allocates nothing.
    private static readonly HandlerCall<IContactHandler, ContactReport> ContactBegin = static (h, in r) => h.OnContactBegin(r);
    private static readonly HandlerCall<IContactHandler, ContactReport> ContactEnd = static (h, in r) => h.OnContactEnd(r);
    private static readonly HandlerCall<ITriggerHandler, Collider> TriggerEnter = static (h, in other) => h.OnTriggerEnter(other);
    private static readonly HandlerCall<ITriggerHandler, Collider> TriggerStay = static (h, in other) => h.OnTriggerStay(other);
    private static readonly HandlerCall<ITriggerHandler, Collider> TriggerExit = static (h, in other) => h.OnTriggerExit(other);
    private static readonly HandlerCall<IJointBreakHandler, (Joint Joint, float Force)> JointBreak = static (h, in b) => h.OnJointBreak(b.Joint, b.Force);
    private static readonly HandlerCall<ITapHandler, bool> Tapped = static (h, in _) => h.OnTapped();

    /// <summary>
    /// Calls every enabled handler of one kind on a live object. A handler that throws is reported (when the
    /// host catches component exceptions) and the rest still hear it.
    /// </summary>
    private void Dispatch<THandler, TArg>(SceneObject o, HandlerCall<THandler, TArg> call, in TArg arg) where THandler : class
    {
        if (!o.IsAlive) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not THandler h || !comps[i].IsActiveAndEnabled) continue;
            try
            {
                call(h, arg);
            }
            catch (Exception ex) when (Host.Options.CatchComponentExceptions)
            {
                Host.ReportException(ex, comps[i]);
            }
        }
    }

    // ---- taps ----

    protected internal override void AfterPhysics()
    {
        if (!Host.Input.PointerDown) return;
        var cam = Camera.Main(Host);
        if (cam is null) return;
        var ray = cam.ScreenPointToRay(Host.Input.PointerPosition);
        if (!Raycast(ray, cam.FarClip, out var hit, TapsHitTriggers)) return;
        // The collider's object hears the tap, and so does its body's object when that is another one.
        Dispatch(hit.Collider.SceneObject, Tapped, true);
        if (hit.RigidBody is { } rb && rb.SceneObject != hit.Collider.SceneObject) Dispatch(rb.SceneObject, Tapped, true);
    }
}
