using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics.Events;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Sequences;
using Knockabout.Game.Core;

namespace Knockabout.Game.Weapons;

/// <summary>A thrown toilet: it flushes as it leaves the hand and knocks on every hard contact, at most once per <see cref="emitDelay"/>.</summary>
public sealed class ToiletWeapon : Component, IContactHandler
{
    public AudioSource? source;
    public SoundPack? packSound;
    public AudioClip? toiletStartSound;
    public float emitDelay = 0.5f;
    public bool bPlay;
    public float speedToPlay = 3f;

    protected override void OnCreated()
    {
        if (source is not null) SoundObjectSettings.SetSoundObjectParams(source);
    }

    protected override void OnLevelStart()
    {
        if (toiletStartSound is not null) AudioSource.PlayClipAtPoint(Host, toiletStartSound, Transform.Position);
    }

    public void OnContactBegin(in ContactReport contact)
    {
        if (ContactTrigger.Counts(ref bPlay, speedToPlay, contact)) StartSequence(StartPlay());
    }

    private Cooldown? _play;

    /// <summary>Plays a clip, then stays quiet for <see cref="emitDelay"/>; one sequence reused for every knock.</summary>
    public IEnumerator<Wait> StartPlay() => (_play ??= new Cooldown(() => source?.PlayOneShot(GetSound()), () => emitDelay, () => bPlay = false)).Restart();

    public AudioClip? GetSound() => packSound?.GetSound(Host.Random, Host.Log);
}
