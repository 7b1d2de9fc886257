/*
 * Runs a game host with one small scene in which the boss and the parts of the game that react to
 * him are wired together in code. The constructor registers Build as scene 1 and starts it; Build
 * fills the properties as the scene loads, so they are null until then. A test acts on him with
 * Throw or Shove, advances time with Run, and reads the outcome from the properties, the log count
 * in Posts or the null audio device.
 */
using System.Numerics;
using B = Knockabout.Engine.Animation.HumanBone;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Particles;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Engine;
using Knockabout.Game.Boss;
using Knockabout.TestSupport;

namespace Knockabout.Game.Tests.Boss;

/// <summary>
/// The physical boss, as a level assembles him: ground, a 6 m ledge (6 x 6 m on top) with the boss
/// standing 1 m from its front edge, a hit broadcaster on every body part, the pawn on the pelvis (so
/// his position is the body's), the cash manager and its label, the blood emitter, the health bar, a
/// fall trigger where he stands and a rest detector on the pelvis.
/// </summary>
internal sealed class BossFixture
{
    /// <summary>
    /// The ledge's size, the standing point and PelvisHeight all derive from this, so changing it
    /// moves them together.
    /// </summary>
    public const float LedgeTop = 6f;

    // The designer values a level gives him.
    public const float Health = 1000f;
    public const float PartMinVelocity = 6f;
    public const float DmgToCashMulti = 0.1f;
    public const int MaxCashPerHit = 50;
    public const float SpeedForBloodSpray = 40f;
    public const float TimeToStop = 2f;
    public const float FallDistance = 2f;

    /// <summary>
    /// The ledge is centred on the origin and 6 m deep, so its front edge is at z = 3 and z = 2
    /// leaves 1 m.
    /// </summary>
    public static readonly Vector3 StandAt = new(0, LedgeTop, 2f);

    public BossFixture(ulong seed = 1, float health = Health)
    {
        Host = new GameHost(new HostOptions { Seed = seed });
        // Registered before Start, which asks for the scene by its number; the lambda carries the
        // chosen health into Build.
        Host.Scenes.Register(1, "BossFixture", h => Build(h, health));
        Host.Start(1);
    }

    public GameHost Host { get; }
    public ActiveRagdoll Ragdoll { get; private set; } = null!;
    public BossPawn Pawn { get; private set; } = null!;
    public CashManager Cash { get; private set; } = null!;
    public Text CashLabel { get; private set; } = null!;
    public BloodEmitter Blood { get; private set; } = null!;
    public HealthBarController HealthBar { get; private set; } = null!;
    public FallTrigger Fall { get; private set; } = null!;
    public BossStatusDetector Rest { get; private set; } = null!;
    /// <summary>
    /// Filled in the order of Ragdoll.Parts, so the same index means the same body part. Build only
    /// adds, so loading the scene twice in one fixture would append a second set.
    /// </summary>
    public List<CollisionBroadcaster> Broadcasters { get; } = new();

    public NullAudioDevice Audio => Host.GetSystem<AudioSystem>().NullDevice!;

    /// <summary>Pelvis height above the ledge.</summary>
    public float PelvisHeight => Ragdoll.Pelvis.WorldCenterOfMass.Y - LedgeTop;

    /// <summary>
    /// Counts from the host's log, so the number covers the whole run and not just the time since
    /// the last check.
    /// </summary>
    public int Posts(string name) => Host.MemoryLog!.Count("Notification-" + name);

    /// <summary>
    /// Takes a frame as 1/60 s and rounds to whole frames: 0.25 s is 15 frames, and half a frame or
    /// less runs none.
    /// </summary>
    public void Run(float seconds) => Host.RunFrames((int)MathF.Round(seconds * 60));

    /// <summary>Throws a ball at his chest from 1.5 m in front (or behind, toward the edge).</summary>
    public RigidBody Throw(float mass, float speed, bool fromBehind = false, float radius = 0.12f)
    {
        // Read at the moment of the call, so the ball is aimed at where the chest is now and does
        // not follow him afterwards.
        var target = Ragdoll.Chest.WorldCenterOfMass;
        var o = Host.Objects.Create("Ball");
        // Flips both the start and the direction: from the front the ball starts at +1.5 and flies
        // toward -z, from behind it starts at -1.5 and flies toward +z, where the near edge is.
        float side = fromBehind ? -1f : 1f;
        o.Transform.Position = target + new Vector3(0, 0, 1.5f * side);
        o.AddComponent<SphereCollider>().Radius = radius;
        var b = o.AddComponent<RigidBody>();
        b.Mass = mass;
        // Without gravity the ball keeps its height and meets the chest at the speed given.
        b.UseGravity = false;
        // At 30 m/s a ball covers 0.5 m in 1/60 s, twice its default diameter of 0.24 m, and could
        // pass through a part between two steps.
        b.ContinuousCollision = true;
        b.Velocity = new Vector3(0, 0, -speed * side);
        return b;
    }

    /// <summary>Shoves every part of him at once, as a blast would.</summary>
    public void Shove(Vector3 velocityChange)
    {
        // A velocity change ignores mass, so light and heavy parts gain the same speed and the
        // body moves off as one.
        foreach (var part in Ragdoll.Parts) part.Body.AddForce(velocityChange, ForceMode.VelocityChange);
    }

    private void Build(GameHost h, float health)
    {
        var ground = h.Objects.Create("Ground");
        // A box is centred on its object: 1 m thick at -0.5 puts the top of the ground at y = 0.
        // The ledge, centred at half its height, likewise spans 0 to LedgeTop.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        var ledge = h.Objects.Create("Ledge");
        ledge.Transform.Position = new Vector3(0, LedgeTop / 2, 0);
        ledge.AddComponent<BoxCollider>().Size = new Vector3(6, LedgeTop, 6);

        var root = h.Objects.Create("Boss");
        root.Transform.Position = StandAt;
        // Has to come first, as the pawn, sounds, health bar, fall trigger and rest detector all
        // hang on its bodies.
        Ragdoll = RagdollBuilder.Build(root, null, Controller());
        foreach (var part in Ragdoll.Parts)
        {
            var b = part.SceneObject.AddComponent<CollisionBroadcaster>();
            b.minVelocity = PartMinVelocity;
            Broadcasters.Add(b);
        }

        var pelvis = Ragdoll.Pelvis.SceneObject;
        var chest = Ragdoll.Chest.SceneObject;
        var head = Ragdoll.GetBody(B.Head).SceneObject;
        Pawn = pelvis.AddComponent<BossPawn>();
        // One ragdoll object fills all three roles the pawn asks for.
        Pawn.puppet = Ragdoll;
        Pawn.puppetFall = Ragdoll;
        Pawn.ragdollController = Ragdoll;
        Pawn.pelvis = Ragdoll.Pelvis;
        // Current and maximum health get the same value, so he starts at full health whatever the
        // test passes.
        Pawn.health = health;
        Pawn.maxHealth = health;
        Pawn._animator = root.GetComponent<Animator>();
        // With PlayOnAwake off, a source makes no sound by itself, so what the audio device notes
        // comes from the game's own calls.
        Pawn.impactSource = chest.AddComponent(new AudioSource { PlayOnAwake = false });
        Pawn.voiceSource = head.AddComponent(new AudioSource { PlayOnAwake = false });
        // Silent clips with real lengths, so code that depends on how long a sound lasts still has
        // something to go by.
        Pawn.hitSounds.Add(AudioClip.Silence("hit", 0.3f));
        Pawn.hurtSounds.Add(AudioClip.Silence("hurt", 0.4f));
        Pawn.fallScreams.Add(AudioClip.Silence("scream", 1.5f));
        Pawn.bossMaterial = new Material("BossSkin", Engine.Mathematics.Color.White);
        Pawn.bloodTextures = Enumerable.Range(1, 4).Select(i => new Texture2D($"blood{i}", 4, 4)).ToList();
        // Each spray made from the template carries GoneAfter, so sprays do not pile up in the
        // scene during a long run.
        Pawn.bloodParticle = new Template("BloodSpray", o => o.AddComponent<GoneAfter>().seconds = 1f);
        Pawn.speedForBloodSpray = SpeedForBloodSpray;

        var canvas = h.Objects.Create("Canvas");
        var cashUi = h.Objects.Create("Cash", canvas.Transform);
        CashLabel = cashUi.AddComponent<Text>();
        var ui = cashUi.AddComponent<CashUI>();
        ui.cashAmount = CashLabel;
        Cash = h.Objects.Create("CashManager").AddComponent<CashManager>();
        Cash.ui = ui;
        Cash.dmgToCashMulti = DmgToCashMulti;
        Cash.maxCashPerHit = MaxCashPerHit;

        var blood = h.Objects.Create("BloodEmitter");
        Blood = blood.AddComponent<BloodEmitter>();
        Blood.particles = blood.AddComponent(new ParticleSystem { PlayOnAwake = false, Looping = false, MaxParticles = 256, StartLifetime = 0.8f });

        var bar = h.Objects.Create("HealthBar", canvas.Transform);
        HealthBar = bar.AddComponent<HealthBarController>();
        HealthBar.pawn = Pawn;
        HealthBar.bar = h.Objects.Create("Bar", bar.Transform).AddComponent<Image>();
        HealthBar.SlowEffect = h.Objects.Create("Slow", bar.Transform).AddComponent<Image>();
        HealthBar.fadeSpeed = 2f;

        var fall = h.Objects.Create("FallTrigger");
        // Takes the pelvis position once. The trigger has no parent, so it is not carried along
        // when he moves.
        fall.Transform.Position = Ragdoll.Pelvis.Transform.Position;
        Fall = fall.AddComponent<FallTrigger>();
        Fall.body = Pawn;
        Fall.distance = FallDistance;

        Rest = pelvis.AddComponent<BossStatusDetector>();
        Rest.body = Ragdoll.Pelvis;
        Rest.timeToStop = TimeToStop;
    }

    /// <summary>The test boss's moves, with three falls picked by "FallAnimID".</summary>
    private static AnimatorController Controller()
    {
        // The falls differ in their arms value and are named Fall0 to Fall2, so a test can tell
        // which was picked.
        var falls = new[] { 40f, 60f, 80f }.Select((arms, i) => TestBossMoves.Fall(arms, $"Fall{i}")).ToArray();
        // The cast drops the fraction and the clamp keeps the index inside the array: 1.9 picks
        // Fall1, 7 picks Fall2 and -3 picks Fall0.
        return TestBossMoves.Controller(new AnimatorState(RagdollStates.Fall, a => falls[Math.Clamp((int)a.GetFloat(BossAnimatorParameters.FallAnimID), 0, 2)]));
    }
}

/// <summary>A blood spray that removes itself when it is done.</summary>
internal sealed class GoneAfter : Component
{
    public float seconds = 1f;

    /// <summary>
    /// Schedules the removal of the whole scene object, not just of this component.
    /// </summary>
    protected override void OnCreated() => Destroy(SceneObject, seconds);
}
