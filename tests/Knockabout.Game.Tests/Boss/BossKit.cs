using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Boss;

namespace Knockabout.Game.Tests.Boss;

/// <summary>
/// A boss without a body, for the rules: a pawn with one clip of each kind, two sources, a material
/// and four blood textures, a blood-spray template, and a body part whose hits the tests report by hand.
/// </summary>
internal sealed class BossKit
{
    public const string HitClip = "hit";
    public const string HurtClip = "hurt";
    public const string ScreamClip = "scream";

    public GameHost Host = null!;
    public BossPawn Pawn = null!;
    public CollisionBroadcaster Part = null!;
    public Material Material = null!;
    public List<Texture2D> Textures = null!;

    public NullAudioDevice Audio => Host.GetSystem<AudioSystem>().NullDevice!;

    /// <summary>Builds the level (plus <paramref name="extra"/>, inside the same build) and runs its first frame.</summary>
    public static BossKit Start(float health = 100f, ulong seed = 1, Action<BossKit>? extra = null)
    {
        var kit = new BossKit();
        kit.Host = new GameHost(new HostOptions { Seed = seed });
        kit.Host.Scenes.Register(1, "BossRules", h => kit.Build(h, health, extra));
        kit.Host.Start(1);
        kit.Host.RunFrame(1 / 60.0);
        return kit;
    }

    private void Build(GameHost h, float health, Action<BossKit>? extra)
    {
        var boss = h.Objects.Create("Boss");
        Material = new Material("Skin", Engine.Mathematics.Color.White);
        Textures = Enumerable.Range(1, 4).Select(i => new Texture2D($"blood{i}", 2, 2)).ToList();
        var impact = boss.AddComponent(new AudioSource { PlayOnAwake = false });
        var voice = h.Objects.Create("Voice", boss.Transform).AddComponent(new AudioSource { PlayOnAwake = false });
        Pawn = boss.AddComponent<BossPawn>();
        Pawn.health = health;
        Pawn.maxHealth = 100f;
        Pawn.impactSource = impact;
        Pawn.voiceSource = voice;
        Pawn.hitSounds.Add(AudioClip.Silence(HitClip, 0.5f));
        Pawn.hurtSounds.Add(AudioClip.Silence(HurtClip, 0.5f));
        Pawn.fallScreams.Add(AudioClip.Silence(ScreamClip, 1f));
        Pawn.bossMaterial = Material;
        Pawn.bloodTextures = Textures;
        Pawn.bloodParticle = new Template("BloodSpray", _ => { });
        Pawn.speedForBloodSpray = 50f;

        var part = h.Objects.Create("Chest", boss.Transform);
        part.Transform.Position = new Vector3(0, 1.3f, 0);
        Part = part.AddComponent<CollisionBroadcaster>();
        Part.minVelocity = 4f;
        extra?.Invoke(this);
    }

    /// <summary>Gives the pawn a pelvis: a weightless body floating at <paramref name="position"/>, moved by the tests.</summary>
    public RigidBody AddPelvis(Vector3 position)
    {
        var pelvis = Host.Objects.Create("Pelvis");
        pelvis.Transform.Position = position;
        pelvis.AddComponent<SphereCollider>().Radius = 0.1f;
        var body = pelvis.AddComponent<RigidBody>();
        body.UseGravity = false;
        Pawn.pelvis = body;
        return body;
    }

    /// <summary>A box zone (a trigger) with its centre, size and turn about the vertical.</summary>
    public BoxCollider AddZone(string name, Vector3 centre, Vector3 size, float yawDegrees = 0)
    {
        var zone = Host.Objects.Create(name);
        zone.Transform.SetPositionAndRotation(centre, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    public int Posts(string name) => Host.MemoryLog!.Count("Notification-" + name);

    /// <summary>A contact of the part with this squared speed, as its contact report makes it.</summary>
    public void Hit(float speed) => Part.Report(speed);

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>The blood stage on the material: 0 to 3, or -1 for none.</summary>
    public int Stage
    {
        get
        {
            var mask = Material.GetTexture(Material.DetailMaskSlot);
            Assert.Same(mask, Material.GetTexture(Material.DetailAlbedoSlot));
            return mask is null ? -1 : Textures.IndexOf(mask);
        }
    }
}
