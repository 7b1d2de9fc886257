using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics.Events;
using Knockabout.Engine.Scene;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;

namespace Knockabout.Game.Weapons;

/// <summary>
/// A thrown music box: it plays a tune as it leaves the hand and sets the boss dancing (one of two dances
/// through "DanceID"); its first hard knock jingles, and it stays quiet after that.
/// </summary>
public sealed class MusicBoxWeapon : Component, IContactHandler
{
    public SoundPack? sounds;
    public List<AudioClip> music = new();
    public bool bPlay;
    public float speedToPlay;

    protected override void OnLevelStart()
    {
        AudioSource.PlayClipAtPoint(Host, GetLoughtSound(), Transform.Position);
        // Stays chosen until the next music box chooses again: the last one thrown decides.
        BossPawn.Instance?._animator?.SetFloat(BossAnimatorParameters.DanceID, Host.Random.Range(1, 3));
    }

    public void OnContactBegin(in ContactReport contact)
    {
        if (ContactTrigger.Counts(ref bPlay, speedToPlay, contact)) StartPlay();
    }

    // bPlay is never cleared: a music box answers one hard knock only.
    public void StartPlay()
    {
        if (GetSound() is { } clip) AudioSource.PlayClipAtPoint(Host, clip, Transform.Position);
    }

    public AudioClip? GetSound() => sounds?.GetSound(Host.Random, Host.Log);

    public AudioClip GetLoughtSound() => music[Host.Random.Range(0, music.Count)];
}
