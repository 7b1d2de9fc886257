using System.Numerics;
using Knockabout.Engine.Input;

namespace Knockabout.Desktop.Bots;

/// <summary>
/// Plays by itself: whenever <see cref="CanThrow"/> says throwing is open, it clicks at the point
/// <see cref="FindTarget"/> gives (the boss on screen), once every <see cref="Cooldown"/> seconds.
/// With no game to ask, it clicks at the middle of the screen.
/// </summary>
public sealed class AutoplayBot : IInputSource
{
    private readonly Func<double> _clock;
    private double _lastClick = double.NegativeInfinity;
    private bool _releaseNext;
    private Vector2 _pressedAt;

    /// <param name="clock">Seconds of game time; the bot waits its cooldown in it.</param>
    public AutoplayBot(Func<double> clock) => _clock = clock;

    public float Cooldown { get; set; } = 0.6f;

    /// <summary>The screen point to click at, or null when there is nothing to aim at.</summary>
    public Func<InputState, Vector2?> FindTarget { get; set; } = s => s.ScreenSize * 0.5f;

    /// <summary>Whether throwing is open now.</summary>
    public Func<bool> CanThrow { get; set; } = () => true;

    public int Clicks { get; private set; }

    /// <summary>Another source polled before the bot (the real device).</summary>
    public IInputSource? Next { get; set; }

    public void Poll(InputState state, long frame)
    {
        Next?.Poll(state, frame);
        if (_releaseNext)
        {
            // Let go where it pressed, whatever the real mouse did meanwhile: a button clicks only
            // when released over it.
            state.PointerPosition = _pressedAt;
            state.Release(Key.PrimaryPointer);
            _releaseNext = false;
            return;
        }
        double now = _clock();
        if (now - _lastClick < Cooldown || !CanThrow()) return;
        if (FindTarget(state) is not { } p) return;
        _lastClick = now;
        state.PointerPosition = p;
        _pressedAt = p;
        state.Press(Key.PrimaryPointer);
        _releaseNext = true;
        Clicks++;
    }
}
