using System.Numerics;
using Knockabout.Engine.Input;

namespace Knockabout.Desktop.Bots;

/// <summary>
/// Plays by itself: whenever <see cref="CanThrow"/> says throwing is open, it clicks at the point
/// <see cref="FindTarget"/> gives (the boss on screen), once every <see cref="Cooldown"/> seconds; while
/// it is closed, it presses the button <see cref="FindMenuButton"/> finds, if any. With no game to ask,
/// it clicks at the middle of the screen.
/// </summary>
public sealed class AutoplayBot : IInputSource
{
    private readonly Func<double> _clock;
    private double _lastClick = double.NegativeInfinity;
    private bool _releaseNext;
    private Vector2 _clickAt;

    /// <param name="clock">Seconds of game time; the bot waits its cooldown in it.</param>
    public AutoplayBot(Func<double> clock) => _clock = clock;

    public float Cooldown { get; set; } = 0.6f;

    /// <summary>The screen point to click at, or null when there is nothing to aim at.</summary>
    public Func<InputState, Vector2?> FindTarget { get; set; } = s => s.ScreenSize * 0.5f;

    /// <summary>Whether throwing is open now.</summary>
    public Func<bool> CanThrow { get; set; } = () => true;

    /// <summary>While throwing is closed: a button that leads back into play (or null), pressed once every <see cref="MenuCooldown"/>.</summary>
    public Func<Vector2?>? FindMenuButton { get; set; }

    /// <summary>Seconds between menu clicks, so windows can finish their animation.</summary>
    public float MenuCooldown { get; set; } = 1.5f;

    public int Clicks { get; private set; }

    /// <summary>Another source polled before the bot (the real device).</summary>
    public IInputSource? Next { get; set; }

    public void Poll(InputState state, long frame)
    {
        Next?.Poll(state, frame);
        if (_releaseNext)
        {
            state.PointerPosition = _clickAt;
            state.Release(Key.PrimaryPointer);
            _releaseNext = false;
            return;
        }
        double now = _clock();
        Vector2? target;
        if (CanThrow())
        {
            if (now - _lastClick < Cooldown) return;
            target = FindTarget(state);
        }
        else
        {
            if (FindMenuButton is null || now - _lastClick < MenuCooldown) return;
            target = FindMenuButton();
        }
        if (target is not { } p) return;
        _lastClick = now;
        _clickAt = p;
        state.PointerPosition = p;
        state.Press(Key.PrimaryPointer);
        _releaseNext = true;
        Clicks++;
    }
}
