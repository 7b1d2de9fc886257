using Knockabout.Engine.Animation;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Sequences;
using Knockabout.Game.Core;

namespace Knockabout.Game.Boss;

/// <summary>
/// The boss: his health and state, the damage his body parts report through "OnHit", his death (at
/// zero health or on "KillPawn"), his fall, and his reactions: blood sprays, blood stages on his skin,
/// hit and hurt sounds that do not pile up, and a scream when he starts to fall.
/// Health is in the unit of hit strength, a squared speed, and may go below zero.
/// </summary>
public sealed class BossPawn : SceneSingleton<BossPawn>
{
    /// <summary>How long a hit or hurt sound keeps others of its kind from starting.</summary>
    public const float SoundGuardSeconds = 0.2f;

    /// <summary>The puppet whose collision impulses <see cref="OnCollisionImpulse"/> hears.</summary>
    public ActiveRagdoll? puppet;

    /// <summary>The puppet's fall behaviour; the puppet falls by itself here, so this is only kept for content.</summary>
    public ActiveRagdoll? puppetFall;

    /// <summary>Killed by <see cref="Die"/>.</summary>
    public ActiveRagdoll? ragdollController;

    public float minCollisionImpulse = 1f;
    public float health;
    public BOSS_STATE currentState = BOSS_STATE.ALIVE;
    public RigidBody? pelvis;
    public float maxHealth;
    public AudioSource? impactSource;
    public AudioSource? voiceSource;
    public AudioClip? fallScream;
    public List<AudioClip> fallScreams = new();
    public List<AudioClip> hitSounds = new();
    public List<AudioClip> hurtSounds = new();
    public Template? bloodParticle;
    public float speedForBloodSpray;
    public bool isImpactPlaying;
    public bool isVoiceSoundPlaying;
    public Material? bossMaterial;

    /// <summary>Four blood stages, light to heavy.</summary>
    public List<Texture2D> bloodTextures = new();

    public Animator? _animator;
    public float lastImpulse;

    /// <summary>Blood sprays spawned and not yet known to be gone.</summary>
    public List<SceneObject> bloods = new();

    // Sprays that have played out, kept switched off to be placed and played again: a hard hit then
    // costs no new objects. Each is taken back only once its last drop has gone.
    private readonly List<SceneObject> _idleBloods = new();

    public int bloodsCount = 10;

    /// <summary>He has started to fall.</summary>
    public bool falled;

    private Action<MuscleCollision, float>? _impulseHandler;
    private ActiveRagdoll? _listenedPuppet;

    protected override void OnCreated()
    {
        if (puppet is not null)
        {
            _impulseHandler = OnCollisionImpulse;
            _listenedPuppet = puppet;
            puppet.CollisionImpulse += _impulseHandler;
        }
        _animator?.SetFloat(BossAnimatorParameters.FallAnimID, Host.Random.Range(0, 3));
        BloodTextureCalculator();
    }

    protected override void OnLevelStart()
    {
        var hub = NotificationsManager.Instance;
        hub.AddListener(this, Notifications.OnHit);
        hub.AddListener(this, Notifications.KillPawn);
        WarmBloodSprays();
    }

    // The level's sprays are made with it, switched off, so no hit of the play has to make one.
    private void WarmBloodSprays()
    {
        if (bloodParticle is null) return;
        while (_idleBloods.Count < bloodsCount)
        {
            var spray = SpawnBloodSpray(Transform.Position);
            spray.SetActive(false);
            spray.GetComponent<Knockabout.Engine.Particles.ParticleSystem>()?.Clear();
            _idleBloods.Add(spray);
        }
    }

    protected override void OnDestroyed()
    {
        if (_listenedPuppet is not null && _impulseHandler is not null) _listenedPuppet.CollisionImpulse -= _impulseHandler;
        _listenedPuppet = null;
        base.OnDestroyed();
    }

    public void OnHit(CollisionBroadcaster comp)
    {
        ClearBloods();
        if (comp.speed > speedForBloodSpray && bloods.Count < bloodsCount && bloodParticle is not null &&
            PlayerSettings.Of(Host).Blood != BloodAmount.Off)
            bloods.Add(TakeBloodSpray(comp.Transform.Position));
        PlaySoundFX();
        // Before the loss: the skin shows the health the hit found.
        BloodTextureCalculator();
        health -= comp.speed;
        if (health <= 0) Die();
    }

    /// <summary>
    /// "KillPawn": he dies at once, whatever his health. The sender (a knife zone, the island's sea) is kept
    /// as <see cref="killedBy"/>, so the result can say why a mission with his health left failed.
    /// </summary>
    public void KillPawn(Component? sender)
    {
        killedBy ??= sender;
        Die();
    }

    /// <summary>What killed him outright through "KillPawn" in this play (the first to), or null.</summary>
    public Component? killedBy;

    public void Die()
    {
        currentState = BOSS_STATE.DEATH;
        if (ragdollController is null) return;
        // Killing a dead puppet does nothing; the muscles are switched off again all the same.
        ragdollController.Kill(DeathSettings.Default);
        ragdollController.MuscleWeight = 0f;
    }

    /// <summary>Hears the puppet's collision impulses: remembers the last one that counts, and dies again while out of health.</summary>
    public void OnCollisionImpulse(MuscleCollision m, float impulse)
    {
        if (!(impulse >= minCollisionImpulse)) return;
        lastImpulse = impulse;
        if (health <= 0) Die();
    }

    public void OnFallingDown()
    {
        BossGame.bCanShoot = false;
        Host.Log.Info("FALLING DOWN");
        falled = true;
        var scream = GetFallScreamSound();
        if (scream is not null) voiceSource?.PlayOneShot(scream);
    }

    /// <summary>Forgets the blood sprays that have gone; those that have played out are kept to be used again.</summary>
    public void ClearBloods()
    {
        for (int i = bloods.Count - 1; i >= 0; i--)
        {
            var b = bloods[i];
            if (b is { IsAlive: true, ActiveSelf: true }) continue;
            bloods.RemoveAt(i);
            if (b is { IsAlive: true }) _idleBloods.Add(b);
        }
    }

    private SceneObject TakeBloodSpray(System.Numerics.Vector3 at)
    {
        while (_idleBloods.Count > 0)
        {
            var idle = _idleBloods[^1];
            _idleBloods.RemoveAt(_idleBloods.Count - 1);
            if (!idle.IsAlive) continue;
            idle.Transform.SetPositionAndRotation(at, System.Numerics.Quaternion.Identity);
            // Switched on again it plays from the start of its cycle (nothing is left of the last burst).
            idle.GetComponent<Knockabout.Engine.Particles.ParticleSystem>()?.Clear();
            idle.SetActive(true);
            return idle;
        }
        return SpawnBloodSpray(at);
    }

    private SceneObject SpawnBloodSpray(System.Numerics.Vector3 at)
    {
        var spray = Host.Objects.Spawn(bloodParticle!, at, System.Numerics.Quaternion.Identity);
        // It switches itself off when played out, instead of destroying itself, so it can be taken again.
        var particles = spray.GetComponent<Knockabout.Engine.Particles.ParticleSystem>();
        if (particles is { StopAction: Knockabout.Engine.Particles.ParticleStopAction.Destroy })
            particles.StopAction = Knockabout.Engine.Particles.ParticleStopAction.Disable;
        return spray;
    }

    /// <summary>Starts the hit sound, and the hurt voice unless he is dead, each unless one of its kind is still guarded.</summary>
    public void PlaySoundFX()
    {
        if (!isImpactPlaying) StartSequence(PlayImpactSound());
        if (currentState != BOSS_STATE.DEATH && !isVoiceSoundPlaying) StartSequence(PlayVoiceSound());
    }

    /// <summary>Shows the blood stage of the present health fraction; outside [0, 1] the last stage stays.</summary>
    public void BloodTextureCalculator()
    {
        float f = health / maxHealth;
        // Both bounds belong to each stage; at a shared bound the bloodier stage is set last and stays.
        if (f >= 0.75f && f <= 1f) SetBloodStage(0);
        if (f >= 0.5f && f <= 0.75f) SetBloodStage(1);
        if (f >= 0.25f && f <= 0.5f) SetBloodStage(2);
        if (f >= 0f && f <= 0.25f) SetBloodStage(3);
    }

    /// <summary>A random clip of <see cref="hitSounds"/>; null (and an error line) when the level gave none.</summary>
    public AudioClip? GetHitSound() => Pick(hitSounds, nameof(hitSounds));

    public AudioClip? GetHurtSound() => Pick(hurtSounds, nameof(hurtSounds));

    public AudioClip? GetFallScreamSound() => Pick(fallScreams, nameof(fallScreams));

    /// <summary>
    /// Plays a hit sound and keeps others from starting for <see cref="SoundGuardSeconds"/>. The sequence is
    /// kept and started again once it has run out, so a hit costs no allocation.
    /// </summary>
    public IEnumerator<Wait> PlayImpactSound() => Reuse(ref _impactGuard, voice: false);

    /// <summary>Plays a hurt voice and keeps others from starting for <see cref="SoundGuardSeconds"/>; reused as <see cref="PlayImpactSound"/>.</summary>
    public IEnumerator<Wait> PlayVoiceSound() => Reuse(ref _voiceGuard, voice: true);

    private SoundGuard? _impactGuard, _voiceGuard;

    private SoundGuard Reuse(ref SoundGuard? kept, bool voice)
    {
        // One still waiting (its sequence stopped, or the flag cleared by hand) is left alone.
        if (kept is not { Finished: true }) return kept = new SoundGuard(this, voice);
        kept.Restart();
        return kept;
    }

    private void BeginSound(bool voice)
    {
        if (voice) isVoiceSoundPlaying = true;
        else isImpactPlaying = true;
        var clip = voice ? GetHurtSound() : GetHitSound();
        if (clip is not null) (voice ? voiceSource : impactSource)?.PlayOneShot(clip);
    }

    private void EndSound(bool voice)
    {
        if (voice) isVoiceSoundPlaying = false;
        else isImpactPlaying = false;
    }

    /// <summary>The steps of <see cref="PlayImpactSound"/> or <see cref="PlayVoiceSound"/>: a sequence that can be started again once it has ended.</summary>
    private sealed class SoundGuard(BossPawn pawn, bool voice) : IEnumerator<Wait>
    {
        private int _step;

        public bool Finished => _step == 2;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public void Restart() => _step = 0;

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    pawn.BeginSound(voice);
                    Current = Wait.ForSeconds(SoundGuardSeconds);
                    _step = 1;
                    return true;
                case 1:
                    pawn.EndSound(voice);
                    _step = 2;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => _step = 0;

        public void Dispose() { }
    }

    private void SetBloodStage(int stage)
    {
        // Less blood: the suit stays clean, or never more than lightly stained.
        stage = PlayerSettings.Of(Host).Blood switch
        {
            BloodAmount.Off => 0,
            BloodAmount.Mild => Math.Min(stage, 1),
            _ => stage,
        };
        if (bossMaterial is null || stage >= bloodTextures.Count) return;
        var texture = bloodTextures[stage];
        bossMaterial.SetTexture(Material.DetailMaskSlot, texture);
        bossMaterial.SetTexture(Material.DetailAlbedoSlot, texture);
    }

    private AudioClip? Pick(List<AudioClip> clips, string what)
    {
        if (clips.Count > 0) return clips[Host.Random.Range(0, clips.Count)];
        // A content fault; the hit itself still counts.
        Host.Log.Error($"{SceneObject.Name}: BossPawn.{what} is empty; the level must give at least one clip");
        return null;
    }
}
