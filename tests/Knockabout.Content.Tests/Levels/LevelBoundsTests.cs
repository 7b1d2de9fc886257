using System.Numerics;
using Knockabout.Content.Levels;
using Knockabout.Engine;
using Knockabout.Engine.Input;
using Knockabout.Engine.Storage;
using Knockabout.Engine.UI;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;

namespace Knockabout.Content.Tests.Levels;

/// <summary>
/// The safety net of every level: a boss that leaves the level (here put far below it, where nothing
/// will ever catch him) ends the play as a fall does, once, and the log says so.
/// </summary>
[Collection("GameState")]
public sealed class LevelBoundsTests
{
    [Theory]
    [InlineData("City")]
    [InlineData("Island")]
    [InlineData("Port")]
    [InlineData("Factory")]
    [InlineData("Mountain")]
    [InlineData("Moon")]
    public void A_boss_who_leaves_the_level_ends_the_play_as_a_fall(string scene)
    {
        var input = new ScriptedInput();
        var store = new MemoryStore();
        var host = new GameHost(new HostOptions { Input = input, Store = store, Seed = 3 });
        GameScenes.RegisterAll(host);
        var ui = host.GetSystem<UISystem>();
        host.Start(scene);
        for (int f = 0; f < 600 && !BossGame.bCanShoot; f++)
        {
            if (f % 20 == 0 && ui.FindButtonByLabel("PLAY") is { } play) input.Tap(host.Time.FrameCount + 1, play.ScreenCenter);
            host.RunFrames(1);
        }
        Assert.True(BossGame.bCanShoot, "the play has started");

        var boss = BossPawn.Instance!;
        boss.puppet!.Teleport(boss.puppet.TargetRoot.Position + new Vector3(0, -2000, 0), boss.puppet.TargetRoot.Rotation);
        host.RunFrames(60);

        Assert.Contains(host.MemoryLog!.Lines, l => l.Text.Contains("left the level", StringComparison.Ordinal) && l.Text.Contains("the play ends as a fall", StringComparison.Ordinal));
        Assert.True(boss.falled, "he counts as fallen");
        Assert.False(BossGame.bCanShoot);
        host.RunFrames(240);
        Assert.Equal(1, store.GetInt("falls"));
        // Still falling, he ends nothing more.
        host.RunFrames(240);
        Assert.Equal(1, store.GetInt("falls"));
        Assert.Equal(1, host.MemoryLog.Lines.Count(l => l.Text.Contains("left the level", StringComparison.Ordinal)));
    }
}
