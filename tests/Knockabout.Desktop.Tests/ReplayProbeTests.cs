/*
 * Records a bot play for several seeds, replays it in the same host and reports where the two
 * first drift apart. The local function Frame advances the host and adds one line of world state
 * to whichever list trace points to, first live, then replay. Lines are numbered from the level
 * build noted by the SceneBuilding handler, so equal indexes mean the same moment of play. A
 * difference between lines is just written out; the test passes or fails on the outcomes.
 */
using Knockabout.Content.Levels;
using Knockabout.Desktop.Bots;
using Knockabout.Engine;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Storage;
using Knockabout.Game.Core;
using Knockabout.Game.Replay;
using Xunit.Abstractions;

namespace Knockabout.Desktop.Tests;

[Collection("GameState")]
public class ReplayProbeTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 1)]
    [InlineData(6, 0)]
    [InlineData(7, 1)]
    [InlineData(8, 0)]
    public void Probe(int seed, int startScene)
    {
        var store = new MemoryStore();
        GameHost host = null!;
        // The lambda reads host when the bot asks for the time, so the bot can be created before
        // the host it is plugged into.
        var bot = new AutoplayBot(() => host.Time.Time);
        host = new GameHost(new HostOptions { Input = bot, Store = store, Seed = (ulong)seed });
        GameAutoplay.Configure(bot, host, seed);
        GameScenes.RegisterAll(host);
        var director = ReplayDirector.Of(host)!;
        long built = -1;
        host.Scenes.SceneBuilding += _ => built = host.Time.FrameCount;
        var live = new List<string>();
        var replay = new List<string>();
        List<string>? trace = null;
        void Frame()
        {
            host.RunFrame(1.0 / 60);
            if (trace is null || built < 0 || host.Time.FrameCount - built - 1 < 0) return;
            double sum = 0;
            int n = 0;
            foreach (var rb in host.Objects.FindAll<RigidBody>())
            {
                var p = rb.Transform.Position;
                var v = rb.Velocity;
                // Unequal weights make swapped coordinates change the sum, and the R format below
                // prints the double without losing digits.
                sum += p.X * 1.1 + p.Y * 1.7 + p.Z * 2.3 + v.X * 0.3 + v.Y * 0.7 + v.Z * 0.9;
                n++;
            }
            trace.Add($"{host.Time.FrameCount - built - 1}: n={n} sum={sum:R} money={BossGame.moneyEearn} objs={host.Objects.All.Count(o => o.IsAlive)} {string.Join("|", host.Objects.All.Where(o => o.IsAlive).GroupBy(o => o.Name).Select(g => g.Key + g.Count()).Order())}");
        }
        host.Start(startScene);
        if (startScene == 1) built = 0;
        trace = live;
        // Gives up after 7200 frames, two minutes at 60 per second.
        for (int i = 0; i < 60 * 120 && director.Last is null; i++)
        {
            // Drops lines from before scene 1, so that live begins with the level that is
            // recorded.
            if (host.Scenes.Current?.Number != 1) { live.Clear(); }
            Frame();
        }
        Assert.NotNull(director.Last);
        // the trace includes frames past the end of the recording; trim
        int frames = director.Last!.frames.FrameCount;
        output.WriteLine($"recorded {frames} frames: {director.Last.outcome.Summary}");
        trace = null;
        director.Replay();
        // Reset after Replay() so that nothing is traced until the replay's own level build sets
        // it again.
        built = -1;
        trace = replay;
        // IsReplaying alone would not do: the loop also waits for the build and a first traced
        // line.
        for (int i = 0; i < 60 * 120 && (director.IsReplaying || built < 0 || replay.Count == 0); i++) Frame();
        output.WriteLine($"replayed: {director.ReplayOutcome.Summary}");
        int m = Math.Min(frames, Math.Min(live.Count, replay.Count));
        for (int i = 0; i < m; i++)
        {
            if (live[i] != replay[i])
            {
                // Splitting at the bars lets Except name the object groups whose counts differ.
                // The first piece also carries the frame's numbers.
                var a = live[i].Split('|');
                var b = replay[i].Split('|');
                output.WriteLine($"first difference at {i}: live only {string.Join(",", a.Except(b))} replay only {string.Join(",", b.Except(a))}");

                break;
            }
        }
        Assert.True(director.ReplayOutcome.SameAs(director.Last.outcome), director.ReplayOutcome.FirstDifference(director.Last.outcome));
    }
}
