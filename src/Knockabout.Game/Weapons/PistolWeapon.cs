using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Events;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Sequences;

namespace Knockabout.Game.Weapons;

/// <summary>
/// A thrown pistol that goes off on every hard knock: it kicks back, bangs and flashes at the muzzle,
/// then re-arms 0.1 s + <see cref="emitDelay"/> after the shot.
/// </summary>
public sealed class PistolWeapon : Component, IContactHandler
{
    public const float FlashSeconds = 0.1f;

    public AudioSource? source;
    public List<AudioClip> sounds = new();
    public float emitDelay = 0.5f;
    public bool bPlay;
    public float speedToPlay;
    public SceneObject? flash;
    public float power;

    private RigidBody? _body;

    protected override void OnCreated() => _body = SceneObject.GetComponent<RigidBody>();

    public void OnContactBegin(in ContactReport contact)
    {
        if (ContactTrigger.Counts(ref bPlay, speedToPlay, contact)) StartSequence(StartPlay());
    }

    private Cooldown? _play;

    /// <summary>The shot: kick, bang and flash, the flash out after <see cref="FlashSeconds"/>, quiet for <see cref="emitDelay"/> more; one sequence reused for every shot.</summary>
    public IEnumerator<Wait> StartPlay() => (_play ??= new Cooldown(Shoot, () => FlashSeconds, () => flash?.SetActive(false), () => emitDelay, () => bPlay = false)).Restart();

    private void Shoot()
    {
        // The backward direction in world axes, handed over as if it were local: the kick comes out
        // skewed for a turned pistol, which is how this pistol has always kicked.
        _body?.AddRelativeForce(-Transform.Forward * power, ForceMode.Force);
        source?.PlayOneShot(GetSound());
        flash?.SetActive(true);
    }

    public AudioClip GetSound() => sounds[Host.Random.Range(0, sounds.Count)];
}
