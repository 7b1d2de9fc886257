using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Particles;
using Knockabout.Engine.Scene;

namespace Knockabout.Content.Templates;

/// <summary>
/// The particle effects of the props and hazards. Each removes itself once its particles are gone (the
/// components that spawn them leave that to the effect). Upward effects carry their emitter on a child
/// turned to face up, because they are spawned unturned.
/// </summary>
public static class HazardEffects
{
    /// <summary>Seconds the hydrant's spray plays: as long as the jet lifts.</summary>
    public const float SprayDuration = 6.5f;

    /// <summary>The hydrant's jet: a column of white water shooting up about seven metres, falling back as spray.</summary>
    public static readonly Template WaterSpray = new("WaterSpray", root =>
    {
        Upward(root, new ParticleSystem
        {
            Kind = ParticleKind.Water,
            Looping = false,
            Duration = SprayDuration,
            MaxParticles = 700,
            EmissionRate = 95,
            StartLifetime = new FloatRange(1.0f, 1.5f),
            StartSpeed = new FloatRange(10f, 13f),
            StartSize = new FloatRange(0.12f, 0.3f),
            EndSizeFactor = 2.2f,
            StartColor = new Color(0.86f, 0.93f, 1f, 0.75f),
            GravityModifier = 1f,
            Shape = ParticleShape.Cone,
            ShapeRadius = 0.12f,
            ConeAngle = 7f,
        });
        // From its start: a jet stocked as the level loads still plays its whole time at the break.
        root.AddComponent(new RemoveAfter { Seconds = SprayDuration + 1.6f });
    });

    /// <summary>The gas plate's fire: a roaring column of flame that rises with what it throws, lit from within.</summary>
    public static Template Flames(float seconds) => new("Flames", root =>
    {
        Upward(root, new ParticleSystem
        {
            Kind = ParticleKind.Fire,
            Looping = false,
            Duration = seconds,
            MaxParticles = 600,
            EmissionRate = 110,
            StartLifetime = new FloatRange(0.5f, 0.9f),
            StartSpeed = new FloatRange(6f, 9f),
            StartSize = new FloatRange(0.35f, 0.7f),
            EndSizeFactor = 0.3f,
            StartColor = new Color(1f, 0.55f, 0.12f, 0.85f),
            GravityModifier = -0.4f,
            Shape = ParticleShape.Cone,
            ShapeRadius = 0.45f,
            ConeAngle = 10f,
        });
        Upward(root, new ParticleSystem
        {
            Kind = ParticleKind.Smoke,
            Looping = false,
            Duration = seconds,
            MaxParticles = 200,
            EmissionRate = 25,
            StartLifetime = new FloatRange(1.2f, 2f),
            StartSpeed = new FloatRange(3f, 5f),
            StartSize = new FloatRange(0.5f, 0.9f),
            EndSizeFactor = 2.5f,
            StartColor = new Color(0.2f, 0.18f, 0.16f, 0.45f),
            GravityModifier = -0.2f,
            Shape = ParticleShape.Cone,
            ShapeRadius = 0.5f,
            ConeAngle = 14f,
        }, 1.5f);
        root.AddComponent(new RemoveAfter { Seconds = seconds + 2.2f });
    });

    /// <summary>A splash: a crown of white water thrown up from where something fell in; it removes itself.</summary>
    public static readonly Template Splash = new("Splash", root => SplashCrown(root, kept: false));

    /// <summary>The same splash for a water that keeps its splashes and plays them again: it only switches its effect off when done.</summary>
    public static readonly Template KeptSplash = new("Splash", root => SplashCrown(root, kept: true));

    private static void SplashCrown(SceneObject root, bool kept)
    {
        var p = Upward(root, new ParticleSystem
        {
            Kind = ParticleKind.Water,
            Looping = false,
            Duration = 0.15f,
            MaxParticles = 60,
            EmissionRate = 0,
            StartLifetime = new FloatRange(0.6f, 1.1f),
            StartSpeed = new FloatRange(2.5f, 5.5f),
            StartSize = new FloatRange(0.1f, 0.28f),
            EndSizeFactor = 1.8f,
            StartColor = new Color(0.9f, 0.96f, 1f, 0.85f),
            GravityModifier = 1f,
            Shape = ParticleShape.Cone,
            ShapeRadius = 0.25f,
            ConeAngle = 35f,
            StopAction = kept ? ParticleStopAction.Disable : ParticleStopAction.Destroy,
        });
        p.AddBurst(0f, 40);
        if (!kept) root.Host.Objects.Destroy(root, 1.4f);
    }

    /// <summary>Dust and chips where a prop breaks.</summary>
    public static Template Debris(Color color) => new("BreakDust", root =>
    {
        var p = root.AddComponent(new ParticleSystem
        {
            Kind = ParticleKind.Dust,
            Looping = false,
            Duration = 0.8f,
            MaxParticles = 40,
            EmissionRate = 0,
            StartLifetime = new FloatRange(0.4f, 0.8f),
            StartSpeed = new FloatRange(1.5f, 3.5f),
            StartSize = new FloatRange(0.04f, 0.12f),
            StartColor = color,
            GravityModifier = 0.8f,
            Shape = ParticleShape.Sphere,
            ShapeRadius = 0.3f,
        });
        p.AddBurst(0f, 30);
    });

    private static ParticleSystem Upward(SceneObject root, ParticleSystem system, float height = 0)
    {
        var child = root.Host.Objects.Create(system.Kind.ToString(), root.Transform);
        child.Transform.LocalPosition = new Vector3(0, height, 0);
        child.Transform.LocalRotation = MathUtil.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        return child.AddComponent(system);
    }
}
