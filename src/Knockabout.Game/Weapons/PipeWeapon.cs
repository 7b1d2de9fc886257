using System.Numerics;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics.Events;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Weapons;

/// <summary>A thrown pipe: loud as it leaves the hand, it bursts into its effect on the first hard knock and is gone.</summary>
public sealed class PipeWeapon : Component, IContactHandler
{
    public List<AudioClip> sounds = new();
    public List<AudioClip> loughtSounds = new();
    public bool bPlay;
    public float speedToPlay;
    public Template? particleEffect;

    protected override void OnLevelStart() =>
        AudioSource.PlayClipAtPoint(Host, GetLoughtSound(), Transform.Position);

    public void OnContactBegin(in ContactReport contact)
    {
        if (ContactTrigger.Counts(ref bPlay, speedToPlay, contact)) StartPlay();
    }

    // bPlay stays set: the pipe is gone, and no later contact of this step may burst it again.
    public void StartPlay()
    {
        AudioSource.PlayClipAtPoint(Host, GetSound(), Transform.Position);
        if (particleEffect is not null) Host.Objects.Spawn(particleEffect, Transform.Position, Quaternion.Identity);
        Destroy(SceneObject);
    }

    public AudioClip GetSound() => sounds[Host.Random.Range(0, sounds.Count)];

    public AudioClip GetLoughtSound() => loughtSounds[Host.Random.Range(0, loughtSounds.Count)];
}
