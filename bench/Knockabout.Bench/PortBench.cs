using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Knockabout.Content.Kit;
using Knockabout.Content.Levels;
using Knockabout.Content.Levels.Port;
using Knockabout.Content.Templates;
using Knockabout.Engine;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Water;
using Knockabout.Game.Boss;
using Knockabout.Game.Levels.Hazards;

namespace Knockabout.Bench;

/// <summary>
/// port: the Port level headless with the boss, the shark, 30 floating bodies (beside the level's own
/// flotsam) and 100 thrown objects lying on the quay and in the basin:
/// logic and physics per frame and managed bytes per frame, with the boss on his container and then alive in
/// the water with the shark at him. Also the cost of moving the drawn water surface once (a window does it
/// every frame).
/// </summary>
public static class PortBench
{
    private const int Frames = 600;

#pragma warning disable CA2255 // Registration is the harness's convention.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => BenchRegistry.All.Add(new Bench("port", Run));

    private static void Run()
    {
        var host = new GameHost(new HostOptions { Log = new Log(), Seed = 1 });
        GameScenes.RegisterAll(host);
        host.Start(PortLevel.SceneNumber);
        var water = host.Objects.FindFirst<WaterVolume>()!;
        var props = new PropKit(host, null, host.Objects.Create("BenchFlotsam").Transform);
        var random = new Random(4);
        for (int i = 0; i < 30; i++)
            props.Floater(water, new Vector3(random.Next(-20, 20), 0.3f, PortEnvironment.QuayEdgeZ + 4 + random.Next(0, 40)), i, random.Next(360));
        var templates = WeaponTemplates.All();
        for (int i = 0; i < 100; i++)
        {
            // Half on the quay around the container, half in the basin.
            var at = i % 2 == 0
                ? new Vector3(random.Next(-8, 8), PortEnvironment.QuayHeight + 0.6f, PortEnvironment.QuayEdgeZ - random.Next(2, 12))
                : new Vector3(random.Next(-12, 12), 0.6f, PortEnvironment.QuayEdgeZ + random.Next(3, 25));
            host.Objects.Spawn(templates[i % templates.Count], at, MathUtil.Euler(random.Next(360), random.Next(360), random.Next(360)));
        }
        int floating = host.Objects.FindAll<Buoyancy>().Count;
        var world = host.GetSystem<PhysicsWorld>();
        Console.WriteLine($"  {world.BodyCount} bodies, {floating} of them floating (the boss's parts included)");

        // Long enough for the tiered JIT to settle and the thrown things to come to rest or float.
        host.RunFrames(6000);
        Report("boss on the quay", host);

        // Into the water alive: shove every part of him off the container; the shark comes for him.
        var boss = BossPawn.Instance!;
        boss.OnFallingDown();
        foreach (var part in boss.puppet!.Parts) part.SceneObject.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 3, 7);
        host.RunFrames(150);
        var shark = host.Objects.FindFirst<SharkController>()!;
        Console.WriteLine($"  boss in the water: {shark.bPawnInWater()}, health {boss.health:F0}");
        Report("shark attacking", host, Frames / 3);

        var surface = host.Objects.FindFirst<WaterSurface>()!;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < 200; i++) surface.Update(i * 0.016f);
        Console.WriteLine($"{"water surface",-18} {sw.Elapsed.TotalMilliseconds * 1e6 / 200,10:N0} ns a frame to move ({surface.Mesh!.Vertices.Length} vertices)");
    }

    private static void Report(string label, GameHost host, int frames = Frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(frames);
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        var samples = new double[5];
        for (int r = 0; r < samples.Length; r++)
        {
            var sw = Stopwatch.StartNew();
            host.RunFrames(frames / 5);
            samples[r] = sw.Elapsed.TotalMilliseconds * 1e6 / (frames / 5);
        }
        Array.Sort(samples);
        Console.WriteLine($"{label,-18} {bytes,8:F1} bytes/frame {samples[2],12:N0} ns/frame");
    }
}
