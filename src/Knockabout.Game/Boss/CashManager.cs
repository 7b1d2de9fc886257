using Knockabout.Engine.Scene;
using Knockabout.Game.Core;

namespace Knockabout.Game.Boss;

/// <summary>
/// Turns the boss's hits into money. Each hit earns its strength times <see cref="dmgToCashMulti"/>
/// (rounded half to even) on top of the previous hit's earnings, up to <see cref="maxCashPerHit"/>, so
/// earnings per hit only grow within a level.
/// </summary>
public sealed class CashManager : Component
{
    /// <summary>Money earned by the latest hit; never lowered within a level.</summary>
    public int cashAmount;

    public CashUI? ui;
    public float dmgToCashMulti;
    public float cashOneTime;
    public int maxCashPerHit;

    /// <summary>
    /// A hit has paid: the money it earned, its strength (the squared speed) and where it struck. Raised
    /// after the money has changed; the interface's popups listen.
    /// </summary>
    public event Action<int, float, System.Numerics.Vector3>? HitPaid;

    protected override void OnLevelStart()
    {
        BossGame.moneyEearn = 0;
        ui?.UpdateValues(BossGame.moneyCount);
        NotificationsManager.Instance.AddListener(this, Notifications.OnHit);
    }

    public void OnHit(CollisionBroadcaster comp)
    {
        // A replay that has ended leaves its world on screen, still settling: what it knocks is not earned.
        if (Knockabout.Game.Replay.ReplayDirector.Of(Host) is { AfterReplay: true }) return;
        float money = comp.speed * dmgToCashMulti;
        if (float.IsNaN(money))
        {
            // A hit with no strength at all (a body the physics lost): it pays nothing, and the run of
            // growing payouts starts again from nothing.
            cashAmount = 0;
            return;
        }
        float rounded = MathF.Round(money, MidpointRounding.ToEven);
        // In doubles and clamped before the cast, so an absurd hit (an infinite one included) pays the
        // cap and cannot wrap the money round.
        double next = Math.Min((double)maxCashPerHit, cashAmount + (double)rounded);
        cashAmount = (int)Math.Max(next, int.MinValue);
        // Near the integer limit the money stops there rather than wrapping to a negative balance.
        BossGame.moneyEearn = Saturating.Add(BossGame.moneyEearn, cashAmount);
        BossGame.moneyCount = Saturating.Add(BossGame.moneyCount, cashAmount);
        ui?.UpdateValues(BossGame.moneyCount);
        if (cashAmount > 0) HitPaid?.Invoke(cashAmount, comp.speed, comp.point == default ? comp.Transform.Position : comp.point);
    }
}
