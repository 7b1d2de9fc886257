using System.Numerics;
using Knockabout.Content.Levels;
using Knockabout.Engine;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Storage;
using Knockabout.Engine.UI;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;
using Xunit.Abstractions;

namespace Knockabout.Content.Tests.Levels;

/// <summary>
/// Each new level played on its own for a while, round after round, by scripted taps at the boss: the
/// plays end both ways, nothing goes to NaN and no body falls through the world. Two simulated minutes
/// here (five on the mountain, whose long tumbles make for fewer plays, about one in four survived);
/// set KNOCKABOUT_SOAK_MINUTES for a longer run (its figures go to the test output).
/// </summary>
[Collection("GameState")]
public sealed class MachineryLevelsSoakTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("Factory", -1f, 2f)]
    [InlineData("Mountain", -1f, 5f)]
    [InlineData("Moon", -17f, 2f)]
    [InlineData("Island", -10f, 2f)]   // the sea floor lies at 9 below the water
    [InlineData("Port", -10f, 5f)]     // and so does the basin's; the shark makes most plays complete, so give it time for a failed one
    public void Played_round_after_round_the_level_ends_both_ways_and_keeps_everyone_in_the_world(string scene, float lowestFloor, float defaultMinutes)
    {
        float minutes = float.TryParse(Environment.GetEnvironmentVariable("KNOCKABOUT_SOAK_MINUTES"), out var m) ? m : defaultMinutes;
        var input = new ScriptedInput();
        var store = new MemoryStore();
        var host = new GameHost(new HostOptions { Input = input, Store = store, Seed = 3 });
        GameScenes.RegisterAll(host);
        var ui = host.GetSystem<UISystem>();
        var random = new Random(3);
        host.Start(scene);

        int frames = (int)(minutes * 60 * 60);
        double lastTap = -1;
        var bodies = new List<RigidBody>();
        float lowest = float.MaxValue;
        string lowestName = "";
        var lowestAt = Vector3.Zero;
        for (int f = 0; f < frames; f++)
        {
            if (host.Time.Time - lastTap > 0.65)
            {
                var at = Aim(host, ui, random);
                if (at is { } p)
                {
                    input.Tap(host.Time.FrameCount + 1, p);
                    lastTap = host.Time.Time;
                }
            }
            host.RunFrames(1);
            if (f % 30 != 0) continue;
            bodies.Clear();
            bodies.AddRange(host.Objects.FindAll<RigidBody>());
            foreach (var b in bodies)
            {
                var pos = b.Transform.Position;
                Assert.True(float.IsFinite(pos.X) && float.IsFinite(pos.Y) && float.IsFinite(pos.Z), $"{b.SceneObject.Name} at {pos} on frame {f}");
                // A broken prop's pieces lose their colliders on purpose and drop out of sight before they go.
                if (!b.SceneObject.GetComponents<Collider>().Any(c => c.Enabled)) continue;
                if (pos.Y < lowest) (lowest, lowestName, lowestAt) = (pos.Y, b.SceneObject.Name, pos);
            }
            Assert.True(lowest > lowestFloor, $"{lowestName} fell through the world to {lowestAt} by frame {f}");
        }
        // The counters hold the finished plays; the last one may still be running.
        BossGame.SaveResults();
        int plays = store.GetInt("falls"), deaths = store.GetInt("lethalFalls"), money = store.GetInt("moneyCount");
        var errors = host.MemoryLog!.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        output.WriteLine($"{scene}: {minutes} min, {plays} plays, {deaths} deaths, {plays - deaths} survived, money {money} ({(plays > 0 ? money / plays : 0)} a play), lowest body y {lowest:0.00} ({lowestName}), {errors.Count} error lines");

        Assert.Empty(errors);
        Assert.True(deaths > 0, $"{scene}: no play ended in MISSION COMPLETE in {plays}");
        Assert.True(plays - deaths > 0, $"{scene}: no play ended in MISSION FAILED in {plays}");
    }

    // Taps the boss while throwing is open, else the button that leads on to play.
    private static Vector2? Aim(GameHost host, UISystem ui, Random random)
    {
        if (BossGame.bCanShoot)
        {
            var pawn = BossPawn.Instance;
            var camera = Camera.Main(host);
            if (pawn?.puppet is not { } ragdoll || camera is null || pawn.currentState == BOSS_STATE.DEATH) return null;
            var target = random.Next(3) == 0 ? ragdoll.GetBody(HumanBone.Head).WorldCenterOfMass : ragdoll.Chest.WorldCenterOfMass;
            target += new Vector3((float)(random.NextDouble() - 0.5) * 0.3f, (float)(random.NextDouble() - 0.5) * 0.3f, 0);
            var p = camera.WorldToScreenPoint(target, host.Input.ScreenSize);
            return p.Z > 0 ? new Vector2(p.X, p.Y) : null;
        }
        foreach (var label in new[] { "PLAY", "RESTART" })
            if (ui.FindButtonByLabel(label) is { } button) return button.ScreenCenter;
        return null;
    }
}
