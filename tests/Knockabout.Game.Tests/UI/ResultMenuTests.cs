/*
 * Checks how ResultMenu scores a finished play from the health the boss has left, and how
 * ResultWindow holds that scoring back until it is shown. Make builds a boss and a result object
 * with its labels; a count is then triggered by enabling that object or by posting OnBossStop. The
 * counters sit in the static BossGame, so starting values have to be in place before the scene is
 * built, because enabling the menu already adds to them.
 */
using Knockabout.Engine;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the tests
/// write the static BossGame and use the shared BossPawn and NotificationsManager instances.
/// </summary>
[Collection("GameState")]
public sealed class ResultMenuTests
{
    /// <summary>
    /// xUnit creates the class anew for each data row, so no scene object carries over from one row
    /// to the next.
    /// </summary>
    private readonly GameHost _host = new();

    private (ResultMenu Menu, SceneObject Obj) Make(float health, bool startEnabled)
    {
        _host.Objects.BeginBuild();
        _host.Objects.Create("Boss").AddComponent(new BossPawn { health = health, maxHealth = 100 });
        var o = _host.Objects.Create("Result");
        Text T(string n) => _host.Objects.Create(n, o.Transform).AddComponent(new Text());
        var menu = o.AddComponent(new ResultMenu { money = T("money"), missionResult = T("result"), lethalFalls = T("lethal"), falls = T("falls"), bossHealth = T("health") });
        // Set before the build ends: an object left inactive here has counted no fall when Make
        // returns, while an active one has already counted one.
        o.SetActive(startEnabled);
        _host.Objects.EndBuild();
        _host.RunFrames(1);
        return (menu, o);
    }

    [Theory]
    [InlineData(0f, "MISSION COMPLETE", 1)]
    [InlineData(-12f, "MISSION COMPLETE", 1)]
    [InlineData(0.5f, "MISSION FAILED", 0)]
    [InlineData(100f, "MISSION FAILED", 0)]
    public void The_outcome_follows_the_boss_health_and_only_a_beaten_boss_counts_as_lethal(float health, string outcome, int lethal)
    {
        BossGame.falls = 4;
        BossGame.lethalFalls = 2;
        var (menu, _) = Make(health, startEnabled: true);
        var hub = NotificationsManager.Instance;
        // Enabling the menu inside Make has made the first count, 4 + 1; the notification below
        // makes the second.
        Assert.Equal(5, BossGame.falls);
        hub.PostNotification(menu, "OnBossStop");
        Assert.Equal(6, BossGame.falls);
        // A beaten boss scores a lethal fall on both counts, 2 + 2 = 4, while a survivor leaves
        // the number at 2.
        Assert.Equal(2 + 2 * lethal, BossGame.lethalFalls);
        Assert.Equal(outcome, menu.missionResult!.Value);
        Assert.Equal(lethal == 1 ? new Color(0, 1, 0, 1) : new Color(1, 0, 0, 1), menu.missionResult.Color);
        Assert.Equal("6", menu.falls!.Value);
        Assert.Equal((2 + 2 * lethal).ToString(), menu.lethalFalls!.Value);
    }

    [Theory]
    // Rounded up, so a survivor never reads 0% and a beaten boss always does.
    [InlineData(23f, "BOSS HEALTH 23%")]
    [InlineData(22.2f, "BOSS HEALTH 23%")]
    [InlineData(0.4f, "BOSS HEALTH 1%")]
    [InlineData(100f, "BOSS HEALTH 100%")]
    [InlineData(0f, "BOSS HEALTH 0%")]
    [InlineData(-40f, "BOSS HEALTH 0%")]
    public void The_result_shows_the_health_he_had_left_when_the_play_ended(float health, string line)
    {
        var (menu, _) = Make(health, startEnabled: true);
        // With maxHealth at 100 the health is itself the percentage: 22.2 goes up to 23, and -40
        // is held at 0.
        Assert.Equal(line, menu.bossHealth!.Value);
        // Counted as the play ended: later knocks on the resting body do not change it.
        BossPawn.Instance!.health -= 10;
        _host.RunFrames(1);
        Assert.Equal(line, menu.bossHealth.Value);
    }

    [Theory]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void Counters_at_the_integer_limit_stay_there_instead_of_wrapping_negative(int before, int after)
    {
        var store = new Knockabout.Engine.Storage.MemoryStore();
        // A host with its own store, so that the saved counters can be read back beside the static
        // ones.
        var host = new GameHost(new HostOptions { Store = store });
        BossGame.falls = before;
        BossGame.lethalFalls = before;
        host.Objects.BeginBuild();
        host.Objects.Create("Boss").AddComponent(new BossPawn { health = 0, maxHealth = 100 });
        var menu = host.Objects.Create("Result").AddComponent(new ResultMenu());
        host.Objects.EndBuild();
        host.RunFrames(1);
        NotificationsManager.Instance.PostNotification(menu, "OnBossStop");

        // Starting from MaxValue - 1, enabling reaches the limit and the notification would pass
        // it; starting from MaxValue, both counts would.
        Assert.Equal(after, BossGame.falls);
        Assert.Equal(after, BossGame.lethalFalls);
        Assert.Equal(after, store.GetInt("falls"));
        Assert.Equal(after, store.GetInt("lethalFalls"));
    }

    [Fact]
    public void Switching_the_result_on_counts_and_the_money_line_follows_every_frame()
    {
        BossGame.moneyCount = 1000;
        var (menu, obj) = Make(50, startEnabled: false);
        Assert.Equal(0, BossGame.falls);
        obj.SetActive(true);
        Assert.Equal(1, BossGame.falls);
        Assert.Equal("MISSION FAILED", menu.missionResult!.Value);
        Assert.Equal("1000$  +(0$)", menu.money!.Value);
        BossGame.moneyCount += 77;
        BossGame.moneyEearn += 77;
        _host.RunFrames(1);
        Assert.Equal("1077$  +(77$)", menu.money.Value);
        // Each switch from inactive to active is a new count, so the menu must not be toggled
        // merely to refresh it.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(2, BossGame.falls);
    }

    [Fact]
    public void The_result_window_counts_nothing_until_it_is_first_shown()
    {
        _host.Objects.BeginBuild();
        var content = _host.Objects.Create("Content");
        content.AddComponent(new ResultMenu());
        content.SetActive(false);
        var panel = _host.Objects.Create("Panel");
        var window = panel.AddComponent(new ResultWindow { content = content, tran = panel.AddComponent(new UIRect()) });
        _host.Objects.EndBuild();
        _host.RunFrames(5);
        Assert.Equal(0, BossGame.falls);
        window.ShowWindow();
        Assert.Equal(1, BossGame.falls);
        _host.RunFrames(40);
        window.HideWindow();
        _host.RunFrames(40);
        window.ShowWindow();
        // Enabling the menu again would have counted again, so a total of 1 shows that the second
        // opening did not re-enable the content.
        Assert.Equal(1, BossGame.falls);
    }
}
