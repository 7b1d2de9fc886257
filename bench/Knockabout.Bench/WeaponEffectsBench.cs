using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Knockabout.Content.Templates;
using Knockabout.Engine;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Particles;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Game.Weapons;

namespace Knockabout.Bench;

/// <summary>
/// weapon-effects: a headless frame (logic and physics, no drawing) with 50 fuel-can fires burning and
/// 50 bees of a swarm in the air, against the same ground with nothing on it; time and managed bytes
/// per frame while they are all alive.
/// </summary>
public static class WeaponEffectsBench
{
    private const int Frames = 60;

#pragma warning disable CA2255 // Registration is the harness's convention.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => BenchRegistry.All.Add(new Bench("weapon-effects", Run));

    private static void Run()
    {
        // The swarm as it flies, in a knot where bees bump into each other, then the same bees far apart,
        // which shows what the bumping costs.
        Case("50 fires + 50 bees", 50, 50, apart: false);
        Case("50 fires", 50, 0, apart: false);
        Case("50 bees in a swarm", 0, 50, apart: false);
        Case("50 bees apart", 0, 50, apart: true);
    }

    private static void Case(string label, int fires, int bees, bool apart)
    {
        // A first round warms the JIT on every path (spawns, blasts, emission, jinking, removal).
        for (int round = 0; round < 2; round++)
        {
            var host = Ground();
            var empty = Sample(host);
            Spawn(host, fires, bees, apart);
            // The blasts go off and the fires take hold; then every system is emitting steadily.
            host.RunFrames(20);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(Frames);
            double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
            var busy = Sample(host);
            int alive = host.Objects.FindAll<ParticleSystem>().Count(p => p.SceneObject.Name == "FuelCanExplosion")
                        + host.Objects.FindAll<SwarmBody>().Count;
            int particles = host.Objects.FindAll<ParticleSystem>().Sum(p => p.ParticleCount);
            if (round == 0) continue;
            if (alive != fires + bees) throw new InvalidOperationException($"{label}: only {alive} of {fires + bees} still alive while measuring");
            Console.WriteLine($"{label,-20} {busy / 1e3,8:N1} µs/frame (empty ground {empty / 1e3:N1}) {bytes,7:F1} bytes/frame, {particles} particles");
        }
    }

    private static GameHost Ground()
    {
        var host = new GameHost(new HostOptions { Log = new Log(), Seed = 4 });
        host.Objects.BeginBuild();
        var ground = host.Objects.Create("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80, 1, 80);
        host.Objects.EndBuild();
        host.RunFrames(10);
        return host;
    }

    private static void Spawn(GameHost host, int fires, int bees, bool apart)
    {
        for (int i = 0; i < fires; i++)
            host.Objects.Spawn(Effects.FuelCanExplosion, new Vector3((i % 10 - 4.5f) * 6f, 0.2f, (i / 10 - 2f) * 6f), Quaternion.Identity);
        var r = host.Random;
        for (int i = 0; i < bees; i++)
        {
            var at = apart ? new Vector3((i % 10) * 4f, 20f, (i / 10) * 4f) : new Vector3(r.Range(-5f, 5f), r.Range(1f, 3f), r.Range(-5f, 5f));
            var bee = host.Objects.Spawn(WeaponTemplates.SwarmBee, at, r.Rotation());
            bee.GetComponent<RigidBody>()!.AddForce(bee.Transform.Forward * 3f, ForceMode.VelocityChange);
        }
    }

    // Median ns per frame of nine runs of a few frames; short, so the fires are still burning at the end.
    private static double Sample(GameHost host)
    {
        var samples = new double[9];
        for (int k = 0; k < samples.Length; k++)
        {
            var sw = Stopwatch.StartNew();
            host.RunFrames(10);
            samples[k] = sw.Elapsed.TotalMilliseconds * 1e6 / 10;
        }
        Array.Sort(samples);
        return samples[4];
    }
}
