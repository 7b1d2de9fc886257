/*
 * Carries a directional light's colour, strength and shadow switch, and keeps itself in the host's
 * render world only while enabled, which is where a renderer looks for lights.
 */
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Rendering;

/// <summary>A directional light shining along its object's forward axis.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.9f);

    public float Intensity { get; set; } = 1f;

    public bool Shadows { get; set; } = true;

    protected internal override void OnEnabled() => Host.Render.Add(this);

    protected internal override void OnDisabled() => Host.Render.Remove(this);
}
