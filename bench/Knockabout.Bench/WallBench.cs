/*
 * Runs a jointed brick wall through two physics worlds, the engine's own layer and bare Jitter2,
 * and prints how they compare. BuildOurs and BuildRaw make the walls; StepRaw adds to Jitter2's
 * step the breaking of overloaded joints. RunStep has CheckLayout compare the two layouts, then
 * times TimeOurs and TimeRaw in pairs on one fixed schedule. RunAlloc counts allocated bytes
 * instead, over whole host frames and then over bare steps. Both sides share the constants and
 * WeightStart, so a change to brick, solver or schedule has to reach both for the comparison to
 * hold.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Knockabout.Engine;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Physics.Joints;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Toys;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using Level = Knockabout.Content.Levels.WorkingWithPhysics.WorkingWithPhysicsLevel;
using RigidBody = Knockabout.Engine.Physics.RigidBody;

namespace Knockabout.Bench;

/// <summary>
/// The jointed brick wall: "wall-step" builds a wall with <see cref="WallCreator"/> (the 10 × 8 wall of
/// 80 bricks and 205 joints, and a 20 × 20 wall of 400 bricks), lets it settle, then throws ten weights
/// at it, and times our physics step against Jitter2 stepping the same bodies and joints itself (with
/// the same break test, so both walls come apart alike). "wall-alloc" counts the bytes a whole frame
/// allocates with the bricks tinting, settled and while the debris flies.
/// </summary>
public static class WallBench
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// The length of one solver sub-step. StepRaw divides an impulse by it to get a force or torque
    /// to hold against the break limits, so it must follow the substep count given to the world.
    /// </summary>
    private const float SubDt = Dt / Level.Substeps;
    private const int SettleSteps = 120;
    private const int StrikeEvery = 12;
    private const int Weights = 10;
    private const int AfterStrike = 120;
    /// <summary>
    /// 120 settling + 10 × 12 striking + 120 afterwards = 360 steps, or six simulated seconds.
    /// </summary>
    private static int TotalSteps => SettleSteps + Weights * StrikeEvery + AfterStrike;

    // The sandbox's brick: the same values as the level's content.
    private static readonly Vector3 BrickSize = Level.BrickSize;
    private const float BrickMass = Level.BrickMass;
    private const float BreakForce = Sandbox.BreakForce;
    private const float BreakTorque = Sandbox.BreakTorque;
    private const float WeightMass = 30f;
    private const float WeightRadius = 0.25f;
    private const float WeightSpeed = 14f;

    /// <summary>
    /// Takes the break limits from the level as constants, so the joints WallCreator makes and the
    /// test in StepRaw work to the same two numbers.
    /// </summary>
    private static class Sandbox
    {
        public const float BreakForce = Level.WallBreakForce;
        public const float BreakTorque = Level.WallBreakTorque;
    }

    /// <summary>
    /// Runs when the module is initialised, before Main reads the registry, so both names can be
    /// matched against the command line.
    /// </summary>
    [ModuleInitializer]
    internal static void Register()
    {
        BenchRegistry.All.Add(new Bench("wall-step", RunStep));
        BenchRegistry.All.Add(new Bench("wall-alloc", RunAlloc));
    }

    /// <summary>
    /// Spreads the weights over five columns and two rows, scaled to the wall; k / 5 is an integer
    /// division that picks the row. For the 10 × 8 wall the columns are 10 × 0.4064 / 5 = 0.81 m
    /// apart and the rows lie at 0.7 m and 1.5 m, so k = 7 starts at x = 0.33, y = 1.5. Those gaps
    /// exceed a weight's 0.5 m diameter, which lets RunAlloc release all ten at once. They start 4
    /// m in front of the wall, which stands at z = 0.
    /// </summary>
    private static Vector3 WeightStart(int k, int width, int height) =>
        new(-1.5f + (k % 5) * (width * 0.4064f / 5f) + 0.2f, 0.3f + (k / 5 + 0.5f) * height * 0.2f / 2f, -4f);

    // ---- our layer ----

    private static Template BrickTemplate(bool tint)
    {
        // Made once here and captured by the template, so the bricks share one material.
        var material = new Material("Brick", Color.White);
        return new Template("Brick", o =>
        {
            o.AddComponent<BoxCollider>().Size = BrickSize;
            var b = o.AddComponent<RigidBody>();
            b.Mass = BrickMass;
            // Only the allocation run asks for the renderer and the Brick component; the timed
            // walls carry just a collider and a body, which keeps tinting out of the step times.
            if (tint)
            {
                o.AddComponent(new MeshRenderer { Material = material });
                o.AddComponent<Brick>();
            }
        });
    }

    private sealed class Ours
    {
        public GameHost Host = null!;
        public PhysicsWorld World = null!;
        public WallCreator Wall = null!;
    }

    /// <summary>
    /// Makes a fresh host with ground whose top is at y = 0 and a wall centred roughly on x = 0.
    /// The caller owns the host and shuts it down.
    /// </summary>
    private static Ours BuildOurs(int width, int height, bool tint)
    {
        var host = new GameHost();
        var world = host.GetSystem<PhysicsWorld>();
        // The sandbox level's solver: walls of this height need it to stand.
        world.SolverIterations = (Level.SolverIterations, Level.RelaxationIterations);
        world.SubstepCount = Level.Substeps;
        var ground = host.Objects.Create("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        var o = host.Objects.Create("Wall");
        o.Transform.Position = new Vector3(-width * 0.4064f / 2f, 0.095f, 0);
        // Facing the weights: the wall's right is the world's +X.
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var wall = o.AddComponent(new WallCreator
        {
            elementPrefab = BrickTemplate(tint),
            wall_X_Length = width,
            wall_Y_Height = height,
            element_breakforce = BreakForce,
            element_breaktorque = BreakTorque,
        });
        // Level start builds the wall, as in a level.
        host.Objects.FlushStarts();
        // CheckLayout and RunStep read the joint count without stepping first, so what the starts
        // created is flushed into the world here.
        world.Flush();
        return new Ours { Host = host, World = world, Wall = wall };
    }

    /// <summary>
    /// The velocity is set after the flush; keep that order. At 14 m/s the 4 m to the wall take
    /// about 0.29 s, in which the 1.5 m/s of lift and gravity nearly cancel, so a weight strikes
    /// close to its starting height.
    /// </summary>
    private static void ThrowOurs(Ours s, int k, int width, int height)
    {
        var o = s.Host.Objects.Create("Weight");
        o.Transform.Position = WeightStart(k, width, height);
        o.AddComponent<SphereCollider>().Radius = WeightRadius;
        var b = o.AddComponent<RigidBody>();
        b.Mass = WeightMass;
        s.World.Flush();
        b.Velocity = new Vector3(0, 1.5f, WeightSpeed);
    }

    private static double TimeOurs(int width, int height, out int jointsLeft, out double settleMs, out double strikeMs) =>
        TimeOurs(width, height, out jointsLeft, out settleMs, out strikeMs, out _);

    /// <summary>
    /// Returns the mean milliseconds per step over the whole schedule, with the settling and
    /// striking parts also given separately. The stopwatch runs only around Simulate, so building
    /// the wall and creating weights are not timed.
    /// </summary>
    private static double TimeOurs(int width, int height, out int jointsLeft, out double settleMs, out double strikeMs, out int jointsSettled)
    {
        jointsSettled = 0;
        var s = BuildOurs(width, height, tint: false);
        var sw = new Stopwatch();
        double settle = 0;
        for (int step = 0; step < TotalSteps; step++)
        {
            // Throws weight 0 before step 120, weight 1 before step 132 and weight 9 before step
            // 228. Step 240 would give k = 10, which the last condition turns away.
            if (step >= SettleSteps && (step - SettleSteps) % StrikeEvery == 0 && (step - SettleSteps) / StrikeEvery < Weights)
                ThrowOurs(s, (step - SettleSteps) / StrikeEvery, width, height);
            sw.Start();
            s.World.Simulate(Dt);
            sw.Stop();
            if (step == SettleSteps - 1)
            {
                // The stopwatch accumulates and is never reset, so its reading after step 119 is
                // the settling share; the strike figure is the remainder over the other 240 steps.
                settle = sw.Elapsed.TotalMilliseconds;
                jointsSettled = s.World.JointCount;
            }
        }
        jointsLeft = s.World.JointCount;
        settleMs = settle / SettleSteps;
        strikeMs = (sw.Elapsed.TotalMilliseconds - settle) / (TotalSteps - SettleSteps);
        s.Host.Shutdown();
        return sw.Elapsed.TotalMilliseconds / TotalSteps;
    }

    // ---- Jitter2 alone: the same bodies, the same constraints, the same break test ----

    private sealed class PairFilter : IBroadPhaseFilter
    {
        public readonly HashSet<(ulong, ulong)> Joined = new();

        /// <summary>
        /// Puts the smaller id first, so a pair has the same key whichever body is named first.
        /// Join, StepRaw and Filter depend on that to find each other's entries.
        /// </summary>
        public static (ulong, ulong) Key(JRigidBody a, JRigidBody b) =>
            a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // With nothing joined, or with a proxy that is not a rigid body's shape, the pair goes
            // through to collision as usual.
            if (Joined.Count == 0 || proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            return !Joined.Contains(Key(a.RigidBody, b.RigidBody));
        }
    }

    /// <summary>
    /// One wall joint is made of two constraints: the socket holds a point and the angle holds the
    /// relative orientation. They are created together and removed together.
    /// </summary>
    private sealed class RawJoint
    {
        public JRigidBody A = null!, B = null!;
        public BallSocket Socket = null!;
        public FixedAngle Angle = null!;
        public bool Broken;
    }

    private sealed class Raw
    {
        public World World = null!;
        public PairFilter Filter = null!;
        /// <summary>
        /// Broken joints stay in this list with their flag set, so its count is the number ever
        /// made; Alive is the number still holding.
        /// </summary>
        public List<RawJoint> Joints = new();
        public int Alive;
    }

    /// <summary>
    /// The shape is attached before the mass is set, because the inertia for that mass comes from
    /// the attached shape.
    /// </summary>
    private static JRigidBody RawBody(World world, RigidBodyShape shape, Vector3 at, Quaternion rotation, float mass)
    {
        var b = world.CreateRigidBody();
        b.AddShape(shape);
        b.Position = new JVector(at.X, at.Y, at.Z);
        b.Orientation = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
        b.SetMassInertia(mass);
        b.Friction = 0.6f;
        b.Restitution = 0;
        // Our layer's default angular drag of 0.05 per second, as a per-step loss.
        b.Damping = (0, 1f - 1f / (1f + 0.05f * Dt));
        return b;
    }

    private static Raw BuildRaw(int width, int height)
    {
        var world = new World();
        world.Gravity = new JVector(0, -9.81f, 0);
        world.SolverIterations = (Level.SolverIterations, Level.RelaxationIterations);
        world.SubstepCount = Level.Substeps;
        world.SolveMode = SolveMode.Deterministic;
        var filter = new PairFilter();
        world.BroadPhaseFilter = filter;
        var ground = world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.AddShape(new BoxShape(60, 1, 60));
        ground.Position = new JVector(0, -0.5f, 0);

        // The same layout WallCreator makes (it is checked against ours when the bench starts).
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // Half a turn about Y carries -X to +X, so the rows grow toward +X from the origin at the
        // wall's left end.
        var right = Vector3.Transform(-Vector3.UnitX, rotation);
        var origin = new Vector3(-width * 0.4064f / 2f, 0.095f, 0);
        var grid = new JRigidBody[width, height];
        var raw = new Raw { World = world, Filter = filter };
        for (int y = 0; y < height; y++)
        {
            // Odd rows move by half the 0.4064 m brick pitch. In a wall 10 wide, brick [1, 1] thus
            // lies at x = -2.032 + 0.2032 + 0.4064 = -1.4224 and y = 0.095 + 0.2 = 0.295.
            float shift = y % 2 == 1 ? 0.2032f : 0;
            for (int x = 0; x < width; x++)
            {
                var at = origin + right * (shift + 0.4064f * x) + Vector3.UnitY * (0.2f * y);
                var b = grid[x, y] = RawBody(world, new BoxShape(BrickSize.X, BrickSize.Y, BrickSize.Z), at, rotation, BrickMass);
                // A brick is joined to its left neighbour and the one below, and the left
                // neighbour to the one below, so both ends already exist and no pair is joined
                // twice. For 10 × 8 that makes 72 + 70 + 63 = 205 joints. FindBody relies on this
                // order and on the new brick being passed first.
                if (x > 0) Join(raw, b, grid[x - 1, y]);
                if (y > 0) Join(raw, b, grid[x, y - 1]);
                if (y > 0 && x > 0) Join(raw, grid[x - 1, y], grid[x, y - 1]);
            }
        }
        return raw;
    }

    /// <summary>
    /// Both bodies must already be in place: the socket is anchored at the centre of a, and the
    /// angle constraint takes the orientations of this moment as its rest pose.
    /// </summary>
    private static void Join(Raw raw, JRigidBody a, JRigidBody b)
    {
        var j = new RawJoint { A = a, B = b };
        j.Socket = raw.World.CreateConstraint<BallSocket>(a, b);
        j.Socket.Initialize(a.Position);
        j.Angle = raw.World.CreateConstraint<FixedAngle>(a, b);
        j.Angle.Initialize();
        raw.Filter.Joined.Add(PairFilter.Key(a, b));
        raw.Joints.Add(j);
        raw.Alive++;
    }

    private static void StepRaw(Raw raw)
    {
        // False keeps Jitter2 on the calling thread, which is also the only thread whose
        // allocations RunAlloc counts.
        raw.World.Step(Dt, false);
        var joints = raw.Joints;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.Broken) continue;
            // The impulse of the last sub-step, over one sub-step (as our layer measures it).
            float f = j.Socket.Impulse.Length() / SubDt, t = j.Angle.Impulse.Length() / SubDt;
            // A joint at exactly its limit holds; going over either the force or the torque limit
            // breaks it.
            if (f <= BreakForce && t <= BreakTorque) continue;
            raw.World.Remove(j.Socket);
            raw.World.Remove(j.Angle);
            raw.Filter.Joined.Remove(PairFilter.Key(j.A, j.B));
            j.Broken = true;
            raw.Alive--;
        }
    }

    private static double TimeRaw(int width, int height, out int jointsLeft) => TimeRaw(width, height, out jointsLeft, out _);

    /// <summary>
    /// Follows the schedule of TimeOurs step for step. The break test is inside the timed part,
    /// while creating a weight is outside it.
    /// </summary>
    private static double TimeRaw(int width, int height, out int jointsLeft, out int jointsSettled)
    {
        jointsSettled = 0;
        var raw = BuildRaw(width, height);
        var sw = new Stopwatch();
        for (int step = 0; step < TotalSteps; step++)
        {
            if (step >= SettleSteps && (step - SettleSteps) % StrikeEvery == 0 && (step - SettleSteps) / StrikeEvery < Weights)
            {
                var b = RawBody(raw.World, new SphereShape(WeightRadius), WeightStart((step - SettleSteps) / StrikeEvery, width, height), Quaternion.Identity, WeightMass);
                b.Velocity = new JVector(0, 1.5f, WeightSpeed);
            }
            sw.Start();
            StepRaw(raw);
            sw.Stop();
            if (step == SettleSteps - 1) jointsSettled = raw.Alive;
        }
        jointsLeft = raw.Alive;
        // A Jitter2 world holds unmanaged memory, so whoever calls BuildRaw has to dispose of it.
        raw.World.Dispose();
        return sw.Elapsed.TotalMilliseconds / TotalSteps;
    }

    /// <summary>
    /// Throws before anything is timed if brick count, joint count or the place of brick [1, 1]
    /// differ. That brick is off the origin both along the row and upward, so a wrong pitch, row
    /// shift, row height or direction shows in it. Needs a wall of at least 2 × 2.
    /// </summary>
    private static void CheckLayout(int width, int height)
    {
        var ours = BuildOurs(width, height, tint: false);
        var raw = BuildRaw(width, height);
        int bodies = 0;
        foreach (var brick in ours.Wall._wall!)
        {
            if (brick is null) continue;
            bodies++;
        }
        if (bodies != width * height || ours.World.JointCount != raw.Joints.Count)
            throw new InvalidOperationException($"the two walls differ: {bodies} bricks and {ours.World.JointCount} joints against {raw.Joints.Count}");
        var first = ours.Wall._wall![1, 1, 0]!.Transform.Position;
        var rawFirst = raw.Joints.Count > 0 ? FindBody(raw, width) : default;
        if (Vector3.Distance(first, rawFirst) > 1e-4f) throw new InvalidOperationException($"brick [1,1] at {first} against {rawFirst}");
        ours.Host.Shutdown();
        raw.World.Dispose();
    }

    // Brick [1, 1] of the raw wall: joints of row 1 start after row 0's (width - 1); brick [0, 1] makes one
    // (down), and brick [1, 1]'s first joint (along the row) is the next.
    private static Vector3 FindBody(Raw raw, int width)
    {
        var j = raw.Joints[(width - 1) + 1];
        var p = j.A.Position;
        return new Vector3(p.X, p.Y, p.Z);
    }

    private static void RunStep()
    {
        foreach (var (w, h) in new[] { (10, 8), (20, 20) })
        {
            CheckLayout(w, h);
            // One discarded run of each side, so that JIT compilation weighs less on the measured
            // ones.
            TimeOurs(w, h, out _, out _, out _);
            TimeRaw(w, h, out _);
            const int runs = 7;
            var ours = new double[runs];
            var raw = new double[runs];
            var ratios = new double[runs];
            var settle = new double[runs];
            var strike = new double[runs];
            int leftOurs = 0, leftRaw = 0, settledOurs = 0, settledRaw = 0;
            for (int r = 0; r < runs; r++)
            {
                ours[r] = TimeOurs(w, h, out leftOurs, out settle[r], out strike[r], out settledOurs);
                raw[r] = TimeRaw(w, h, out leftRaw, out settledRaw);
                // The ratio is taken while the two times still belong to the same run; the sorts
                // below order each array by itself. The printed ratio is therefore the median of
                // the pairs and need not equal the quotient of the two printed medians. With 7
                // runs, index 7 / 2 = 3 is the middle, so keep the number odd.
                ratios[r] = ours[r] / raw[r];
            }
            Array.Sort(ours);
            Array.Sort(raw);
            Array.Sort(ratios);
            Array.Sort(settle);
            Array.Sort(strike);
            // A wall that is never stepped, built only to give the joint count before any can
            // break.
            var probe = BuildOurs(w, h, tint: false);
            int joints = probe.World.JointCount;
            probe.Host.Shutdown();
            Console.WriteLine($"wall {w} x {h}: {w * h} bricks, {joints} joints; {SettleSteps} steps settling, then {Weights} weights of {WeightMass} kg at {WeightSpeed} m/s, one every {StrikeEvery} steps, then {AfterStrike} steps; {TotalSteps} steps of 1/60 s");
            Console.WriteLine($"  our layer   {ours[runs / 2]:F3} ms/step   (settling {settle[runs / 2]:F3}, struck {strike[runs / 2]:F3}); joints after settling {settledOurs}, at the end {leftOurs}");
            Console.WriteLine($"  Jitter2     {raw[runs / 2]:F3} ms/step   joints after settling {settledRaw}, at the end {leftRaw}");
            Console.WriteLine($"  ratio       {ratios[runs / 2]:F2}   (median of {runs} paired runs; target within 1.1)");
        }
    }

    private static void RunAlloc()
    {
        foreach (var (w, h) in new[] { (10, 8), (20, 20) })
        {
            var s = BuildOurs(w, h, tint: true);
            for (int i = 0; i < SettleSteps; i++) s.Host.RunFrame(Dt);
            double settled = Measure.BytesPerCall(() => s.Host.RunFrame(Dt), 300);
            // All ten weights go at once here, not one every 12 steps as in the timed runs. The
            // five uncounted frames that follow keep their creation out of the figure, and the
            // first impacts fall inside the sixty counted ones.
            for (int k = 0; k < Weights; k++) ThrowOurs(s, k, w, h);
            for (int i = 0; i < 5; i++) s.Host.RunFrame(Dt);
            // Bricks flying and tinting: the frames right after the strike.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++) s.Host.RunFrame(Dt);
            double flying = (GC.GetAllocatedBytesForCurrentThread() - before) / 60.0;
            // Ten seconds later the rubble lies still: a steady frame again.
            for (int i = 0; i < 600; i++) s.Host.RunFrame(Dt);
            double rubble = Measure.BytesPerCall(() => s.Host.RunFrame(Dt), 300);
            Console.WriteLine($"wall {w} x {h} with tinting bricks, whole frames: settled {settled:F1} bytes/frame, struck and flying {flying:F1} bytes/frame, rubble at rest {rubble:F1} bytes/frame (target 0); joints left {s.World.JointCount}");
            s.Host.Shutdown();

            // The same history stepped by Jitter2 alone, for what the solver itself allocates.
            var raw = BuildRaw(w, h);
            // Settles, measures 300 steps, throws and measures 60 as above, but has no rubble
            // phase. Its joint count is therefore read 65 steps after the throw, while that of our
            // wall is read after the rubble frames.
            for (int i = 0; i < SettleSteps; i++) StepRaw(raw);
            long r0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 300; i++) StepRaw(raw);
            double rawSettled = (GC.GetAllocatedBytesForCurrentThread() - r0) / 300.0;
            for (int k = 0; k < Weights; k++)
            {
                var b = RawBody(raw.World, new SphereShape(WeightRadius), WeightStart(k, w, h), Quaternion.Identity, WeightMass);
                b.Velocity = new JVector(0, 1.5f, WeightSpeed);
            }
            for (int i = 0; i < 5; i++) StepRaw(raw);
            r0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++) StepRaw(raw);
            double rawFlying = (GC.GetAllocatedBytesForCurrentThread() - r0) / 60.0;
            Console.WriteLine($"  Jitter2 alone, the same bodies: settled {rawSettled:F1} bytes/step, struck and flying {rawFlying:F1} bytes/step; joints left {raw.Alive}");
            raw.World.Dispose();
        }
    }
}
