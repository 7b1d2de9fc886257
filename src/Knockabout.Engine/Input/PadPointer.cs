using System.Numerics;

namespace Knockabout.Engine.Input;

/// <summary>
/// Moves the pointer from the controller's stick and, in the throwing view, from the arrows: slowly at
/// first, for fine aim, faster the longer it is held. Let go in a menu, the pointer snaps to the nearest
/// button. It runs on the devices' input before a frame is recorded, so a replay gets the pointer it made
/// and never runs this again.
/// </summary>
public sealed class PadPointer
{
    /// <summary>Pixels a second at full lean when a move begins, on a 720-pixel-high screen.</summary>
    public const float StartSpeed = 360f;

    /// <summary>Pixels a second once held for <see cref="RampSeconds"/>.</summary>
    public const float TopSpeed = 1400f;

    public const float RampSeconds = 1f;

    private float _held;
    private bool _stickMoved;

    /// <summary>Where the pointer should go when let go near a point: the nearest button's centre, or null.</summary>
    public Func<Vector2, Vector2?>? Snap { get; set; }

    /// <summary>The pointer is being moved this frame.</summary>
    public bool Moving => _held > 0;

    public void Update(InputState input, float delta)
    {
        var stick = InputActions.StickDirection(input);
        bool leaning = stick != Vector2.Zero;
        if (leaning != input.GetKey(Key.PadStick))
        {
            if (leaning) input.Press(Key.PadStick);
            else input.Release(Key.PadStick);
        }
        var dir = stick;
        if (input.ArrowsAim) dir += InputActions.AimDirection(input);
        if (dir.LengthSquared() > 1f) dir = Vector2.Normalize(dir);
        if (dir != Vector2.Zero)
        {
            _held += delta;
            if (leaning) _stickMoved = true;
            float ramp = MathF.Min(_held / RampSeconds, 1f);
            float speed = (StartSpeed + (TopSpeed - StartSpeed) * ramp) * MathF.Max(input.ScreenSize.Y, 1f) / 720f;
            var p = input.PointerPosition + dir * speed * delta;
            input.PointerPosition = Vector2.Clamp(p, Vector2.Zero, Vector2.Max(input.ScreenSize - Vector2.One, Vector2.Zero));
            return;
        }
        if (_held > 0 && _stickMoved && !input.ArrowsAim && Snap?.Invoke(input.PointerPosition) is { } snapped)
            input.PointerPosition = snapped;
        _held = 0;
        _stickMoved = false;
    }
}
