using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Physics.Events;
using Knockabout.Engine.Physics.Joints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Knockabout.Engine.Physics;

/// <summary>
/// The run's physics world, on Jitter2. One per run (<c>host.GetSystem&lt;PhysicsWorld&gt;()</c>), so its
/// gravity and solver settings last across scene loads; the Jitter world under it is made afresh for each
/// scene (see <see cref="RenewWorld"/>). Its parts, in the order of a fixed step (after the components'
/// physics-step hooks):
/// <list type="number">
/// <item><c>PhysicsWorld.Registration.cs</c>: components enable, change and disable; pending bodies,
/// colliders and joints enter (the flush), bodies are built from their colliders and taken out again.</item>
/// <item><c>PhysicsWorld.Step.cs</c>: transforms moved by code are taken in, the velocities are recorded,
/// Jitter steps (single-threaded), poses go back to the transforms; a body that turns NaN is stopped.</item>
/// <item><c>PhysicsWorld.Reports.cs</c>: still on the logic thread, joint breaks, contact begin/end and
/// trigger enter/stay/exit are found and reported, in that order. Handlers may add or remove bodies and
/// colliders freely: the step is over. After the frame's steps, a press of the primary pointer taps the
/// first collider under it (<see cref="ITapHandler"/>).</item>
/// <item><c>PhysicsWorld.Queries.cs</c>: raycasts and overlaps, between steps.</item>
/// <item><c>PhysicsWorld.Filters.cs</c>: which pairs collide (ignored pairs and layers), as Jitter's
/// broad and narrow phases ask during the step.</item>
/// </list>
/// This file holds the world's state and settings; <c>PhysicsWorld.Records.cs</c> the world's record of
/// each body, collider and joint.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    private World _world = null!;
    private readonly List<RigidBody> _bodies = new();
    // The bodies again, parents before children, so writing a parent's pose never moves a child already written.
    private readonly List<RigidBody> _writeOrder = new();
    private bool _writeOrderDirty;
    private static readonly Comparison<RigidBody> ByDepth = static (a, b) =>
    {
        int c = a.Record!.Depth.CompareTo(b.Record!.Depth);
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
    // Sized for a level's pile of thrown things from the start, so the pairs touching in a busy play do not
    // grow them (a dictionary's order of entries does not depend on its size).
    private Dictionary<(long, long), TouchingPair> _touching = new(1024);
    private Dictionary<(long, long), TouchingPair> _touchingNext = new(1024);
    private Dictionary<(long, long), TriggerPair> _triggers = new(256);
    private Dictionary<(long, long), TriggerPair> _triggersNext = new(256);
    private readonly List<Report> _reports = new(256);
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

    public int JointCount => _joints.Count;

    /// <summary>Pairs of objects touching after the last step.</summary>
    public int TouchingPairCount => _touching.Count;

    /// <summary>Physics steps taken in this run.</summary>
    public long StepCount { get; private set; }

    protected internal override void OnAttached()
    {
        _world = NewJitterWorld(new JVector(0, -9.81f, 0), null, 1);
        WarmNarrowPhase();
        _rayPre = RayPre;
        _stepDt = Host.Time.FixedDelta;
    }

    private World NewJitterWorld(JVector gravity, (int, int)? iterations, int substeps)
    {
        var world = new World();
        world.Gravity = gravity;
        if (iterations is { } it) world.SolverIterations = it;
        world.SubstepCount = substeps;
        // Repeatable across processes, not just within one: a replay or a seeded headless run must
        // give the same history on any machine run.
        world.SolveMode = Jitter2.SolveMode.Deterministic;
        // The broad phase's tree would reshape itself a little every step; ours stays as it was built and
        // grows by insertions. Whether a seeded run repeats in another process rests on the hash seed
        // (RepeatableHashing, pinned at start-up): Jitter's candidate pairs are placed by it.
        world.DynamicTree.EnableAutomaticOptimization = false;
        world.DynamicTree.Filter = CandidatePair;
        world.NarrowPhaseFilter = new NarrowFilter(this, world.NarrowPhaseFilter);
        world.BroadPhaseFilter = new BroadFilter(this);
        Reserve(world);
        return world;
    }

    /// <summary>
    /// Which overlapping shapes the broad phase keeps as candidate pairs: as Jitter's own filter (never two
    /// shapes of one body), and never two still colliders, which cannot touch each other. A level's still
    /// scenery overlaps itself in thousands of places (the Island's terrain, beach and rocks: 17,000 pairs);
    /// kept, they filled Jitter's pair set only for it to drop them again over the first seconds of play,
    /// shrinking its storage in two steps (384 KB of new arrays after every load).
    /// </summary>
    private static bool CandidatePair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        return ba != bb && !(ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static);
    }

    /// <summary>Jitter worlds made for this run: one at the start and one for each scene loaded after the last one was used.</summary>
    public int WorldsMade { get; private set; } = 1;

    /// <summary>
    /// Puts the simulation in a fresh Jitter world with the same settings (gravity, iterations, sub-steps).
    /// Jitter's broad phase keeps a history of its own (its tree, its pools of pairs), by which a contact
    /// can begin a step sooner or later; starting each level in a new world makes a play run the same
    /// whatever was played before it, which a replay relies on. Whatever is still simulated (objects
    /// that survive loads) leaves the old world and enters the new one at the next flush, with its
    /// velocities, as after being disabled and enabled.
    /// </summary>
    private void RenewWorld()
    {
        for (int i = _bodies.Count - 1; i >= 0; i--)
        {
            var b = _bodies[i];
            TakeOut(b, invalid: false);
            if (b.IsActiveAndEnabled) BodyEnabled(b);
        }
        for (int i = _statics.Count - 1; i >= 0; i--)
        {
            var c = _statics[i];
            Detach(c);
            if (c.IsActiveAndEnabled) Pend(c);
        }
        for (int i = _joints.Count - 1; i >= 0; i--)
        {
            var j = _joints[i];
            RemoveJoint(j);
            if (j.IsActiveAndEnabled && !j.IsBroken) JointEnabled(j);
        }
        var old = _world;
        _world = NewJitterWorld(old.Gravity, old.SolverIterations, old.SubstepCount);
        old.Dispose();
        WorldsMade++;
        _worldUsed = false;
    }

    // Set once the Jitter world has stepped or held a body: from then on it has a history.
    private bool _worldUsed;

    protected internal override void SceneUnloaded()
    {
        // A world that has neither stepped nor held a body since it was made has no history to forget.
        if (_worldUsed) RenewWorld();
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
}
