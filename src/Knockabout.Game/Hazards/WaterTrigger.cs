using System.Numerics;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Particles;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Physics.Events;
using Knockabout.Engine.Scene;
using Knockabout.Game.Core;
using Knockabout.Game.Props;

namespace Knockabout.Game.Hazards;

/// <summary>Water that splashes: every collider with a rigid body of its own that falls in gets a splash sound and a splash effect.</summary>
public sealed class WaterTrigger : Component, ITriggerHandler
{
    public SoundPack? packSound;
    public Template? particle;
    public AudioSource? source;

    /// <summary>
    /// Splashes kept and played again instead of a new copy each time (0: a new copy of <see cref="particle"/>
    /// for every splash). A kept splash's effect must switch itself off when done
    /// (<see cref="ParticleStopAction.Disable"/>), not remove itself. The oldest is taken when all are in use.
    /// </summary>
    public int poolSize;

    private SceneObject?[]? _kept;
    private ParticleSystem?[]? _keptEffects;
    private int _nextKept;

    // The kept splashes are made with the level, switched off until their first use, so a splash in play
    // builds nothing (a copy and its particles' buffer, 6 KB, were made by each of the first splashes of a play).
    protected override void OnLevelStart()
    {
        if (poolSize <= 0 || particle is null) return;
        _kept = new SceneObject?[poolSize];
        _keptEffects = new ParticleSystem?[poolSize];
        for (int i = 0; i < poolSize; i++)
        {
            var kept = Host.Objects.Spawn(particle, Transform.Position, Quaternion.Identity);
            var effect = kept.GetComponentInChildren<ParticleSystem>();
            effect?.Stop(clear: true);
            effect?.SceneObject.SetActive(false);
            (_kept[i], _keptEffects[i]) = (kept, effect);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (Struck.OwnBody(other) is null) return;
        if (source is not null && packSound is { sounds.Count: > 0 }) source.PlayOneShot(GetSound());
        if (particle is not null) Splash(other.Transform.Position);
    }

    private void Splash(Vector3 at)
    {
        if (poolSize <= 0)
        {
            Host.Objects.Spawn(particle!, at, Quaternion.Identity);
            return;
        }
        _kept ??= new SceneObject?[poolSize];
        _keptEffects ??= new ParticleSystem?[poolSize];
        int i = _nextKept;
        _nextKept = (_nextKept + 1) % _kept.Length;
        if (_kept[i] is not { IsAlive: true } kept)
        {
            // The first use of this place: a copy of its own, kept from now on.
            _kept[i] = kept = Host.Objects.Spawn(particle!, at, Quaternion.Identity);
            _keptEffects[i] = kept.GetComponentInChildren<ParticleSystem>();
            return;
        }
        var effect = _keptEffects[i];
        effect?.Stop(clear: true);
        kept.Transform.Position = at;
        effect?.SceneObject.SetActive(true);
        effect?.Play();
    }

    public AudioClip? GetSound() => packSound?.GetSound(Host.Random, Host.Log);
}
