using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Jitter2.Collision;
using Knockabout.Content.Animations;
using Knockabout.Engine;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Knockabout.Bench;

/// <summary>
/// Physics figures: "physics-step" times a step of 200 thrown objects through our layer against Jitter2
/// stepping the same bodies directly; "physics-alloc" counts the bytes our layer allocates per step in a
/// steady scene.
/// </summary>
public static class PhysicsBench
{
    private const int Bodies = 200;
    private const int Steps = 300;
    private const float Dt = 1f / 60f;

    [ModuleInitializer]
    internal static void Register()
    {
        BenchRegistry.All.Add(new Bench("physics-step", RunStep));
        BenchRegistry.All.Add(new Bench("physics-alloc", RunAlloc));
    }

    /// <summary>Where body (i) of the pile starts: a column of layers that falls onto the ground and piles up.</summary>
    private static Vector3 Start(int i) => new((i % 5) * 0.9f - 1.8f, 1 + (i / 25) * 1.1f + (i % 3) * 0.05f, (i / 5 % 5) * 0.9f - 1.8f);

    private static bool IsBall(int i) => i % 2 == 0;

    // ---- our layer ----

    private static (GameHost Host, PhysicsWorld World) BuildOurs() => BuildOurs(out _, boss: false);

    private static (GameHost Host, PhysicsWorld World) BuildOurs(out ActiveRagdoll? ragdoll, bool boss)
    {
        var host = new GameHost();
        var world = host.GetSystem<PhysicsWorld>();
        var ground = host.Objects.Create("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        for (int i = 0; i < Bodies; i++)
        {
            var o = host.Objects.Create(IsBall(i) ? "Ball" : "Crate");
            o.Transform.Position = Start(i);
            if (IsBall(i)) o.AddComponent<SphereCollider>().Radius = 0.4f;
            else o.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 0.5f, 0.6f);
            var b = o.AddComponent<RigidBody>();
            b.Mass = 2;
            b.Drag = 0;
            b.AngularDrag = 0;
        }
        ragdoll = null;
        if (boss)
        {
            // The standing boss, 10 m from the pile (as in the ragdoll figures).
            var root = host.Objects.Create("Boss");
            root.Transform.Position = new Vector3(10, 0, 0);
            ragdoll = RagdollBuilder.Build(root, null, BossAnimations.CreateController());
        }
        world.Flush();
        return (host, world);
    }

    // ---- Jitter2 alone, the same bodies ----

    private static World BuildRaw()
    {
        var world = new World();
        world.Gravity = new JVector(0, -9.81f, 0);
        // The same solver set-up as our layer's world, so only the layer's own cost is compared.
        world.SubstepCount = 1;
        world.SolveMode = Jitter2.SolveMode.Deterministic;
        var ground = world.CreateRigidBody();
        ground.MotionType = Jitter2.Dynamics.MotionType.Static;
        ground.AddShape(new BoxShape(60, 1, 60));
        ground.Position = new JVector(0, -0.5f, 0);
        for (int i = 0; i < Bodies; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(IsBall(i) ? new SphereShape(0.4f) : new BoxShape(0.7f, 0.5f, 0.6f));
            var p = Start(i);
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.SetMassInertia(2);
            // The same material and damping our layer gives its bodies, so both piles settle alike.
            b.Friction = 0.6f;
            b.Restitution = 0;
            b.Damping = (0, 0);
        }
        return world;
    }

    private static double TimeOurs(out int touching)
    {
        var (host, world) = BuildOurs();
        var sw = Stopwatch.StartNew();
        for (int s = 0; s < Steps; s++) world.Simulate(Dt);
        sw.Stop();
        touching = world.TouchingPairCount;
        host.Shutdown();
        return sw.Elapsed.TotalMilliseconds / Steps;
    }

    private static double TimeRaw()
    {
        var world = BuildRaw();
        var sw = Stopwatch.StartNew();
        for (int s = 0; s < Steps; s++) world.Step(Dt, false);
        sw.Stop();
        world.Dispose();
        return sw.Elapsed.TotalMilliseconds / Steps;
    }

    private static void RunStep()
    {
        // Warm-up runs for the JIT, then the median of interleaved runs.
        TimeOurs(out _);
        TimeRaw();
        const int runs = 11;
        var ours = new double[runs];
        var raw = new double[runs];
        int touching = 0;
        for (int r = 0; r < runs; r++)
        {
            ours[r] = TimeOurs(out touching);
            raw[r] = TimeRaw();
        }
        // The ratio of each interleaved pair, so a machine that slows down for a while skews neither side.
        var ratios = new double[runs];
        for (int r = 0; r < runs; r++) ratios[r] = ours[r] / raw[r];
        Array.Sort(ours);
        Array.Sort(raw);
        Array.Sort(ratios);
        double o = ours[runs / 2], j = raw[runs / 2], ratio = ratios[runs / 2];
        Console.WriteLine($"{Bodies} bodies (balls and boxes falling onto a ground box and piling up), {Steps} steps of 1/60 s, single-threaded");
        Console.WriteLine($"our layer   {o:F3} ms/step   (touching object pairs at the end: {touching})");
        Console.WriteLine($"Jitter2     {j:F3} ms/step");
        Console.WriteLine($"ratio       {ratio:F2}   (median of the paired runs; target under 1.2)");
        RunStepWithBoss();
    }


    // ---- the pile and the standing boss ----
    //
    // His muscles and pins run in the components' physics-step hooks, which Jitter2 alone has no counterpart
    // for. So our layer is timed over its own step only (PhysicsWorld.Simulate, between two probe systems),
    // with whole frames run around it; and the velocities his hooks leave on his bodies before each step are
    // kept. Jitter2 alone then steps the same world (the bodies, shapes and joint constraints our layer built,
    // with our layer's filters swapped for a plain one that keeps his joined parts apart), the kept
    // velocities set on his bodies before each step, so both solve the same standing boss beside the pile.

    private const int BossParts = 15;

    private sealed class StepClock : EngineSystem
    {
        public long Ticks, Started;
        public int Steps;
        public bool IsEnd;
        public ActiveRagdoll? Boss;
        public List<(Vector3 V, Vector3 W)[]>? Kept;

        protected internal override void Simulate(float fixedDelta)
        {
            if (IsEnd)
            {
                Ticks += Stopwatch.GetTimestamp() - Started;
                Steps++;
                return;
            }
            if (Kept is not null && Boss is not null)
            {
                var parts = Boss.Parts;
                var row = new (Vector3, Vector3)[parts.Count];
                for (int i = 0; i < parts.Count; i++)
                {
                    var jb = parts[i].Body.Record!.JBody!;
                    row[i] = (jb.Velocity.ToV(), jb.AngularVelocity.ToV());
                }
                Kept.Add(row);
            }
            End!.Started = Stopwatch.GetTimestamp();
        }

        public StepClock? End;
    }

    private static double TimeOursWithBoss(List<(Vector3 V, Vector3 W)[]>? keep, out float pelvisY)
    {
        var (host, world) = BuildOurs(out var boss, boss: true);
        var systems = (System.Collections.IList)typeof(GameHost).GetField("_systems", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(host)!;
        int at = systems.IndexOf(world);
        var end = new StepClock { IsEnd = true };
        var start = new StepClock { End = end, Boss = boss, Kept = keep };
        systems.Insert(at + 1, end);
        systems.Insert(at, start);
        while (end.Steps < Steps) host.RunFrame(Dt);
        pelvisY = boss!.Pelvis.WorldCenterOfMass.Y;
        host.Shutdown();
        return end.Ticks * 1000.0 / Stopwatch.Frequency / end.Steps;
    }

    /// <summary>Keeps the boss's joined parts from colliding, as our layer's filter does, and nothing else.</summary>
    private sealed class PairFilter(HashSet<(JRigidBody, JRigidBody)> apart) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            return !apart.Contains((a.RigidBody, b.RigidBody));
        }
    }

    private static double TimeRawWithBoss(List<(Vector3 V, Vector3 W)[]> kept, out float pelvisY)
    {
        var (host, world) = BuildOurs(out var boss, boss: true);
        var jw = world.JitterWorld;
        var parts = boss!.Parts;
        var bodies = new JRigidBody[parts.Count];
        for (int i = 0; i < parts.Count; i++) bodies[i] = parts[i].Body.Record!.JBody!;
        var collides = typeof(PhysicsWorld).GetMethod("Collides", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var apart = new HashSet<(JRigidBody, JRigidBody)>();
        for (int i = 0; i < bodies.Length; i++)
        for (int j = 0; j < bodies.Length; j++)
            if (i != j && !(bool)collides.Invoke(world, [bodies[i], bodies[j]])!) apart.Add((bodies[i], bodies[j]));
        using (var plain = new World()) jw.NarrowPhaseFilter = plain.NarrowPhaseFilter;
        jw.BroadPhaseFilter = new PairFilter(apart);
        long ticks = 0;
        for (int s = 0; s < Steps; s++)
        {
            var row = kept[s];
            for (int i = 0; i < bodies.Length; i++)
            {
                bodies[i].Velocity = row[i].V.ToJ();
                bodies[i].AngularVelocity = row[i].W.ToJ();
            }
            long t0 = Stopwatch.GetTimestamp();
            jw.Step(Dt, false);
            ticks += Stopwatch.GetTimestamp() - t0;
        }
        pelvisY = bodies[(int)HumanBone.Pelvis].Position.Y;
        host.Shutdown();
        return ticks * 1000.0 / Stopwatch.Frequency / Steps;
    }

    private static void RunStepWithBoss()
    {
        var kept = new List<(Vector3 V, Vector3 W)[]>();
        TimeOursWithBoss(kept, out float oursY);
        TimeRawWithBoss(kept, out float rawY);
        const int runs = 11;
        var ours = new double[runs];
        var raw = new double[runs];
        var ratios = new double[runs];
        for (int r = 0; r < runs; r++)
        {
            ours[r] = TimeOursWithBoss(null, out oursY);
            raw[r] = TimeRawWithBoss(kept, out rawY);
            ratios[r] = ours[r] / raw[r];
        }
        Array.Sort(ours);
        Array.Sort(raw);
        Array.Sort(ratios);
        Console.WriteLine($"{Bodies} bodies and the standing boss ({BossParts} bodies, his muscles and pins in whole frames around our step), {Steps} steps of 1/60 s");
        Console.WriteLine($"our layer   {ours[runs / 2]:F3} ms/step   (his pelvis at the end {oursY:F2} m up)");
        Console.WriteLine($"Jitter2     {raw[runs / 2]:F3} ms/step   (his pelvis at the end {rawY:F2} m up)");
        Console.WriteLine($"ratio       {ratios[runs / 2]:F2}   (median of the paired runs; target 1.1)");
    }

    private static void RunAlloc()
    {
        var (host, world) = BuildOurs();
        // A steady scene that still does work every step: the pile settles, one ball keeps rolling under a
        // force, a kinematic platform moves, and a trigger holds a body (a stay every step).
        var roller = host.Objects.Create("Roller");
        roller.Transform.Position = new Vector3(10, 0.5f, 0);
        roller.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = roller.AddComponent<RigidBody>();
        var platform = host.Objects.Create("Platform");
        platform.Transform.Position = new Vector3(-10, 0.25f, 0);
        platform.AddComponent<BoxCollider>().Size = new Vector3(3, 0.5f, 3);
        platform.AddComponent<RigidBody>().IsKinematic = true;
        var zone = host.Objects.Create("Zone");
        zone.Transform.Position = new Vector3(0, 1, 0);
        var z = zone.AddComponent<BoxCollider>();
        z.Size = new Vector3(6, 2, 6);
        z.IsTrigger = true;
        world.Flush();
        for (int s = 0; s < 600; s++) world.Simulate(Dt);

        int step = 0;
        double ours = Measure.BytesPerCall(() =>
        {
            rb.AddForce(new Vector3(MathF.Sin(step * 0.05f) * 5, 0, 2), ForceMode.Force);
            platform.Transform.Position = new Vector3(-10 + MathF.Sin(step * 0.02f), 0.25f, 0);
            world.Simulate(Dt);
            step++;
        }, 2000);
        double frame = Measure.BytesPerCall(() => host.RunFrame(1 / 60.0), 1000);

        var raw = BuildRaw();
        for (int s = 0; s < 600; s++) raw.Step(Dt, false);
        double jitter = Measure.BytesPerCall(() => raw.Step(Dt, false), 2000);

        Console.WriteLine($"steady scene: {Bodies} piled bodies, a rolling ball pushed every step, a moving kinematic platform, a trigger with bodies inside");
        Console.WriteLine($"our physics step (Simulate)   {ours:F1} bytes/step   (target 0)");
        Console.WriteLine($"whole headless frame          {frame:F1} bytes/frame");
        Console.WriteLine($"Jitter2 step alone            {jitter:F1} bytes/step");
        host.Shutdown();
        raw.Dispose();
    }
}
