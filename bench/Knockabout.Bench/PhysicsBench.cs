using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Knockabout.Engine;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Scene;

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

    private static (GameHost Host, PhysicsWorld World) BuildOurs()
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
        // The boss ragdoll joins this scene here (and the same bodies in BuildRaw), once it exists.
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
        // The boss ragdoll's bodies go here too, to keep the comparison like for like.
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
