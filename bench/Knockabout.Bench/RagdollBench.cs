/*
 * Registers two benchmarks that share one scene builder: a ground box, with the boss and the pile
 * each optional. The timing run builds a new host for every sample and gets the boss's cost by
 * subtracting the median of the same scene without him. The allocation run keeps a single host and
 * takes the boss through standing, dancing and death in that order, so each figure depends on the
 * state the previous stage left behind.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Knockabout.Content.Animations;
using Knockabout.Engine;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Boss;

namespace Knockabout.Bench;

/// <summary>
/// The standing boss in the physics figures. His muscles and pins run in the physics-step hooks, so he is
/// stepped by whole headless frames (one physics step each): "physics-step" prints what he adds to a step,
/// alone and beside the 200-body pile; "physics-alloc" prints the bytes a frame allocates while he stands,
/// dances and lies dead.
/// </summary>
public static class RagdollBench
{
    private const int Steps = 300;
    private const double Dt = 1.0 / 60.0;

    /// <summary>
    /// A module initializer runs before other code of the assembly uses its types, so both entries
    /// are in the registry by the time Main reads it.
    /// </summary>
    [ModuleInitializer]
    internal static void Register()
    {
        BenchRegistry.All.Add(new Bench("physics-step", RunStep));
        BenchRegistry.All.Add(new Bench("physics-alloc", RunAlloc));
    }

    /// <summary>
    /// The returned ragdoll is null exactly when boss is false.
    /// </summary>
    private static (GameHost Host, ActiveRagdoll? Boss) Build(bool boss, bool pile)
    {
        var host = new GameHost();
        var world = host.GetSystem<PhysicsWorld>();
        var ground = host.Objects.Create("Ground");
        // The box is 1 high and centred at -0.5, which puts its top at y = 0, where the boss's
        // root is placed.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        if (pile)
        {
            // The physics bench's pile: 200 balls and boxes of 2 kg dropped in a column.
            for (int i = 0; i < 200; i++)
            {
                var o = host.Objects.Create(i % 2 == 0 ? "Ball" : "Crate");
                // Fills layers of 5 by 5, eight in all, with a small stagger in height from i % 3.
                // For i = 37 that gives x = 2 * 0.9 - 1.8 = 0, y = 1 + 1.1 + 0.05 = 2.15 and z =
                // 0.
                o.Transform.Position = new Vector3((i % 5) * 0.9f - 1.8f, 1 + (i / 25) * 1.1f + (i % 3) * 0.05f, (i / 5 % 5) * 0.9f - 1.8f);
                if (i % 2 == 0) o.AddComponent<SphereCollider>().Radius = 0.4f;
                else o.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 0.5f, 0.6f);
                var b = o.AddComponent<RigidBody>();
                b.Mass = 2;
                b.Drag = 0;
                b.AngularDrag = 0;
            }
        }
        ActiveRagdoll? ragdoll = null;
        if (boss)
        {
            var root = host.Objects.Create("Boss");
            // Beside the pile he stands 10 along x, clear of its column, so that the two loads add
            // up without touching at the start.
            root.Transform.Position = new Vector3(pile ? 10 : 0, 0, 0);
            ragdoll = RagdollBuilder.Build(root, null, BossAnimations.CreateController());
        }
        world.Flush();
        return (host, ragdoll);
    }

    /// <summary>
    /// Gives mean milliseconds per frame over Steps frames. Building, settling and shutdown stay
    /// outside the stopwatch.
    /// </summary>
    private static double TimeFrames(bool boss, bool pile)
    {
        var (host, _) = Build(boss, pile);
        // Let the pile settle first, so both runs time the same steady scene.
        host.RunFrames(pile ? 600 : 30, Dt);
        var sw = Stopwatch.StartNew();
        for (int s = 0; s < Steps; s++) host.RunFrame(Dt);
        sw.Stop();
        host.Shutdown();
        return sw.Elapsed.TotalMilliseconds / Steps;
    }

    private static double Median(Func<double> run, int runs = 9)
    {
        // This first result is thrown away, so that JIT compilation and first-use costs stay out
        // of the samples.
        run();
        var samples = new double[runs];
        for (int r = 0; r < runs; r++) samples[r] = run();
        Array.Sort(samples);
        // With the default 9 runs this is the fifth smallest, so a few slow runs don't move it.
        return samples[runs / 2];
    }

    private static void RunStep()
    {
        // Subtracting empty from alone, and pile from both, cancels the ground and the fixed cost
        // of a frame.
        double empty = Median(() => TimeFrames(false, false));
        double alone = Median(() => TimeFrames(true, false));
        double pile = Median(() => TimeFrames(false, true));
        double both = Median(() => TimeFrames(true, true));
        Console.WriteLine($"standing boss (15 bodies, 14 joints, muscles and pins, Idle playing), whole headless frames of one 1/60 s step, {Steps} steps (after the pile has settled)");
        Console.WriteLine($"ground only          {empty:F3} ms/frame");
        Console.WriteLine($"ground + boss        {alone:F3} ms/frame   (boss adds {alone - empty:F3} ms/step)");
        Console.WriteLine($"pile                 {pile:F3} ms/frame");
        Console.WriteLine($"pile + boss          {both:F3} ms/frame   (boss adds {both - pile:F3} ms/step)");
    }

    private static void RunAlloc()
    {
        var (host, boss) = Build(true, false);
        var animator = boss!.Animator!;
        host.RunFrames(600, Dt);
        // Measuring runs frames too, so the simulation moves on here as well as in the RunFrames
        // calls between stages.
        double standing = Measure.BytesPerCall(() => host.RunFrame(Dt), 1000);
        animator.SetFloat(BossAnimatorParameters.DanceID, 1);
        host.RunFrames(120, Dt);
        double dancing = Measure.BytesPerCall(() => host.RunFrame(Dt), 1000);
        // Read before Kill, so the printed state is the one he held after the dancing frames.
        var danceState = boss.State;
        boss.Kill();
        boss.MuscleWeight = 0;
        // Ten seconds of simulated time for the body to drop and settle, which keeps the fall
        // itself out of the last figure.
        host.RunFrames(600, Dt);
        double dead = Measure.BytesPerCall(() => host.RunFrame(Dt), 1000);
        Console.WriteLine("the boss on a ground box, whole headless frames (animator, muscles, pins, physics step, reports)");
        Console.WriteLine($"standing (Idle)      {standing:F1} bytes/frame   (target 0)");
        Console.WriteLine($"dancing              {dancing:F1} bytes/frame   (he stays {danceState})");
        Console.WriteLine($"dead, at rest        {dead:F1} bytes/frame");
        host.Shutdown();
    }
}
