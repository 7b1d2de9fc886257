using System.Globalization;
using Knockabout.Engine;
using Knockabout.Engine.Physics;
using Knockabout.Game.Core;

namespace Knockabout.Desktop.Benchmarking;

/// <summary>
/// What a long headless run is judged by, said in one line at its end: the plays it finished and how
/// they ended, the money earned, the longest play (a play that never ends shows here), and the bodies:
/// the lowest any of them got (and which one), and how many were ever seen at a position that is not a
/// number. Bodies are looked at twice a second of game time, so it costs the run next to nothing.
/// </summary>
public sealed class HeadlessWatch
{
    private const int EveryFrames = 30;

    private readonly int _falls, _lethalFalls, _money;
    private readonly List<RigidBody> _bodies = new();
    private long _frames;
    private float _lowest = float.PositiveInfinity;
    private string _lowestName = "";
    private double _lowestAt;
    private int _notFinite;
    private int _lastFalls;
    private double _playStarted, _longestPlay, _unfinished;
    private string? _firstNotFinite;
    // Every frame that paid, by its number and the money after it: two runs that differ by one grazing hit differ here.
    private int _lastMoney, _paidFrames;
    private ulong _trail = 14695981039346656037UL;

    public HeadlessWatch()
    {
        _falls = BossGame.falls;
        _lethalFalls = BossGame.lethalFalls;
        _money = BossGame.moneyCount;
        _lastFalls = _falls;
        _lastMoney = _money;
    }

    public void AfterFrame(GameHost host)
    {
        double now = host.Time.Time;
        if (BossGame.falls != _lastFalls)
        {
            _lastFalls = BossGame.falls;
            _longestPlay = Math.Max(_longestPlay, now - _playStarted);
            _playStarted = now;
        }
        // The play under way counts too: one that never ends is the longest.
        _unfinished = now - _playStarted;
        int money = BossGame.moneyCount;
        if (money != _lastMoney)
        {
            _lastMoney = money;
            _paidFrames++;
            _trail = Mix(Mix(_trail, (ulong)_frames), (ulong)(uint)money);
        }
        if (_frames++ % EveryFrames != 0) return;
        host.Objects.FindAll(_bodies);
        foreach (var body in _bodies)
        {
            var p = body.Transform.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                _notFinite++;
                _firstNotFinite ??= string.Create(CultureInfo.InvariantCulture, $"{body.SceneObject.Name} at {host.Time.Time:0.0} s");
                continue;
            }
            if (p.Y < _lowest) (_lowest, _lowestName, _lowestAt) = (p.Y, body.SceneObject.Name, host.Time.Time);
        }
    }

    private static ulong Mix(ulong hash, ulong value)
    {
        for (int i = 0; i < 8; i++, value >>= 8) hash = (hash ^ (value & 0xff)) * 1099511628211UL;
        return hash;
    }

    /// <summary>"Plays: 18 (10 MISSION COMPLETE, 8 MISSION FAILED), money +28671 (1593 a play), longest play 41 s (the last, unfinished: 3 s); lowest body y -0.48 (Brick at 312.0 s); bodies at a position that is not a number: 0; money paid on 512 frames (trail 3f1c0a9e5b7d2468)".</summary>
    public string Summary()
    {
        int plays = BossGame.falls - _falls, deaths = BossGame.lethalFalls - _lethalFalls, money = BossGame.moneyCount - _money;
        string lowest = float.IsFinite(_lowest) ? string.Create(CultureInfo.InvariantCulture, $"{_lowest:0.00} ({_lowestName} at {_lowestAt:0.0} s)") : "none seen";
        string nan = _firstNotFinite is null ? "0" : string.Create(CultureInfo.InvariantCulture, $"{_notFinite} (first: {_firstNotFinite})");
        return string.Create(CultureInfo.InvariantCulture, $"Plays: {plays} ({deaths} MISSION COMPLETE, {plays - deaths} MISSION FAILED), money {money:+0;-0;0}" +
               $" ({(plays > 0 ? money / plays : 0)} a play), longest play {_longestPlay:0} s (the last, unfinished: {_unfinished:0} s); lowest body y {lowest}; bodies at a position that is not a number: {nan}" +
               $"; money paid on {_paidFrames} frames (trail {_trail:x16})");
    }
}
