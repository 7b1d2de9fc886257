using Knockabout.Engine.Audio;
using Knockabout.Engine.Particles;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Boss;

namespace Knockabout.Content.Templates;

/// <summary>What the boss builder made, for the level to wire up.</summary>
public sealed record BossParts(
    ActiveRagdoll Ragdoll,
    BossPawn Pawn,
    RigidBody Pelvis,
    IReadOnlyList<CollisionBroadcaster> Broadcasters,
    BloodEmitter BloodEmitter,
    ParticleSystem BloodParticles,
    AudioSource ImpactSource,
    AudioSource VoiceSource);
