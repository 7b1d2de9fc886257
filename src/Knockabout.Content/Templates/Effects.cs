using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Particles;
using Knockabout.Engine.Scene;

namespace Knockabout.Content.Templates;

/// <summary>Short-lived effects spawned where things happen.</summary>
public static class Effects
{
    /// <summary>A burst of blood at a hard hit; the effect removes itself when its drops are gone.</summary>
    public static readonly Template BloodSpray = new("BloodSpray", root =>
    {
        var p = root.AddComponent(new ParticleSystem
        {
            Kind = ParticleKind.Blood,
            Looping = false,
            Duration = 0.2f,
            MaxParticles = 48,
            StartLifetime = new FloatRange(0.6f, 1.1f),
            StartSpeed = new FloatRange(2f, 4.5f),
            StartSize = new FloatRange(0.04f, 0.09f),
            StartColor = new Color(0.6f, 0.02f, 0.03f),
            GravityModifier = 1f,
            Shape = ParticleShape.Sphere,
            ShapeRadius = 0.08f,
            StopAction = ParticleStopAction.Destroy,
        });
        p.AddBurst(0f, 24);
    });
}
