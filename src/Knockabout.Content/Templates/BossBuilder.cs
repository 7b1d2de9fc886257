using System.Numerics;
using B = Knockabout.Engine.Animation.HumanBone;
using Knockabout.Content.Animations;
using Knockabout.Content.Procedural;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Particles;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;

namespace Knockabout.Content.Templates;

/// <summary>
/// The boss as every level has him: a suited active ragdoll with a face, a hit broadcaster on every body
/// part, the pawn on the pelvis (so his position is his body's), his voice and impact sources, blood
/// stages on his suit, and a blood emitter that follows the hits.
/// </summary>
public static class BossBuilder
{
    // Designer values, tuned on the city bridge.
    public const float Health = 2000f;
    public const float PartMinVelocity = 6f;
    // The pelvis, chest and thighs are the heavy parts, held by the pins and the whole body: a brick moves
    // them at well under the limbs' threshold though it plainly shoves him, so they count from less.
    public const float HeavyPartMinVelocity = 2f;
    public const float SpeedForBloodSpray = 30f;

    // How he fights for his feet in the levels. Two short steps catch a push: three long ones carried him
    // some 0.9 m, and a second push before he had stepped back home found the edge of the bridge. The
    // flinch lifts his arms a little: at full strength his raised arms took the throws as hits of their own
    // and the pay per minute rose several times; from 0.3 up it floors him more and the pipe pays less a
    // minute than the brick (bench pacing).
    public const int MaxSteps = 2;
    public const float MaxStepLength = 0.22f;
    public const float ReflexStrength = 0.15f;

    /// <summary>The steps that catch a push and the flinch from a throw, as the levels' boss has them.</summary>
    public static void SetUpBalance(RagdollSettings settings)
    {
        settings.Stepping = true;
        settings.Reflexes = true;
        settings.MaxSteps = MaxSteps;
        settings.MaxStepLength = MaxStepLength;
        settings.ReflexStrength = ReflexStrength;
    }

    public static BossParts Build(GameHost host, Vector3 standAt, Quaternion facing)
    {
        var root = host.Objects.Create("Boss");
        root.Transform.SetPositionAndRotation(standAt, facing);
        var description = new RagdollDescription();
        var ragdoll = RagdollBuilder.Build(root, description, BossAnimations.CreateController());
        SetUpBalance(ragdoll.Settings);

        var suit = Materials.Suit();
        var others = new List<Material>();
        var broadcasters = new List<CollisionBroadcaster>();
        foreach (var part in ragdoll.Parts)
        {
            AddLook(host, part, description, suit, others);
            var b = part.SceneObject.AddComponent<CollisionBroadcaster>();
            b.minVelocity = IsHeavy(part.Bone) ? HeavyPartMinVelocity : PartMinVelocity;
            broadcasters.Add(b);
        }

        var pelvis = ragdoll.Pelvis.SceneObject;
        var chest = ragdoll.Chest.SceneObject;
        var head = ragdoll.GetBody(B.Head).SceneObject;
        var pawn = pelvis.AddComponent<BossPawn>();
        pawn.puppet = ragdoll;
        pawn.puppetFall = ragdoll;
        pawn.ragdollController = ragdoll;
        pawn.pelvis = ragdoll.Pelvis;
        pawn.health = Health;
        pawn.maxHealth = Health;
        pawn._animator = root.GetComponent<Animator>();
        pawn.impactSource = chest.AddComponent(Positional(1f));
        pawn.voiceSource = head.AddComponent(Positional(1f));
        pawn.hitSounds.AddRange(SoundClips.Of(Sounds.Hits));
        pawn.hurtSounds.AddRange(SoundClips.Of(Sounds.Grunts));
        pawn.fallScreams.AddRange(SoundClips.Of(Sounds.Screams));
        pawn.fallScream = pawn.fallScreams[0];
        pawn.bossMaterial = suit;
        root.AddComponent(new BloodStageMirror { source = suit, targets = others });
        pawn.bloodTextures = Enumerable.Range(0, Textures.BloodStageCount).Select(Textures.BloodStage).ToList();
        pawn.bloodParticle = Effects.BloodSpray;
        pawn.speedForBloodSpray = SpeedForBloodSpray;

        var emitterObject = host.Objects.Create("BloodEmitter");
        var particles = emitterObject.AddComponent(new ParticleSystem
        {
            PlayOnAwake = false,
            Looping = false,
            Kind = ParticleKind.Blood,
            MaxParticles = 400,
            StartLifetime = new FloatRange(0.5f, 0.9f),
            StartSpeed = new FloatRange(1.5f, 3.5f),
            StartSize = new FloatRange(0.05f, 0.1f),
            StartColor = new Color(0.55f, 0.02f, 0.02f),
            GravityModifier = 1f,
            Shape = ParticleShape.Sphere,
            ShapeRadius = 0.05f,
        });
        var emitter = emitterObject.AddComponent<BloodEmitter>();
        emitter.particles = particles;

        return new BossParts(ragdoll, pawn, ragdoll.Pelvis, broadcasters, emitter, particles, pawn.impactSource, pawn.voiceSource);
    }

    /// <summary>The parts that a blow moves least for its strength: the pelvis, the chest and the thighs.</summary>
    public static bool IsHeavy(HumanBone bone) => bone is B.Pelvis or B.Chest or B.UpperLegLeft or B.UpperLegRight;

    private static AudioSource Positional(float volume)
    {
        var s = new AudioSource { PlayOnAwake = false, Volume = volume };
        SoundObjectSettings.SetSoundObjectParams(s);
        // The boss is heard from the camera across the street: a wider fall-off than props.
        s.MaxDistance = 40f;
        return s;
    }

    /// <summary>
    /// Puts the visible meshes on a body part, shaped after its collider. The limbs' rounded ends are
    /// centred on the joints, and the shoulders, neck and collar fill what lies between the chest, the
    /// arms and the head, so no bend opens a gap between two parts.
    /// </summary>
    private static void AddLook(GameHost host, RagdollPart part, RagdollDescription d, Material suit, List<Material> others)
    {
        var o = part.SceneObject;
        switch (part.Bone)
        {
            case B.Head:
            {
                var sphere = o.GetComponent<SphereCollider>()!;
                var head = Models.Head(d.HeadRadius);
                Models.Instantiate(host, "Look", head, sphere.Center, o.Transform);
                others.Add(head[0].Material);
                var skin = Materials.Skin();
                Look(host, o, BossBody.Neck(d.HeadRadius * 0.42f, -d.NeckLength, d.NeckLength + d.HeadRadius * 0.7f), skin, Vector3.Zero);
                foreach (var side in new[] { -1f, 1f })
                    Look(host, o, BossBody.Ear(d.HeadRadius * 0.3f), skin, sphere.Center + new Vector3(side * d.HeadRadius * 0.9f, 0, -d.HeadRadius * 0.05f));
                return;
            }
            case B.Chest:
            {
                var box = o.GetComponent<BoxCollider>()!;
                // Down over the top of the hips, so a bend at the waist shows jacket, not a gap.
                float belly = d.PelvisHeight * 0.45f;
                var torso = Models.Torso(box.Size.X * 1.05f, box.Size.Y * 1.05f + belly, box.Size.Z);
                Look(host, o, torso.Mesh, torso.Material, box.Center - new Vector3(0, belly * 0.5f, 0));
                others.Add(torso.Material);
                // The shoulders round the arms' joints, and the collar under the chin.
                float shoulderY = d.NeckHeight - d.UpperArmRadius - d.SpineHeight;
                foreach (var side in new[] { -1f, 1f })
                    Look(host, o, Meshes.Sphere(d.UpperArmRadius * 1.2f, 14, 10, "Shoulder"), suit, new Vector3(side * d.ShoulderWidth * 0.47f, shoulderY - d.UpperArmRadius * 0.2f, 0));
                var shirt = Materials.New("Shirt", new Color(0.95f, 0.95f, 0.97f));
                Look(host, o, BossBody.Collar(d.HeadRadius * 0.5f, d.NeckLength * 0.8f), shirt, new Vector3(0, box.Size.Y + d.NeckLength * 0.2f, 0));
                return;
            }
            case B.Pelvis:
            {
                var box = o.GetComponent<BoxCollider>()!;
                Look(host, o, Meshes.RoundedBox(box.Size * new Vector3(1.06f, 1.2f, 1.06f), 0.06f, 4, "Hips"), suit, box.Center + new Vector3(0, box.Size.Y * 0.08f, 0));
                return;
            }
            case B.HandLeft or B.HandRight:
            {
                float side = part.Bone == B.HandLeft ? 1 : -1;
                Look(host, o, BossBody.Hand(d.HandLength, d.HandRadius * 2.1f, d.HandRadius * 1.1f, side), Materials.Skin(), Vector3.Zero);
                return;
            }
            case B.FootLeft or B.FootRight:
            {
                var box = o.GetComponent<BoxCollider>()!;
                var shoe = Materials.Shoe();
                shoe.Color = Color.White; // the shoe's colours are in its mesh
                Look(host, o, BossBody.Shoe(box.Size, box.Center), shoe, Vector3.Zero);
                return;
            }
            default:
            {
                var c = o.GetComponent<CapsuleCollider>()!;
                // The collider's length is the bone's, joint to joint, from the part's origin down.
                float length = -2 * c.Center.Y;
                Look(host, o, BossBody.Limb(length, c.Radius * 1.08f), suit, Vector3.Zero);
                if (part.Bone is B.LowerArmLeft or B.LowerArmRight)
                {
                    var cuff = Materials.New("Cuff", new Color(0.95f, 0.95f, 0.97f));
                    Look(host, o, BossBody.Cuff(c.Radius * 0.98f, 0.03f), cuff, new Vector3(0, -length + 0.012f, 0));
                }
                return;
            }
        }
    }

    private static void Look(GameHost host, SceneObject part, Mesh mesh, Material material, Vector3 at)
    {
        var look = host.Objects.Create("Look", part.Transform);
        look.Transform.LocalPosition = at;
        var r = look.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}
