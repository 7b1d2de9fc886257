using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Physics.Events;
using Knockabout.Engine.Scene;
using Knockabout.Game.Core;
using Knockabout.Game.Levels.Props;

namespace Knockabout.Game.Levels.Hazards;

/// <summary>Water that splashes: every collider with a rigid body of its own that falls in gets a splash sound and a splash effect.</summary>
public sealed class WaterTrigger : Component, ITriggerHandler
{
    public SoundPack? packSound;
    public Template? particle;
    public AudioSource? source;

    public void OnTriggerEnter(Collider other)
    {
        if (Struck.OwnBody(other) is null) return;
        if (source is not null && packSound is { sounds.Count: > 0 }) source.PlayOneShot(GetSound());
        if (particle is not null) Host.Objects.Spawn(particle, other.Transform.Position, System.Numerics.Quaternion.Identity);
    }

    public AudioClip? GetSound() => packSound?.GetSound();
}
