using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// A flat picture in the world at its object's position: a texture (or plain colour) of
/// <see cref="Size"/> world units. A billboard always faces the camera; otherwise it lies in its object's
/// X–Y plane, facing along the object's forward axis. Listed in <see cref="SpriteWorld"/> while enabled.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Texture2D? Texture { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units, before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Turned to face the camera every frame.</summary>
    public bool Billboard { get; set; } = true;

    /// <summary>Sprites draw after the opaque scene, lowest order first, then farthest first within an order.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Size in world units after the object's scale.</summary>
    public Vector2 WorldSize
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y));
        }
    }

    protected internal override void OnEnabled() => Host.GetSystem<SpriteWorld>().Add(this);

    protected internal override void OnDisabled() => Host.TryGetSystem<SpriteWorld>()?.Remove(this);
}
