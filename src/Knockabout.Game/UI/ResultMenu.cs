using System.Globalization;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.UI;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;

namespace Knockabout.Game.UI;

/// <summary>
/// The result screen: counts the ended play (and the completed mission when the boss's health is at
/// zero or below), shows the outcome, the money with what this play earned, and the two counters.
/// Runs on "OnBossStop" and whenever its object is switched on, and saves the game state each time;
/// the money line follows every frame.
/// </summary>
public sealed class ResultMenu : Knockabout.Engine.Scene.Component
{
    public const string Complete = "MISSION COMPLETE";
    public const string Failed = "MISSION FAILED";

    public Text? money;
    public Text? missionResult;

    /// <summary>A line of its own under the outcome: why the mission failed, when he was killed outright with health left.</summary>
    public Text? failReason;

    /// <summary>The line of a knife kill: he dies at once, but the mission is won only by the blows.</summary>
    public const string KnifeReason = "The knife killed him, not your blows: his health was not gone";

    /// <summary>The line of a drowning in the island's sea.</summary>
    public const string SeaReason = "He drowned in the sea with health left";
    public Text? lethalFalls;
    public Text? falls;

    /// <summary>What was left of the boss's health when the play ended ("BOSS HEALTH 23%").</summary>
    public Text? bossHealth;

    // The money line is rebuilt only when one of its numbers changes.
    private int _shownMoney = int.MinValue;
    private int _shownEarned = int.MinValue;

    protected override void OnLevelStart() => NotificationsManager.Instance.AddListener(this, Notifications.OnBossStop);

    protected override void OnEnabled() => ShowResult();

    protected override void OnFrame() => UpdateMoney();

    public void OnBossStop() => ShowResult();

    public void ShowResult()
    {
        BossGame.falls = Saturating.Add(BossGame.falls, 1);
        var boss = BossPawn.Instance;
        if (boss is not null && boss.health <= 0)
        {
            if (missionResult is not null)
            {
                missionResult.Value = Complete;
                missionResult.Color = new Color(0, 1, 0, 1);
            }
            BossGame.lethalFalls = Saturating.Add(BossGame.lethalFalls, 1);
        }
        else if (missionResult is not null)
        {
            missionResult.Value = Failed;
            missionResult.Color = new Color(1, 0, 0, 1);
        }
        if (failReason is not null) failReason.Value = boss is not null && boss.health > 0 ? FailReason(boss.killedBy) : "";
        if (bossHealth is not null && boss is not null) bossHealth.Value = HealthLine(boss.health, boss.maxHealth);
        _shownMoney = int.MinValue;
        UpdateMoney();
        if (lethalFalls is not null) lethalFalls.Value = BossGame.lethalFalls.ToString(CultureInfo.InvariantCulture);
        if (falls is not null) falls.Value = BossGame.falls.ToString(CultureInfo.InvariantCulture);
        // The play has ended: its money and counters reach the store now, not only at the next
        // restart or level change, so closing the game (or a crash) at this screen loses nothing.
        BossGame.SaveResults();
    }

    /// <summary>Why a mission failed when he was killed outright by this ("KillPawn"'s sender); empty for a plain fall.</summary>
    public static string FailReason(Knockabout.Engine.Scene.Component? killedBy) => killedBy switch
    {
        Weapons.TriggerKnife => KnifeReason,
        IslandGameEndDetector => SeaReason,
        _ => "",
    };

    /// <summary>
    /// "BOSS HEALTH 23%": the share of his health left, rounded up, so a boss who survived with a sliver
    /// never reads 0%, and one at zero or below reads 0%.
    /// </summary>
    public static string HealthLine(float health, float maxHealth)
    {
        int percent = health <= 0 || !(maxHealth > 0) ? 0 : (int)Math.Clamp(MathF.Ceiling(health / maxHealth * 100f), 1f, 100f);
        return "BOSS HEALTH " + percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>"1077$  +(77$)": money, then what this play earned.</summary>
    public static string MoneyLine(int moneyCount, int moneyEearn) =>
        moneyCount.ToString(CultureInfo.InvariantCulture) + "$  +(" + moneyEearn.ToString(CultureInfo.InvariantCulture) + "$)";

    private void UpdateMoney()
    {
        if (money is null) return;
        int m = BossGame.moneyCount, e = BossGame.moneyEearn;
        if (m == _shownMoney && e == _shownEarned) return;
        _shownMoney = m;
        _shownEarned = e;
        money.Value = MoneyLine(m, e);
    }
}
