using System.Numerics;
using System.Runtime.CompilerServices;
using Knockabout.Content.Animations;
using Knockabout.Content.Levels.City;
using Knockabout.Content.Templates;
using Knockabout.Engine;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Ragdoll;

namespace Knockabout.Bench;

/// <summary>
/// "push-recovery": the boss standing on flat ground (the game's animations, the city's knock distance)
/// takes one impulse on the chest, from four directions. For each direction the impulse that knocks him
/// down without stepping (today's boss) is found by halving, then ten pushes from a tenth of it up to it
/// are tried with and without the steps: steps taken, the farthest his pelvis and a foot got from where they stood, recovered or
/// fell. Last, the impulse that knocks the stepping boss down, found the same way.
/// </summary>
public static class PushRecoveryBench
{
    private const float Settle = 1f, Watch = 4f;

    [ModuleInitializer]
    internal static void Register() => BenchRegistry.All.Add(new Bench("push-recovery", Run));

    /// <summary>What one push did.</summary>
    public readonly record struct Outcome(bool Fell, int Steps, float PelvisMoved, float FootMoved);

    private static readonly (string Name, Vector3 Dir)[] Directions =
        [("from the front (pushed back)", -Vector3.UnitZ), ("from behind (pushed forward)", Vector3.UnitZ),
         ("from his right (pushed left)", Vector3.UnitX), ("from his left (pushed right)", -Vector3.UnitX)];

    private static void Run()
    {
        Console.WriteLine("impulse N s on the chest; 'then' = without steps (today's boss), 'now' = with them");
        foreach (var (name, dir) in Directions)
        {
            float old = KnockLevel(dir, stepping: false);
            float now = KnockLevel(dir, stepping: true);
            Console.WriteLine($"### {name}: knocks him down at {old:0.0} N s without steps, {now:0.0} N s with them ({now / old:P0})");
            Console.WriteLine("| impulse | then | now: result | steps | pelvis moved m | a foot moved m |");
            Console.WriteLine("|---|---|---|---|---|---|");
            for (int k = 1; k <= 10; k++)
            {
                float j = old * k / 10f;
                var then = Push(dir, j, stepping: false);
                var after = Push(dir, j, stepping: true);
                Console.WriteLine($"| {j:0.0} | {(then.Fell ? "fell" : "recovered")} (moved {then.PelvisMoved:0.00}) | {(after.Fell ? "fell" : "recovered")} | {after.Steps} | {after.PelvisMoved:0.00} | {after.FootMoved:0.00} |");
            }
        }
    }

    /// <summary>The smallest impulse (to 1 %) that knocks him down from this direction.</summary>
    public static float KnockLevel(Vector3 dir, bool stepping)
    {
        float lo = 0, hi = 10;
        while (!Push(dir, hi, stepping).Fell && hi < 2000) { lo = hi; hi *= 2; }
        while (hi - lo > hi * 0.01f)
        {
            float mid = (lo + hi) / 2;
            if (Push(dir, mid, stepping).Fell) hi = mid;
            else lo = mid;
        }
        return hi;
    }

    /// <summary>One push of <paramref name="impulse"/> N s on the chest of a boss standing on flat ground.</summary>
    public static Outcome Push(Vector3 dir, float impulse, bool stepping)
    {
        var host = new GameHost(new HostOptions { Seed = 1 });
        var ground = host.Objects.Create("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        var root = host.Objects.Create("Boss");
        var ragdoll = RagdollBuilder.Build(root, null, BossAnimations.CreateController());
        ragdoll.Settings.KnockDistance = CityLevel.KnockDistance;
        ragdoll.Settings.StaggerDuration = CityLevel.StaggerDuration;
        // With the steps, as the levels' boss has them (two short steps a push, the flinch); without, swaying on his pins.
        if (stepping) BossBuilder.SetUpBalance(ragdoll.Settings);
        else ragdoll.Settings.Stepping = ragdoll.Settings.Reflexes = false;
        host.RunFrames((int)(Settle * 60));
        bool fell = false;
        ragdoll.StateChanged += s => fell |= s == RagdollState.Falling;
        var pelvis0 = Flat(ragdoll.Pelvis.WorldCenterOfMass);
        var feet0 = new[] { Flat(ragdoll.GetBody(HumanBone.FootLeft).WorldCenterOfMass), Flat(ragdoll.GetBody(HumanBone.FootRight).WorldCenterOfMass) };
        int steps0 = ragdoll.StepCount;
        ragdoll.Chest.AddForce(dir * impulse, ForceMode.Impulse);
        float foot = 0, moved = 0;
        for (int f = 0; f < Watch * 60 && !fell; f++)
        {
            host.RunFrames(1);
            foot = MathF.Max(foot, MathF.Max(Vector3.Distance(Flat(ragdoll.GetBody(HumanBone.FootLeft).WorldCenterOfMass), feet0[0]),
                Vector3.Distance(Flat(ragdoll.GetBody(HumanBone.FootRight).WorldCenterOfMass), feet0[1])));
            moved = MathF.Max(moved, Vector3.Distance(Flat(ragdoll.Pelvis.WorldCenterOfMass), pelvis0));
        }
        bool standing = !fell && ragdoll.State is RagdollState.Standing or RagdollState.Staggering;
        return new Outcome(!standing, ragdoll.StepCount - steps0, moved, foot);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
