using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;

namespace Knockabout.Game.Toys;

/// <summary>
/// Glows <see cref="impactColor"/> while the brick flies (faster than 2 units per second) and fades
/// back to <see cref="stableColor"/> when it slows down, 0.3 s either way. The fade begins afresh every
/// frame from wherever the colour stands; one tween per brick is begun over and over, so a wall of
/// bricks allocates nothing per frame. A brick at rest in its stable colour draws with the template's
/// shared material (so a standing wall is drawn in one batch); only a tinted brick uses its own copy.
/// </summary>
public sealed class Brick : Component
{
    public const float FastSpeed = 2f;
    public const float FadeSeconds = 0.3f;

    // Closer than this in every channel is the stable colour itself (well under one step of 8-bit colour).
    private const float Settled = 1f / 1024f;

    public Color stableColor = Color.White;
    public Color impactColor = Color.Red;

    private RigidBody? _body;
    private MeshRenderer? _renderer;
    private Material? _shared;
    private Material? _own;
    private ValueTween<Color>? _tween;

    /// <summary>The material the brick is drawn with now: the shared one at rest, its own while tinted.</summary>
    public Material? Material => _renderer?.Material;

    /// <summary>The brick is drawn with its own material (it is, or has just been, tinted).</summary>
    public bool IsTinted => _own is not null && ReferenceEquals(_renderer?.Material, _own);

    protected override void OnCreated()
    {
        _body = SceneObject.GetComponent<RigidBody>();
        _renderer = SceneObject.GetComponentInChildren<MeshRenderer>();
        _shared = _renderer?.Material;
        if (_shared is null) return;
        var own = _own = _shared.Clone();
        // Made now, queued only when first begun: the first knock of a wall allocates nothing either.
        _tween = new ValueTween<Color>(SceneObject, () => own.Color, c => own.Color = c, stableColor, FadeSeconds, Lerps.Color);
    }

    protected override void OnFrame()
    {
        if (_body is null || _renderer is null || _shared is null || _own is null || _tween is null) return;
        // Strictly faster: a brick at exactly 2 units per second is at rest for this purpose.
        var to = _body.Velocity.LengthSquared() > FastSpeed * FastSpeed ? impactColor : stableColor;
        if (!IsTinted)
        {
            // Fading the shared colour to itself would change nothing.
            if (to == stableColor && _shared.Color == stableColor) return;
            _own.Color = _shared.Color;
            _renderer.Material = _own;
        }
        else if (to == stableColor && _shared.Color == stableColor && Near(_own.Color, stableColor))
        {
            _own.Color = stableColor;
            _renderer.Material = _shared;
            _tween.Kill();
            return;
        }
        Host.Tweens.Restart(_tween.Retarget(to, FadeSeconds));
    }

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < Settled && MathF.Abs(a.G - b.G) < Settled && MathF.Abs(a.B - b.B) < Settled && MathF.Abs(a.A - b.A) < Settled;
}
