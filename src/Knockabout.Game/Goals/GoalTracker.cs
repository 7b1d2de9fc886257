using Knockabout.Engine.Physics;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;
using Knockabout.Game.Replay;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Goals;

/// <summary>
/// Watches a play of a level for its goals and records, from what the game already tells: the hits
/// (their strength, and the money after each), the weapons thrown, his pelvis, his health and the end.
/// At the end ("OnBossStop") it judges the play: stars of goals met for the first time and records
/// beaten go into the store at once. A replay is tallied (its result shows its progress) but never
/// judged: it earns nothing.
/// </summary>
public sealed class GoalTracker : SceneSingleton<GoalTracker>
{
    /// <summary>The level's name, as the scene table gives it.</summary>
    public string level = "";

    public List<Goal> goals = new();
    public BossPawn? boss;
    public RigidBody? pelvis;
    public WeaponManager? weapons;

    private float _startY = float.NaN;
    private double _openedAt = -1;
    private double _diedAt = -1;

    /// <summary>The play in progress, or the one that ended.</summary>
    public PlayTally Play { get; } = new();

    /// <summary>The play has ended (and, outside a replay, been judged).</summary>
    public bool Ended { get; private set; }

    /// <summary>The goals (their places) this play met for the first time.</summary>
    public List<int> NewStars { get; } = new();

    /// <summary>The records this play beat.</summary>
    public List<RecordKind> NewRecords { get; } = new();

    /// <summary>Raised once the play has ended and been judged.</summary>
    public event Action<GoalTracker>? Judged;

    protected override void OnLevelStart()
    {
        // Heard after the cash manager, so a hit is counted with the money it earned.
        var hub = NotificationsManager.Instance;
        hub.AddListener(this, Notifications.OnHit, ListenerOrder.Last);
        hub.AddListener(this, Notifications.OnBossStop, ListenerOrder.Last);
        if (weapons?.shooter is { } shooter) shooter.Thrown += OnThrown;
        if (pelvis is not null) _startY = pelvis.Transform.Position.Y;
    }

    protected override void OnDestroyed()
    {
        if (weapons?.shooter is { } shooter) shooter.Thrown -= OnThrown;
        base.OnDestroyed();
    }

    private bool Live => ReplayDirector.Of(Host) is not { IsReplaying: true } and not { AfterReplay: true };

    private void OnThrown(Knockabout.Engine.Scene.SceneObject _)
    {
        if (weapons?.shooter?.ball is { } ball) NoteThrown(weapons.weapon.IndexOf(ball));
    }

    /// <summary>A weapon (its item id) was thrown in this play.</summary>
    internal void NoteThrown(int id)
    {
        if (!Ended && id >= 0 && id < 64) Play.thrownWeapons |= 1UL << id;
    }

    protected override void OnFrame()
    {
        if (Ended) return;
        if (_openedAt < 0 && BossGame.bCanShoot) _openedAt = Host.Time.Time;
        if (pelvis is not null && float.IsFinite(_startY))
        {
            float drop = _startY - pelvis.Transform.Position.Y;
            if (drop > Play.drop && float.IsFinite(drop)) Play.drop = drop;
        }
        if (_diedAt < 0 && boss is not null && boss.health <= 0) _diedAt = Host.Time.Time;
    }

    public void OnHit(CollisionBroadcaster part)
    {
        if (Ended || !IsAlive) return;
        if (ReplayDirector.Of(Host) is { AfterReplay: true }) return;
        Play.hits++;
        if (part.speed > Play.hardestHit && float.IsFinite(part.speed)) Play.hardestHit = part.speed;
        Play.money = BossGame.moneyEearn;
    }

    public void OnBossStop()
    {
        if (Ended || !IsAlive) return;
        if (ReplayDirector.Of(Host) is { AfterReplay: true }) return;
        Ended = true;
        OnFrame();
        Play.money = BossGame.moneyEearn;
        Play.won = boss is not null && boss.health <= 0;
        if (Play.won)
        {
            double died = _diedAt >= 0 ? _diedAt : Host.Time.Time;
            Play.winSeconds = (float)Math.Max(0, died - Math.Max(0, _openedAt));
        }
        NewStars.Clear();
        NewRecords.Clear();
        if (Live)
        {
            GoalBook.Judge(Host.Store, level, goals, Play, NewStars, NewRecords);
            RecordReplays.Attach(Host).Beaten(level, NewRecords);
            foreach (int i in NewStars) Host.Log.Info($"Star earned: {level}, \"{goals[i].Text}\"");
        }
        Host.Log.Info($"Goals: {level}, {(Play.won ? "won in " + Play.winSeconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s" : "not won")}, " +
                      $"{Play.money}$, {Play.hits} hits, hardest {Play.HardestSpeed.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} m/s, " +
                      $"drop {Play.drop.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} m, weapons {Play.thrownWeapons}, " +
                      $"goals met {string.Join("", goals.Select(g => g.IsMet(Play) ? '1' : '0'))}");
        Judged?.Invoke(this);
    }
}
