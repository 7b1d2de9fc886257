using System.Numerics;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Knockabout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ---- the step ----

    protected internal override void Simulate(float fixedDelta)
    {
        _stepDt = fixedDelta;
        Flush();
        PrepareBodies(fixedDelta);
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].Simulate(this, fixedDelta);
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].ApplyImpulses();
        RecordVelocities();

        _stepping = true;
        _worldUsed = true;
        try
        {
            _world.Step(fixedDelta, false);
        }
        finally
        {
            _stepping = false;
        }
        StepCount++;

        WriteBack();
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].AfterStep();
        // Joints report the impulse of the last sub-step, so their load is measured over one sub-step.
        FindJointBreaks(fixedDelta / _world.SubstepCount);
        FindContacts();
        FindKinematicTriggers();
        FindTriggers();
        // The pairs were found in Jitter's order, which is not the same from one process to the next;
        // handlers hear them in an order of our own (hits add up money in order).
        SortReports();
        Deliver();
    }

    private void PrepareBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.IsAlive)
            {
                // Destroyed this frame: out now, not at the end of the frame.
                TakeOut(b, invalid: false);
                i--;
                continue;
            }
            var r = b.Record!;
            for (int c = r.Colliders.Count - 1; c >= 0; c--)
                if (!r.Colliders[c].IsAlive) Detach(r.Colliders[c]);
            if (r.NeedsRebuild) Flush();
            var jb = r.JBody!;
            var t = b.Transform;
            if (b.IsKinematic)
            {
                var target = t.Position + Vector3.Transform(r.ComOffset, t.Rotation);
                var rot = t.Rotation;
                var v = (target - jb.Position.ToV()) / dt;
                var w = AngularVelocityBetween(jb.Orientation.ToQ(), rot, dt);
                bool moving = v.LengthSquared() > 0 || w.LengthSquared() > 0;
                bool wasMoving = jb.Velocity.LengthSquared() > 0 || jb.AngularVelocity.LengthSquared() > 0;
                jb.Velocity = v.ToJ();
                jb.AngularVelocity = w.ToJ();
                if (moving && !wasMoving) WakeTouching(jb);
                r.SyncedVersion = t.Version;
            }
            else if (t.Version != r.SyncedVersion)
            {
                // Placed by code: teleport.
                jb.Position = (t.Position + Vector3.Transform(r.ComOffset, t.Rotation)).ToJ();
                jb.Orientation = t.Rotation.ToJ();
                jb.SetActivationState(true);
                r.SyncedVersion = t.Version;
            }
            else if (b.ContinuousCollision)
            {
                bool sweep = NeedsSweep(jb);
                if (jb.EnableCcd != sweep) jb.EnableCcd = sweep;
            }
            if (!IsSane(jb))
            {
                Invalidate(b);
                i--;
            }
        }
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            if (!c.IsAlive)
            {
                Detach(c);
                i--;
                continue;
            }
            var t = c.Transform;
            var cr = c.Record!;
            if (t.Version == cr.SyncedVersion) continue;
            var jb = cr.JBody!;
            jb.Position = t.Position.ToJ();
            jb.Orientation = t.Rotation.ToJ();
            cr.SyncedVersion = t.Version;
            WakeTouching(jb);
        }
    }

    /// <summary>
    /// Surface speed (m/s) from which a body that asks for continuous collision is swept: slower, it moves
    /// under 7 cm a step at 60 steps a second, less than the thickness of what it could pass through.
    /// Sweeping costs Jitter extra detection and solver work for every body it is on, and a pile of thrown
    /// things settling about the boss would otherwise pay it for seconds after landing.
    /// </summary>
    public const float SweepSpeed = 4f;

    private static bool NeedsSweep(JRigidBody jb)
    {
        float speed = jb.Velocity.Length();
        if (speed > SweepSpeed) return true;
        float spin = jb.AngularVelocity.Length();
        if (spin == 0) return false;
        // The farthest a point of the body can be from its centre, from its shapes' bounds (a little more).
        float reach = 0;
        foreach (var shape in jb.Shapes)
        {
            var box = shape.WorldBoundingBox;
            var centre = (box.Min + box.Max) * 0.5f;
            reach = MathF.Max(reach, (box.Max - box.Min).Length() * 0.5f + (centre - jb.Position).Length());
        }
        return speed + spin * reach > SweepSpeed;
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0) d = -d;
        float s = MathF.Sqrt(MathF.Max(0, 1 - d.W * d.W));
        if (s < 1e-6f) return Vector3.Zero;
        float angle = 2 * MathF.Acos(Math.Clamp(d.W, -1, 1));
        return new Vector3(d.X, d.Y, d.Z) / s * (angle / dt);
    }

    private static void WakeTouching(JRigidBody jb)
    {
        foreach (var arbiter in jb.Contacts)
        {
            var other = arbiter.Body1 == jb ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType == MotionType.Dynamic && !other.IsActive) other.SetActivationState(true);
        }
    }

    private void RecordVelocities()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var r = _bodies[i].Record!;
            var jb = r.JBody!;
            r.PreStepVelocity = jb.Velocity.ToV();
            r.PreStepAngularVelocity = jb.AngularVelocity.ToV();
        }
    }

    private static bool IsSane(JRigidBody jb)
    {
        var p = jb.Position;
        var v = jb.Velocity;
        var w = jb.AngularVelocity;
        var q = jb.Orientation;
        return float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
            && float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)
            && float.IsFinite(w.X) && float.IsFinite(w.Y) && float.IsFinite(w.Z)
            && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
    }

    private void Invalidate(RigidBody b)
    {
        var jb = b.Record!.JBody!;
        var p = jb.Position.ToV();
        var v = jb.Velocity.ToV();
        bool nan = float.IsNaN(p.X + p.Y + p.Z + v.X + v.Y + v.Z) || float.IsNaN(jb.AngularVelocity.X + jb.AngularVelocity.Y + jb.AngularVelocity.Z);
        Host.Log.Error($"Physics: body '{b.SceneObject.Name}' became invalid ({(nan ? "NaN" : "infinite")}) and was removed from the simulation");
        TakeOut(b, invalid: true);
    }

    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            if (IsSane(_bodies[i].Record!.JBody!)) continue;
            Invalidate(_bodies[i]);
            i--;
        }
        if (_writeOrderDirty)
        {
            _writeOrderDirty = false;
            _writeOrder.Clear();
            _writeOrder.AddRange(_bodies);
            _writeOrder.Sort(ByDepth);
        }
        for (int i = 0; i < _writeOrder.Count; i++)
        {
            var b = _writeOrder[i];
            var r = b.Record!;
            var jb = r.JBody!;
            var t = b.Transform;
            if (b.IsKinematic)
            {
                // It lands exactly on its transform, so no drift builds up.
                jb.Position = (t.Position + Vector3.Transform(r.ComOffset, t.Rotation)).ToJ();
                jb.Orientation = t.Rotation.ToJ();
                continue;
            }
            // A sleeping body stays where it is, unless a parent body's write just carried its transform away.
            if (!jb.IsActive && t.Version == r.SyncedVersion) continue;
            var rot = jb.Orientation.ToQ();
            t.SetPositionAndRotation(jb.Position.ToV() - Vector3.Transform(r.ComOffset, rot), rot);
        }
        // Only after every write: a parent's write bumps its children's versions too, and that is not code moving them.
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Record!.SyncedVersion = _bodies[i].Transform.Version;
    }
}
