/*
 * Holds two diagnostic benches for the jointed wall. Loads builds walls of three sizes with limits
 * taken from an environment variable and reports whether they stand under their own weight. Run
 * takes the wall from WallBench and carries out a physics step phase by phase through reflection,
 * adding up the time of each. Run depends on the names of private members, so renaming one in
 * WallBench or PhysicsWorld shows up only when the bench is run.
 */
using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Knockabout.Engine.Physics;

namespace Knockabout.Bench;

// Scratch: where our step's time goes on the wall.
public static class WallProfile
{
    [ModuleInitializer]
    internal static void Register()
    {
        BenchRegistry.All.Add(new Bench("wall-profile", Run));
        BenchRegistry.All.Add(new Bench("wall-loads", Loads));
    }

    private static void Loads()
    {
        // WALL is a comma-separated list in the order break force, break torque, brick mass, two
        // solver iteration counts, sub-steps. The first three are required once it is set, and the
        // two iteration counts come as a pair: 900,60,2,8,4 is valid, with the sub-steps left
        // alone.
        var args = Environment.GetEnvironmentVariable("WALL")?.Split(',').Select(float.Parse).ToArray() ?? [900, 60, 2];
        foreach (var (w, h, d) in new[] { (10, 8, 1), (14, 10, 1), (12, 10, 2) })
        {
            var host = new Knockabout.Engine.GameHost();
            var world = host.GetSystem<PhysicsWorld>();
            // The line is printed before any override, so it shows the world's own setting.
            Console.WriteLine($"iterations {world.SolverIterations}"); if (args.Length > 3) world.SolverIterations = ((int)args[3], (int)args[4]); if (args.Length > 5) world.SubstepCount = (int)args[5];
            var ground = host.Objects.Create("Ground");
            ground.Transform.Position = new System.Numerics.Vector3(0, -0.5f, 0);
            ground.AddComponent<Knockabout.Engine.Physics.Colliders.BoxCollider>().Size = new System.Numerics.Vector3(60, 1, 60);
            var o = host.Objects.Create("Wall");
            o.Transform.Position = new System.Numerics.Vector3(0, 0.095f, 0);
            var tpl = new Knockabout.Engine.Scene.Template("Brick", b =>
            {
                b.AddComponent<Knockabout.Engine.Physics.Colliders.BoxCollider>().Size = new System.Numerics.Vector3(0.4f, 0.19f, 0.2f);
                b.AddComponent<Knockabout.Engine.Physics.RigidBody>().Mass = args[2];
            });
            var wall = o.AddComponent(new Knockabout.Game.Levels.Toys.WallCreator { elementPrefab = tpl, wall_X_Length = w, wall_Y_Height = h, wall_Z_Length = d, element_breakforce = args[0], element_breaktorque = args[1] });
            // Starting the wall component is what fills _wall, so the positions can be read only
            // after this.
            host.Objects.FlushStarts();
            // The array is walked in the same order here and below, so now[i] and start[i] are the
            // same brick.
            var start = wall._wall!.Cast<Knockabout.Engine.Scene.SceneObject>().Select(x => x.Transform.Position).ToArray();
            for (int step = 0; step < 600; step++)
            {
                world.Simulate(1f / 60f);
                // Reports after steps 120, 240, 360, 480 and 600, five lines per wall over 10 s.
                // Nothing is thrown, so a falling joint count means the wall gives way under its
                // own load.
                if (step % 120 == 119)
                {
                    var now = wall._wall!.Cast<Knockabout.Engine.Scene.SceneObject>().Select(x => x.Transform.Position).ToArray();
                    float maxMove = 0;
                    for (int i = 0; i < now.Length; i++) maxMove = MathF.Max(maxMove, System.Numerics.Vector3.Distance(now[i], start[i]));
                    Console.WriteLine($"{w}x{h}x{d} step {step + 1}: joints {world.JointCount}, largest move {maxMove:F3} m, awake {world.AwakeBodyCount}");
                }
            }
            host.Shutdown();
        }
    }

    private static void Run()
    {
        // BuildOurs and its result type are private to WallBench, hence the lookup by name; the
        // arguments are width, height and no tinting.
        var m = typeof(WallBench).GetMethod("BuildOurs", BindingFlags.NonPublic | BindingFlags.Static)!;
        var s = m.Invoke(null, [20, 20, false])!;
        var world = (PhysicsWorld)s.GetType().GetField("World")!.GetValue(s)!;
        // The phases run in the order listed, and later ones work on what earlier ones left in the
        // world. All but STEP are method names of PhysicsWorld, and a name that no longer exists
        // ends in a null reference.
        string[] names = ["Flush", "PrepareBodies", "RecordVelocities", "STEP", "WriteBack", "FindJointBreaks", "FindContacts", "FindKinematicTriggers", "FindTriggers", "SortReports", "Deliver"];
        var t = typeof(PhysicsWorld);
        var jw = world.JitterWorld;
        var sums = new double[names.Length];
        const float dt = 1f / 60f;
        for (int step = 0; step < 300; step++)
        {
            for (int i = 0; i < names.Length; i++)
            {
                var sw = Stopwatch.StartNew();
                switch (names[i])
                {
                    case "STEP":
                        // The Jitter2 world is stepped directly here, so the flag has to be raised
                        // and lowered by hand around the call.
                        t.GetField("_stepping", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(world, true);
                        jw.Step(dt, false);
                        t.GetField("_stepping", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(world, false);
                        break;
                    // These two take the step length; the phases under default are called without
                    // arguments.
                    case "PrepareBodies":
                    case "FindJointBreaks":
                        t.GetMethod(names[i], BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(world, [dt]);
                        break;
                    default:
                        t.GetMethod(names[i], BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(world, null);
                        break;
                }
                sw.Stop();
                // The first 50 of the 300 steps are left out as warm-up, which leaves the 250 that
                // the printout divides by; change the three numbers together. The time includes
                // the reflection lookup and call, which counts for most in the shortest phases.
                if (step >= 50) sums[i] += sw.Elapsed.TotalMilliseconds;
            }
        }
        for (int i = 0; i < names.Length; i++) Console.WriteLine($"{names[i],-22} {sums[i] / 250:F4} ms/step");
        Console.WriteLine($"joints {world.JointCount}, touching {world.TouchingPairCount}");
    }
}
