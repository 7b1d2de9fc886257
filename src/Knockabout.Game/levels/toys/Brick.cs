using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;

namespace Knockabout.Game.Levels.Toys;

/// <summary>
/// Glows <see cref="impactColor"/> while the brick flies (faster than 2 units per second) and fades
/// back to <see cref="stableColor"/> when it slows down, 0.3 s either way. The fade begins afresh every
/// frame from wherever the colour stands; one tween per brick is begun over and over, so a wall of
/// bricks allocates nothing per frame.
/// </summary>
public sealed class Brick : Component
{
    public const float FastSpeed = 2f;
    public const float FadeSeconds = 0.3f;

    public Color stableColor = Color.White;
    public Color impactColor = Color.Red;

    private RigidBody? _body;
    private Material? _material;
    private ValueTween<Color>? _tween;

    /// <summary>The brick's own material (a copy, so that each brick has its own tint).</summary>
    public Material? Material => _material;

    protected override void OnCreated()
    {
        _body = SceneObject.GetComponent<RigidBody>();
        var renderer = SceneObject.GetComponentInChildren<MeshRenderer>();
        if (renderer?.Material is { } shared)
        {
            _material = shared.Clone();
            renderer.Material = _material;
        }
    }

    protected override void OnFrame()
    {
        if (_body is null || _material is null) return;
        // Strictly faster: a brick at exactly 2 units per second is at rest for this purpose.
        var to = _body.Velocity.LengthSquared() > FastSpeed * FastSpeed ? impactColor : stableColor;
        if (_tween is null)
        {
            var m = _material;
            _tween = Host.Tweens.Color(SceneObject, () => m.Color, c => m.Color = c, to, FadeSeconds);
            return;
        }
        Host.Tweens.Restart(_tween.Retarget(to, FadeSeconds));
    }
}
