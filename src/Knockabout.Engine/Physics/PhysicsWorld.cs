using System.Numerics;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2;
using Knockabout.Engine.Gui;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Physics.Events;
using Knockabout.Engine.Physics.Joints;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Physics;

/// <summary>
/// The run's physics world, on Jitter2. One per run (<c>host.GetSystem&lt;PhysicsWorld&gt;()</c>), so its
/// gravity lasts across scene loads. Each fixed step, after the components' physics-step hooks: pending
/// bodies, colliders and joints enter, transforms moved by code are taken in, the velocities are recorded,
/// Jitter steps (single-threaded), poses go back to the transforms, and then, still on the logic thread,
/// joint breaks, contact begin/end and trigger enter/stay/exit are reported, in that order. Handlers may
/// add or remove bodies and colliders freely: the step is over. After the frame's steps, a press of the
/// primary pointer taps the first collider under it (<see cref="ITapHandler"/>).
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    private World _world = null!;
    private readonly List<RigidBody> _bodies = new();
    // The bodies again, parents before children, so writing a parent's pose never moves a child already written.
    private readonly List<RigidBody> _writeOrder = new();
    private bool _writeOrderDirty;
    private static readonly Comparison<RigidBody> ByDepth = static (a, b) =>
    {
        int c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a.CreationIndex.CompareTo(b.CreationIndex);
    };
    private readonly List<Collider> _statics = new();
    private readonly List<Joint> _joints = new();
    private readonly List<WheelCollider> _wheels = new();
    private readonly List<RigidBody> _pendingBodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Joint> _pendingJoints = new();
    private readonly List<RigidBody> _rebuild = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    // Pairs that never collide, by the creation index of the component that owns each Jitter body.
    private readonly Dictionary<(long, long), int> _ignoredPairs = new();
    private readonly uint[] _layerMasks = new uint[32];
    private bool _anyLayerIgnored;
    private Dictionary<(long, long), TouchingPair> _touching = new();
    private Dictionary<(long, long), TouchingPair> _touchingNext = new();
    private Dictionary<(long, long), TriggerPair> _triggers = new();
    private Dictionary<(long, long), TriggerPair> _triggersNext = new();
    private readonly List<Report> _reports = new();
    private readonly List<Collider> _colliderScratch = new();
    private readonly List<IDynamicTreeProxy> _proxyScratch = new();
    private readonly List<Joint> _brokenScratch = new();
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private bool _rayHitTriggers;
    private uint _rayLayers = uint.MaxValue;
    private JRigidBody? _rayIgnore;
    private bool _dirty;
    private int _flushCount;
    private bool _stepping;
    private float _stepDt = 1f / 60f;

    /// <summary>A touching pair of objects: the colliders that touched (A on the lower object id), and the shape pair last seen.</summary>
    private readonly record struct TouchingPair(Collider A, Collider B, Vector3 Point, Vector3 Normal, ulong Shape1, ulong Shape2);

    private readonly record struct TriggerPair(Collider A, Collider B);

    private enum ReportKind : byte { ContactBegin, ContactEnd, TriggerEnter, TriggerStay, TriggerExit, JointBreak }

    private readonly record struct Report(ReportKind Kind, Collider? A, Collider? B, ContactReport Contact, Joint? Joint, float Force);

    /// <summary>The underlying Jitter world (for benchmarks and for joints that need its constraints).</summary>
    public World JitterWorld => _world;

    /// <summary>Gravity of the whole run, (0, -9.81, 0) unless set.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Solver and relaxation iterations per step (Jitter's defaults unless set); ragdolls may want more.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = value;
    }

    /// <summary>Sub-steps of each physics step (1 by default).</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Whether a tap can land on a trigger collider (it can by default).</summary>
    public bool TapsHitTriggers { get; set; } = true;

    /// <summary>Rigid bodies in the simulation (dynamic and kinematic).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Colliders simulated as static bodies of their own.</summary>
    public int StaticColliderCount => _statics.Count;

    /// <summary>Rigid bodies awake now.</summary>
    public int AwakeBodyCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _bodies.Count; i++)
                if (_bodies[i].JBody is { IsActive: true }) n++;
            return n;
        }
    }

    public int JointCount => _joints.Count;

    /// <summary>Pairs of objects touching after the last step.</summary>
    public int TouchingPairCount => _touching.Count;

    /// <summary>Physics steps taken in this run.</summary>
    public long StepCount { get; private set; }

    protected internal override void OnAttached()
    {
        _world = new World();
        _world.Gravity = new JVector(0, -9.81f, 0);
        _world.SubstepCount = 1;
        // Repeatable across processes, not just within one: a replay or a seeded headless run must
        // give the same history on any machine run.
        _world.SolveMode = Jitter2.SolveMode.Deterministic;
        _world.NarrowPhaseFilter = new NarrowFilter(this, _world.NarrowPhaseFilter);
        _world.BroadPhaseFilter = new BroadFilter(this);
        _rayPre = RayPre;
        _stepDt = Host.Time.FixedDelta;
    }

    // ---- registration (called by the components) ----

    internal void BodyEnabled(RigidBody b)
    {
        b.World = this;
        b.Invalid = false;
        if (b.JBody is not null || b.Pending) return;
        b.Pending = true;
        _pendingBodies.Add(b);
        _dirty = true;
    }

    internal void BodyDisabled(RigidBody b)
    {
        if (b.Pending)
        {
            b.Pending = false;
            _pendingBodies.Remove(b);
        }
        RemoveBody(b);
    }

    internal void BodyChanged(RigidBody b)
    {
        if (b.JBody is null || b.NeedsRebuild) return;
        b.NeedsRebuild = true;
        _rebuild.Add(b);
        _dirty = true;
    }

    internal void ColliderEnabled(Collider c)
    {
        c.World = this;
        Pend(c);
    }

    internal void ColliderDisabled(Collider c)
    {
        if (c.Pending)
        {
            c.Pending = false;
            _pendingColliders.Remove(c);
        }
        Detach(c);
    }

    internal void ColliderChanged(Collider c)
    {
        if (c.JBody is null && !c.Pending) return;
        if (c.OwnsStaticBody) Detach(c);
        else if (c.AttachedRigidBody is { } owner) BodyChanged(owner);
        if (c.IsActiveAndEnabled) Pend(c);
    }

    internal void JointEnabled(Joint j)
    {
        j.World = this;
        if (j.IsJoined || j.Pending || j.IsBroken) return;
        j.Pending = true;
        _pendingJoints.Add(j);
        _dirty = true;
    }

    internal void JointDisabled(Joint j)
    {
        if (j.Pending)
        {
            j.Pending = false;
            _pendingJoints.Remove(j);
        }
        RemoveJoint(j);
    }

    internal void JointChanged(Joint j)
    {
        if (!j.IsJoined) return;
        RemoveJoint(j);
        if (j.IsActiveAndEnabled) JointEnabled(j);
    }

    internal void WheelEnabled(WheelCollider w)
    {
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

    private void Pend(Collider c)
    {
        if (c.Pending) return;
        c.Pending = true;
        _pendingColliders.Add(c);
        _dirty = true;
    }

    // ---- structure ----

    /// <summary>
    /// Brings bodies, colliders and joints added or changed since the last step into the simulation now,
    /// so that their Jitter bodies exist (<see cref="RigidBody.JitterBody"/>). Steps and queries do this themselves.
    /// </summary>
    public void ApplyPendingChanges() => Flush();

    /// <summary>Brings pending bodies, colliders and joints into the simulation (done before every step and query).</summary>
    internal void Flush()
    {
        if (!_dirty) return;
        if (_stepping) throw new InvalidOperationException("the physics world cannot change while Jitter steps");
        _dirty = false;
        _flushCount++;

        for (int i = 0; i < _pendingBodies.Count; i++)
        {
            var b = _pendingBodies[i];
            b.Pending = false;
            if (!b.IsActiveAndEnabled || b.JBody is not null) continue;
            CreateBody(b);
        }
        _pendingBodies.Clear();

        for (int i = 0; i < _pendingColliders.Count; i++)
        {
            var c = _pendingColliders[i];
            c.Pending = false;
            if (!c.IsActiveAndEnabled) continue;
            Place(c);
        }
        _pendingColliders.Clear();

        for (int i = 0; i < _rebuild.Count; i++)
        {
            var b = _rebuild[i];
            b.NeedsRebuild = false;
            if (b.JBody is not null) RebuildBody(b);
        }
        _rebuild.Clear();

        for (int i = 0; i < _pendingJoints.Count; i++)
        {
            var j = _pendingJoints[i];
            if (!j.IsActiveAndEnabled || j.IsBroken)
            {
                j.Pending = false;
                _pendingJoints.RemoveAt(i--);
                continue;
            }
            if (TryCreateJoint(j))
            {
                j.Pending = false;
                _pendingJoints.RemoveAt(i--);
            }
        }
        // Joints whose bodies are not in yet are tried again at the next flush.
        if (_pendingJoints.Count > 0) _dirty = true;
    }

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
        var jb = _world.CreateRigidBody();
        jb.Tag = b;
        b.JBody = jb;
        b.Invalid = false;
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
            Detach(c);
            c.World = this;
            c.AttachedRigidBody = b;
            c.JBody = jb;
            b.Colliders.Add(c);
        }
        _colliderScratch.Clear();
        RebuildBody(b);
    }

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

    private void Place(Collider c)
    {
        var owner = NearestBody(c);
        if (owner is not null)
        {
            if (c.AttachedRigidBody == owner && c.JBody is not null)
            {
                // A body built in this same flush already has this collider's shapes.
                if (owner.BuiltInFlush != _flushCount) BodyChanged(owner);
                return;
            }
            Detach(c);
            c.AttachedRigidBody = owner;
            if (owner.JBody is null) return; // its body is stopped (NaN) or not in yet; it takes its colliders when it enters
            c.JBody = owner.JBody;
            owner.Colliders.Add(c);
            if (!owner.NeedsRebuild)
            {
                owner.NeedsRebuild = true;
                _rebuild.Add(owner);
            }
            return;
        }
        if (c.JBody is not null) Detach(c);
        CreateStatic(c);
    }

    private void CreateStatic(Collider c)
    {
        var jb = _world.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        jb.Tag = c;
        c.Shapes.Clear();
        c.BuildShapes(c.Shapes, Vector3.Zero, Quaternion.Identity, c.Transform.LossyScale);
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            jb.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
            _shapeOwners[c.Shapes[i].ShapeId] = c;
        }
        jb.Position = c.Transform.Position.ToJ();
        jb.Orientation = c.Transform.Rotation.ToJ();
        c.SyncedVersion = c.Transform.Version;
        c.JBody = jb;
        c.OwnsStaticBody = true;
        c.AttachedRigidBody = null;
        _statics.Add(c);
    }

    private void Detach(Collider c)
    {
        for (int i = 0; i < c.Shapes.Count; i++) _shapeOwners.Remove(c.Shapes[i].ShapeId);
        if (c.OwnsStaticBody && c.JBody is not null)
        {
            _world.Remove(c.JBody);
            _statics.Remove(c);
        }
        else if (c.AttachedRigidBody is { } owner)
        {
            if (owner.Colliders.Remove(c) && owner.JBody is not null) BodyChanged(owner);
        }
        c.Shapes.Clear();
        c.JBody = null;
        c.OwnsStaticBody = false;
        c.AttachedRigidBody = null;
    }

    private void RebuildBody(RigidBody b)
    {
        var jb = b.JBody!;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            for (int s = 0; s < c.Shapes.Count; s++) _shapeOwners.Remove(c.Shapes[s].ShapeId);
        }
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        for (int i = b.Colliders.Count - 1; i >= 0; i--)
            if (!b.Colliders[i].IsAlive) { b.Colliders[i].JBody = null; b.Colliders.RemoveAt(i); }

        bool dynamic = !b.IsKinematic;
        var t = b.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var com = b.ExplicitCenterOfMass ?? Vector3.Zero;
        BuildBodyShapes(b, pos, rot, com, dynamic);
        if (dynamic && b.ExplicitCenterOfMass is null)
        {
            // Mass-weighted centre of the shapes (unit density), then the shapes are rebuilt around it.
            float total = 0;
            var sum = Vector3.Zero;
            for (int i = 0; i < b.Colliders.Count; i++)
            {
                var c = b.Colliders[i];
                if (!c.HasVolume) continue;
                for (int s = 0; s < c.Shapes.Count; s++)
                {
                    c.Shapes[s].CalculateMassInertia(out _, out var sc, out var m);
                    total += m;
                    sum += sc.ToV() * m;
                }
            }
            if (total > 0)
            {
                com = sum / total;
                if (com.LengthSquared() > 1e-12f) BuildBodyShapes(b, pos, rot, com, dynamic);
                else com = Vector3.Zero;
            }
        }
        b.ComOffset = com;

        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            c.JBody = jb;
            for (int s = 0; s < c.Shapes.Count; s++)
            {
                jb.AddShape(c.Shapes[s], MassInertiaUpdateMode.Preserve);
                _shapeOwners[c.Shapes[s].ShapeId] = c;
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
                var inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
                jb.SetMassInertia(inertia, b.Mass, false);
            }
        }
        jb.AffectedByGravity = b.UseGravity;
        jb.Position = (pos + Vector3.Transform(com, rot)).ToJ();
        jb.Orientation = rot.ToJ();
        b.SyncedVersion = t.Version;
        b.BuiltInFlush = _flushCount;
        int depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) depth++;
        b.Depth = depth;
        _writeOrderDirty = true;
        b.ApplyDamping();
    }

    private void BuildBodyShapes(RigidBody b, Vector3 pos, Quaternion rot, Vector3 com, bool dynamic)
    {
        var inv = Quaternion.Inverse(rot);
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            c.Shapes.Clear();
            if (dynamic && !c.HasVolume)
            {
                Host.Log.Warning($"Physics: mesh collider on '{c.SceneObject.Name}' is ignored on the dynamic body '{b.SceneObject.Name}'");
                continue;
            }
            var ct = c.Transform;
            var rel = Vector3.Transform(ct.Position - pos, inv) - com;
            var relRot = Quaternion.Normalize(inv * ct.Rotation);
            c.BuildShapes(c.Shapes, rel, relRot, ct.LossyScale);
        }
    }

    private void RemoveBody(RigidBody b)
    {
        var jb = b.JBody;
        if (jb is null) return;
        b.RememberState();
        BreakJointsOf(jb);
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            for (int s = 0; s < c.Shapes.Count; s++) _shapeOwners.Remove(c.Shapes[s].ShapeId);
            c.Shapes.Clear();
            c.JBody = null;
            c.AttachedRigidBody = null;
            // Live colliders fall to the next body up, or become static.
            if (c.IsActiveAndEnabled) Pend(c);
        }
        b.Colliders.Clear();
        _world.Remove(jb);
        b.JBody = null;
        _bodies.Remove(b);
        _writeOrderDirty = true;
    }

    private void BreakJointsOf(JRigidBody jb)
    {
        for (int i = _joints.Count - 1; i >= 0; i--)
        {
            var j = _joints[i];
            if (j.JA != jb && j.JB != jb) continue;
            RemoveJoint(j);
            // It is made again when both bodies are back.
            if (j.IsActiveAndEnabled && !j.IsBroken) JointEnabled(j);
        }
    }

    private bool TryCreateJoint(Joint j)
    {
        var own = j.SceneObject.GetComponent<RigidBody>();
        if (own?.JBody is null) return false;
        var other = j.ConnectedBody;
        JRigidBody jb2;
        if (other is null) jb2 = _world.NullBody;
        else if (other.JBody is null) return false;
        else jb2 = other.JBody;
        if (jb2 == own.JBody) return false;
        j.JA = own.JBody;
        j.JB = jb2;
        j.CreateConstraints(j.WorldAnchor.ToJ());
        if (!j.EnableCollision && other is not null)
        {
            var key = PairOf(own.CreationIndex, other.CreationIndex);
            AddIgnore(key);
            j.IgnoredPair = key;
            j.HasIgnoredPair = true;
        }
        own.JBody.SetActivationState(true);
        _joints.Add(j);
        return true;
    }

    private void RemoveJoint(Joint j)
    {
        if (!j.IsJoined) return;
        j.ClearConstraints(_world);
        if (j.HasIgnoredPair)
        {
            j.HasIgnoredPair = false;
            RemoveIgnore(j.IgnoredPair);
        }
        _joints.Remove(j);
    }

    private static (long, long) PairOf(long a, long b) => a < b ? (a, b) : (b, a);

    private void AddIgnore((long, long) key) => _ignoredPairs[key] = _ignoredPairs.GetValueOrDefault(key) + 1;

    private void RemoveIgnore((long, long) key)
    {
        if (!_ignoredPairs.TryGetValue(key, out int n)) return;
        if (n <= 1) _ignoredPairs.Remove(key);
        else _ignoredPairs[key] = n - 1;
    }

    /// <summary>
    /// Makes two bodies (or static colliders) pass through each other, or collide again. Calls count:
    /// each ignore needs its own undo. Kept while the components live, across their leaving and
    /// re-entering the simulation.
    /// </summary>
    public void IgnoreCollision(Component a, Component b, bool ignore = true)
    {
        if (a is not (RigidBody or Collider) || b is not (RigidBody or Collider))
            throw new ArgumentException("collisions are ignored between rigid bodies or colliders");
        var key = PairOf(OwnerOf(a).CreationIndex, OwnerOf(b).CreationIndex);
        if (ignore) AddIgnore(key);
        else RemoveIgnore(key);
        if (ignore) ForgetTouching(a, b);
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

    private void PrepareBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.IsAlive)
            {
                // Destroyed this frame: out now, not at the end of the frame.
                RemoveBody(b);
                i--;
                continue;
            }
            for (int c = b.Colliders.Count - 1; c >= 0; c--)
                if (!b.Colliders[c].IsAlive) Detach(b.Colliders[c]);
            if (b.NeedsRebuild) Flush();
            var jb = b.JBody!;
            var t = b.Transform;
            if (b.IsKinematic)
            {
                var target = t.Position + Vector3.Transform(b.ComOffset, t.Rotation);
                var rot = t.Rotation;
                var v = (target - jb.Position.ToV()) / dt;
                var w = AngularVelocityBetween(jb.Orientation.ToQ(), rot, dt);
                bool moving = v.LengthSquared() > 0 || w.LengthSquared() > 0;
                bool wasMoving = jb.Velocity.LengthSquared() > 0 || jb.AngularVelocity.LengthSquared() > 0;
                jb.Velocity = v.ToJ();
                jb.AngularVelocity = w.ToJ();
                if (moving && !wasMoving) WakeTouching(jb);
                b.SyncedVersion = t.Version;
            }
            else if (t.Version != b.SyncedVersion)
            {
                // Placed by code: teleport.
                jb.Position = (t.Position + Vector3.Transform(b.ComOffset, t.Rotation)).ToJ();
                jb.Orientation = t.Rotation.ToJ();
                jb.SetActivationState(true);
                b.SyncedVersion = t.Version;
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
            if (t.Version == c.SyncedVersion) continue;
            c.JBody!.Position = t.Position.ToJ();
            c.JBody.Orientation = t.Rotation.ToJ();
            c.SyncedVersion = t.Version;
            WakeTouching(c.JBody);
        }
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
            var b = _bodies[i];
            var jb = b.JBody!;
            b.PreStepVelocity = jb.Velocity.ToV();
            b.PreStepAngularVelocity = jb.AngularVelocity.ToV();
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
        var jb = b.JBody!;
        var p = jb.Position.ToV();
        var v = jb.Velocity.ToV();
        bool nan = float.IsNaN(p.X + p.Y + p.Z + v.X + v.Y + v.Z) || float.IsNaN(jb.AngularVelocity.X + jb.AngularVelocity.Y + jb.AngularVelocity.Z);
        Host.Log.Error($"Physics: body '{b.SceneObject.Name}' became invalid ({(nan ? "NaN" : "infinite")}) and was removed from the simulation");
        // Remove it and keep it out: its colliders stay with it, unsimulated, until it is enabled again.
        BreakJointsOf(jb);
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            for (int s = 0; s < c.Shapes.Count; s++) _shapeOwners.Remove(c.Shapes[s].ShapeId);
            c.Shapes.Clear();
            c.JBody = null;
        }
        b.Colliders.Clear();
        _world.Remove(jb);
        b.JBody = null;
        b.Invalid = true;
        _bodies.Remove(b);
        _writeOrderDirty = true;
    }

    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            if (IsSane(_bodies[i].JBody!)) continue;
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
            var jb = b.JBody!;
            var t = b.Transform;
            if (b.IsKinematic)
            {
                // It lands exactly on its transform, so no drift builds up.
                jb.Position = (t.Position + Vector3.Transform(b.ComOffset, t.Rotation)).ToJ();
                jb.Orientation = t.Rotation.ToJ();
                continue;
            }
            // A sleeping body stays where it is, unless a parent body's write just carried its transform away.
            if (!jb.IsActive && t.Version == b.SyncedVersion) continue;
            var rot = jb.Orientation.ToQ();
            t.SetPositionAndRotation(jb.Position.ToV() - Vector3.Transform(b.ComOffset, rot), rot);
        }
        // Only after every write: a parent's write bumps its children's versions too, and that is not code moving them.
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].SyncedVersion = _bodies[i].Transform.Version;
    }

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
            case RigidBody { Colliders.Count: 1 } b: return b.Colliders[0];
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
            if (p.A.JBody is not null && p.B.JBody is not null && p.A.IsAlive && p.B.IsAlive && !p.A.IsTrigger && !p.B.IsTrigger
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
            ba?.PreStepVelocity ?? Vector3.Zero, ba?.PreStepAngularVelocity ?? Vector3.Zero,
            bb?.PreStepVelocity ?? Vector3.Zero, bb?.PreStepAngularVelocity ?? Vector3.Zero);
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
            if (!b.IsKinematic || b.JBody is not { } kb) continue;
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

    private static bool Asleep(Collider c) => c.JBody is { } jb && (!jb.IsActive || jb.MotionType == MotionType.Static);

    private void FindTriggers()
    {
        // Pairs the narrow phase skipped because both sides sleep still overlap.
        foreach (var kv in _triggers)
        {
            if (_triggersNext.ContainsKey(kv.Key)) continue;
            var p = kv.Value;
            if (p.A.JBody is not null && p.B.JBody is not null && p.A.IsActiveAndEnabled && p.B.IsActiveAndEnabled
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
                    SendBreak(j.SceneObject, j, r.Force);
                    if (j.ConnectedBody is { } cb && cb.SceneObject != j.SceneObject) SendBreak(cb.SceneObject, j, r.Force);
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
        SendContactTo(kind, owner, report);
        if (self.SceneObject != owner) SendContactTo(kind, self.SceneObject, report);
    }

    private void SendContactTo(ReportKind kind, SceneObject o, in ContactReport report)
    {
        if (!o.IsAlive) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IContactHandler h || !comps[i].IsActiveAndEnabled) continue;
            try
            {
                if (kind == ReportKind.ContactBegin) h.OnContactBegin(report);
                else h.OnContactEnd(report);
            }
            catch (Exception ex) when (Host.Options.CatchComponentExceptions)
            {
                Host.ReportException(ex, comps[i]);
            }
        }
    }

    private void SendTrigger(ReportKind kind, Collider self, Collider other)
    {
        var owner = self.AttachedRigidBody?.SceneObject ?? self.SceneObject;
        SendTriggerTo(kind, owner, other);
        if (self.SceneObject != owner) SendTriggerTo(kind, self.SceneObject, other);
    }

    private void SendTriggerTo(ReportKind kind, SceneObject o, Collider other)
    {
        if (!o.IsAlive) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITriggerHandler h || !comps[i].IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case ReportKind.TriggerEnter: h.OnTriggerEnter(other); break;
                    case ReportKind.TriggerStay: h.OnTriggerStay(other); break;
                    default: h.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) when (Host.Options.CatchComponentExceptions)
            {
                Host.ReportException(ex, comps[i]);
            }
        }
    }

    private void SendBreak(SceneObject o, Joint j, float force)
    {
        if (!o.IsAlive) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IJointBreakHandler h || !comps[i].IsActiveAndEnabled) continue;
            try
            {
                h.OnJointBreak(j, force);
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
        SendTap(hit.Collider.SceneObject);
        if (hit.RigidBody is { } rb && rb.SceneObject != hit.Collider.SceneObject) SendTap(rb.SceneObject);
    }

    private void SendTap(SceneObject o)
    {
        if (!o.IsAlive) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITapHandler h || !comps[i].IsActiveAndEnabled) continue;
            try
            {
                h.OnTapped();
            }
            catch (Exception ex) when (Host.Options.CatchComponentExceptions)
            {
                Host.ReportException(ex, comps[i]);
            }
        }
    }

    // ---- queries ----

    /// <summary>The first collider along a ray within <paramref name="maxDistance"/>; triggers only when asked.</summary>
    /// <remarks><paramref name="layerMask"/> has a bit per layer of the colliders' objects that the ray may hit.</remarks>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, bool hitTriggers = false, uint layerMask = uint.MaxValue) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, out hit, hitTriggers, layerMask);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool hitTriggers = false, uint layerMask = uint.MaxValue)
    {
        _rayLayers = layerMask;
        try
        {
            return RaycastIgnoring(origin, direction, maxDistance, null, hitTriggers, out hit);
        }
        finally
        {
            _rayLayers = uint.MaxValue;
        }
    }

    /// <summary>A ray from a camera through a screen point (pixels, origin top left).</summary>
    public bool RaycastFromScreen(Camera camera, Vector2 screenPoint, float maxDistance, out RaycastHit hit, bool hitTriggers = false) =>
        Raycast(camera.ScreenPointToRay(screenPoint), maxDistance, out hit, hitTriggers);

    internal bool RaycastIgnoring(Vector3 origin, Vector3 direction, float maxDistance, JRigidBody? ignore, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        if (_stepping) throw new InvalidOperationException("raycasts cannot run while Jitter steps");
        Flush();
        float len = direction.Length();
        if (!(len > 0) || !(maxDistance > 0)) return false;
        var dir = direction / len;
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        _rayHitTriggers = hitTriggers;
        _rayIgnore = ignore;
        bool found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, null, out var proxy, out var normal, out float lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape s || !_shapeOwners.TryGetValue(s.ShapeId, out var c)) return false;
        hit = new RaycastHit(c, origin + dir * lambda, normal.ToV(), lambda);
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !_shapeOwners.TryGetValue(s.ShapeId, out var c)) return false;
        if (c.IsTrigger && !_rayHitTriggers) return false;
        if ((_rayLayers & (1u << (c.SceneObject.Layer & 31))) == 0) return false;
        return _rayIgnore is null || s.RigidBody != _rayIgnore;
    }

    /// <summary>Every collider along a ray within <paramref name="maxDistance"/>, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Ray ray, float maxDistance, List<RaycastHit> results, bool hitTriggers = false)
    {
        results.Clear();
        Flush();
        float len = ray.Direction.Length();
        if (!(len > 0)) return 0;
        var dir = (ray.Direction / len).ToJ();
        var origin = ray.Origin.ToJ();
        _proxyScratch.Clear();
        _world.DynamicTree.Query(_proxyScratch, origin, dir);
        for (int i = 0; i < _proxyScratch.Count; i++)
        {
            if (_proxyScratch[i] is not RigidBodyShape s || !_shapeOwners.TryGetValue(s.ShapeId, out var c)) continue;
            if (c.IsTrigger && !hitTriggers) continue;
            if (!s.RayCast(origin, dir, out var normal, out float lambda) || lambda > maxDistance) continue;
            results.Add(new RaycastHit(c, ray.Origin + ray.Direction / len * lambda, normal.ToV(), lambda));
        }
        _proxyScratch.Clear();
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>Colliders whose world bounds overlap <paramref name="bounds"/>, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapBounds(Bounds bounds, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        Flush();
        var box = new JBoundingBox(bounds.Min.ToJ(), bounds.Max.ToJ());
        _proxyScratch.Clear();
        _world.DynamicTree.Query(_proxyScratch, box);
        for (int i = 0; i < _proxyScratch.Count; i++)
        {
            if (_proxyScratch[i] is not RigidBodyShape s || !_shapeOwners.TryGetValue(s.ShapeId, out var c)) continue;
            if (c.IsTrigger && !includeTriggers) continue;
            if (results.Contains(c) || !c.Bounds.Intersects(bounds)) continue;
            results.Add(c);
        }
        _proxyScratch.Clear();
        return results.Count;
    }

    /// <summary>Colliders overlapping a box given by centre, half extents and rotation (tested by world bounds).</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, bool includeTriggers = true)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var e = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        return OverlapBounds(new Bounds(center - e, center + e), results, includeTriggers);
    }

    protected internal override void SceneUnloaded()
    {
        // Pairs of the old scene go quietly; those between objects that survive the load stay.
        foreach (var kv in _touching)
            if (!kv.Value.A.IsAlive || !kv.Value.B.IsAlive) _touching.Remove(kv.Key);
        foreach (var kv in _triggers)
            if (!kv.Value.A.IsAlive || !kv.Value.B.IsAlive) _triggers.Remove(kv.Key);
    }

    protected internal override void Shutdown()
    {
        if (!_world.IsDisposed) _world.Dispose();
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
