using System.Numerics;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics.Events;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Weapons;

/// <summary>A thrown fuel can: on the first hard knock it explodes into its effect and is gone. Any push comes from the effect.</summary>
public sealed class FuelCanWeapon : Component, IContactHandler
{
    public List<AudioClip> explosionSounds = new();
    public bool bPlay;
    public float speedToPlay;
    public Template? particleEffect;

    public void OnContactBegin(in ContactReport contact)
    {
        if (ContactTrigger.Counts(ref bPlay, speedToPlay, contact)) StartPlay();
    }

    public void StartPlay()
    {
        AudioSource.PlayClipAtPoint(Host, GetSound(), Transform.Position, 1f);
        if (particleEffect is not null) Host.Objects.Spawn(particleEffect, Transform.Position, Quaternion.Identity);
        Destroy(SceneObject);
    }

    public AudioClip GetSound() => explosionSounds[Host.Random.Range(0, explosionSounds.Count)];
}
