using System.Numerics;
using Knockabout.Content.Procedural;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Particles;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Weapons;

namespace Knockabout.Content.Templates;

/// <summary>Short-lived effects spawned where things happen.</summary>
public static class Effects
{
    private static readonly Lazy<Material> ShardMaterial = new(() => Materials.New("PipeShard", new Color(0.5f, 0.33f, 0.22f)));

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

    /// <summary>
    /// A pipe bursting: a puff of rust dust, a spray of grit and a handful of real pieces that fly off and
    /// knock what they meet. It removes itself, pieces and all, once the dust has settled.
    /// </summary>
    public static readonly Template PipeBurst = new("PipeBurst", root =>
    {
        var dust = root.AddComponent(new ParticleSystem
        {
            Kind = ParticleKind.Dust,
            Looping = false,
            Duration = 0.1f,
            MaxParticles = 12,
            EmissionRate = 0,
            StartLifetime = new FloatRange(1.1f, 1.8f),
            StartSpeed = new FloatRange(0.8f, 2f),
            StartSize = new FloatRange(0.4f, 0.6f),
            EndSizeFactor = 2.8f,
            StartColor = new Color(0.55f, 0.45f, 0.38f, 0.8f),
            GravityModifier = -0.03f,
            Shape = ParticleShape.Sphere,
            ShapeRadius = 0.15f,
            StopAction = ParticleStopAction.Destroy,
        });
        dust.AddBurst(0f, 10);
        var grit = root.Host.Objects.Create("Grit", root.Transform).AddComponent(new ParticleSystem
        {
            Kind = ParticleKind.Sparks,
            Looping = false,
            Duration = 0.1f,
            MaxParticles = 20,
            EmissionRate = 0,
            StartLifetime = new FloatRange(0.5f, 1.1f),
            StartSpeed = new FloatRange(3f, 7f),
            StartSize = new FloatRange(0.05f, 0.09f),
            StartColor = new Color(0.35f, 0.24f, 0.17f),
            GravityModifier = 1f,
            Shape = ParticleShape.Sphere,
            ShapeRadius = 0.05f,
        });
        grit.AddBurst(0f, 18);
        var random = root.Host.Random;
        for (int i = 0; i < PipePieces; i++)
        {
            var piece = root.Host.Objects.Create("Piece", root.Transform);
            piece.Transform.LocalPosition = random.InsideUnitSphere() * 0.1f;
            piece.Transform.LocalRotation = random.Rotation();
            var size = new Vector3(random.Range(0.05f, 0.09f), random.Range(0.02f, 0.04f), random.Range(0.12f, 0.25f));
            var look = root.Host.Objects.Create("Look", piece.Transform);
            look.Transform.LocalScale = size;
            var r = look.AddComponent<MeshRenderer>();
            r.Mesh = WeaponModels.Shard.Value;
            r.Material = ShardMaterial.Value;
            piece.AddComponent<BoxCollider>().Size = size;
            var body = piece.AddComponent(new RigidBody { Mass = 0.3f });
            body.Velocity = random.OnUnitSphere() * random.Range(6f, 12f) + new Vector3(0, 2f, 0);
            body.AngularVelocity = random.OnUnitSphere() * 12f;
        }
    });

    // Few, big particles: the lowest quality level draws 64 at once over every system.

    /// <summary>
    /// A fuel can going up: a fireball, flames that burn on the spot for a few seconds, a column of dark
    /// smoke, and a blast that shoves every loose body near it. It removes itself when the smoke is gone.
    /// </summary>
    public static readonly Template FuelCanExplosion = new("FuelCanExplosion", root =>
    {
        root.AddComponent(new ParticleSystem
        {
            Kind = ParticleKind.Smoke,
            Looping = false,
            Duration = FireSeconds,
            MaxParticles = 24,
            EmissionRate = 8,
            StartLifetime = new FloatRange(1.8f, 2.6f),
            StartSpeed = new FloatRange(0.4f, 0.9f),
            StartSize = new FloatRange(0.45f, 0.7f),
            EndSizeFactor = 3f,
            StartColor = new Color(0.3f, 0.29f, 0.28f, 0.85f),
            GravityModifier = -0.18f,
            Shape = ParticleShape.Sphere,
            ShapeRadius = 0.3f,
            StopAction = ParticleStopAction.Destroy,
        });
        var blast = root.Host.Objects.Create("Fireball", root.Transform).AddComponent(new ParticleSystem
        {
            Kind = ParticleKind.Fire,
            Looping = false,
            Duration = 0.1f,
            MaxParticles = 16,
            EmissionRate = 0,
            StartLifetime = new FloatRange(0.3f, 0.5f),
            StartSpeed = new FloatRange(1.2f, 3f),
            StartSize = new FloatRange(0.6f, 0.9f),
            EndSizeFactor = 1.8f,
            StartColor = new Color(1f, 0.62f, 0.15f),
            Shape = ParticleShape.Sphere,
            ShapeRadius = 0.25f,
        });
        blast.AddBurst(0f, 16);
        var flames = root.Host.Objects.Create("Flames", root.Transform);
        // The cone points along +Z: turn it to the sky.
        flames.Transform.LocalRotation = MathUtil.Euler(-90, 0, 0);
        flames.AddComponent(new ParticleSystem
        {
            Kind = ParticleKind.Fire,
            Looping = false,
            Duration = FireSeconds,
            MaxParticles = 24,
            EmissionRate = 30,
            StartLifetime = new FloatRange(0.35f, 0.7f),
            StartSpeed = new FloatRange(0.8f, 1.8f),
            StartSize = new FloatRange(0.3f, 0.5f),
            EndSizeFactor = 0.35f,
            StartColor = new Color(1f, 0.42f, 0.06f),
            GravityModifier = -0.4f,
            Shape = ParticleShape.Cone,
            ShapeRadius = 0.35f,
            ConeAngle = 20,
        });
        root.AddComponent(new ExplosionPush { radius = 3f, power = FuelCanBlast });
    });

    /// <summary>
    /// The pieces a bursting pipe throws and the fuel can's shove at its centre (a velocity change): the pipe's
    /// pieces rattle off him for a while, and the can's blast must send him far enough that its one
    /// throw pays as well as a minute of bricks (bench pacing).
    /// </summary>
    public const int PipePieces = 16;

    public const float FuelCanBlast = 15f;

    /// <summary>How long a fuel can's flames burn where it went up.</summary>
    public const float FireSeconds = 3.5f;
}
