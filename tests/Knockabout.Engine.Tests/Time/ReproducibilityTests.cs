/*
 * Checks that a run of the game depends only on its seed and its input. Play drives a host for 300
 * frames with scripted taps and uneven frame times, while wandering objects move, wait, spawn
 * others and destroy themselves by random draws. They write to one shared trace, and the traces of
 * whole runs are compared. Because the objects share the host's generator, a change in the order
 * of updates alters later draws and so the trace.
 */
using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Sequences;

namespace Knockabout.Engine.Tests.Time;

public sealed class ReproducibilityTests
{
    private sealed class Wanderer : Component
    {
        public List<string> Trace = null!;
        /// <summary>
        /// Left false on the objects spawned by a tap, so only the first five wanderers spawn and
        /// the number does not multiply with each tap.
        /// </summary>
        public bool Spawns;

        protected internal override void OnLevelStart() => StartSequence(Hop());

        protected internal override void OnPhysicsStep() =>
            Transform.LocalPosition += new Vector3(Host.Random.Range(-1f, 1f), 0, 0) * Host.Time.Delta;

        protected internal override void OnFrame()
        {
            if (Spawns && Host.Input.PointerDown)
                Host.Objects.Spawn(new Template("spark", o => o.AddComponent(new Wanderer { Trace = Trace })), Transform.Position, Quaternion.Identity);
        }

        private IEnumerator<Wait> Hop()
        {
            while (true)
            {
                yield return Wait.ForSeconds(Host.Random.Range(0.05f, 0.3f));
                // The "R" format writes enough digits to restore the exact float, so even the
                // smallest drift in position makes two traces differ.
                Trace.Add($"{Host.Time.FrameCount}:{SceneObject.Id}:{Transform.Position.X:R}");
                // One of the ten values 0 to 9 triggers this. The delay can be longer than the
                // next wait, which starts at 0.05 s, so an object may hop again before it goes.
                if (Host.Random.Range(0, 10) == 0) Destroy(SceneObject, 0.2f);
            }
        }
    }

    private static List<string> Play(ulong seed)
    {
        var trace = new List<string>();
        var input = new ScriptedInput();
        // Taps fall on frames 5, 22, 39 and so on up to 294, 18 in all.
        for (int f = 5; f < 300; f += 17) input.Tap(f, 10, 10);
        var host = new GameHost(new HostOptions { Seed = seed, Input = input });
        host.Scenes.Register(0, "s", h =>
        {
            for (int i = 0; i < 5; i++) h.Objects.Create($"w{i}").AddComponent(new Wanderer { Trace = trace, Spawns = true });
        });
        host.Start();
        // Every seventh frame, starting with the first, is a long one, so the number of physics
        // steps per frame varies within the run.
        for (int f = 0; f < 300; f++) host.RunFrame(f % 7 == 0 ? 0.05 : 1 / 60.0);
        // Catches differences in object count or steps that no hop happened to record.
        trace.Add($"objects={host.Objects.All.Count} steps={host.Time.PhysicsStepCount}");
        return trace;
    }

    [Fact]
    public void The_same_seed_and_input_replay_the_same_history()
    {
        var first = Play(1234);
        // Two empty traces would also be equal, so the run must first prove that something
        // happened.
        Assert.True(first.Count > 50);
        Assert.Equal(first, Play(1234));
        Assert.NotEqual(first, Play(4321));
    }
}
