using System.Numerics;
using Knockabout.Content.Procedural;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Audio;
using Knockabout.Game.Core;
using Knockabout.Game.Weapons;

namespace Knockabout.Content.Templates;

/// <summary>
/// The throwable of every weapon in the catalogue, by item id: its look, collider and rigid body.
/// The brick (id 0) is what every player starts with.
/// </summary>
public static class WeaponTemplates
{
    /// <summary>A house brick, a little larger than life so it reads from across the street.</summary>
    public static readonly Template Brick = MakeBrick();

    /// <summary>
    /// The throwable of each catalogue weapon, keyed by the weapon's catalogue name. A template is found
    /// by its item, never by its place in a list, so reordering this table cannot sell one weapon as another.
    /// </summary>
    public static IReadOnlyDictionary<string, Template> ByName => Table.Value;

    /// <summary>The template of a catalogue weapon.</summary>
    /// <exception cref="KeyNotFoundException">The catalogue names a weapon that has no template.</exception>
    public static Template For(Item weapon) =>
        Table.Value.TryGetValue(weapon.itemName, out var t)
            ? t
            : throw new KeyNotFoundException($"weapon '{weapon.itemName}' (id {weapon.itemID}) has no template");

    /// <summary>
    /// Templates in the order of the weapon manager's list: position i holds the template of the catalogue
    /// weapon with id i. The catalogue's weapon ids must run 0, 1, 2 … without a gap.
    /// </summary>
    public static List<Template> All() => All(Data.Catalogue.Shared);

    /// <inheritdoc cref="All()"/>
    public static List<Template> All(ItemsDataBase catalogue)
    {
        var weapons = catalogue.itemsList.OrderBy(i => i.itemID).ToList();
        var list = new List<Template>(weapons.Count);
        for (int i = 0; i < weapons.Count; i++)
        {
            if (weapons[i].itemID != i)
                throw new InvalidDataException($"weapon ids must run from 0 without a gap; position {i} holds id {weapons[i].itemID}");
            list.Add(For(weapons[i]));
        }
        return list;
    }

    private static readonly Lazy<Dictionary<string, Template>> Table = new(() => new()
    {
        ["Brick"] = Brick,
        ["Pistol"] = new("Pistol", BuildPistol),
        ["Pipe"] = new("Pipe", BuildPipe),
        ["Toilet"] = new("Toilet", BuildToilet),
        ["MusicBox"] = new("MusicBox", BuildMusicBox),
        ["FuelCan"] = new("FuelCan", BuildFuelCan),
        ["Bees"] = new("Bees", BuildHive),
        ["Knife"] = new("Knife", BuildKnife),
    });

    private static Template MakeBrick()
    {
        // One mesh and one material for every copy: the renderer draws them all in one instanced call.
        var size = new Vector3(0.3f, 0.1f, 0.15f);
        var brick = Models.Brick();
        return new Template("Brick", root => BuildBrick(root, size, brick));
    }

    private static void BuildBrick(SceneObject root, Vector3 size, ModelPart brick)
    {
        var look = root.Host.Objects.Create("Look", root.Transform);
        look.Transform.LocalScale = size / new Vector3(0.22f, 0.07f, 0.11f);
        var r = look.AddComponent<MeshRenderer>();
        r.Mesh = brick.Mesh;
        r.Material = brick.Material;
        root.AddComponent<BoxCollider>().Size = size;
        Body(root, 3f);
    }

    /// <summary>One bee of the swarm a hive lets out: a floating body that jinks about and is gone after a while.</summary>
    public static readonly Template SwarmBee = new("Bee", root =>
    {
        Look(root, WeaponModels.Bee.Value, scale: 2f);
        root.AddComponent<SphereCollider>().Radius = 0.06f;
        root.AddComponent(new RigidBody { Mass = 0.05f, Drag = 0.5f });
        root.AddComponent(new SwarmBody { lifetime = SwarmLifetime });
    });

    // Designer values of the weapons (squared speeds for the triggers). A throw that lands more than
    // about 60 N s on one part floors him (the city's stance), so the brick, the pistol and the music box
    // weigh just under that; what a bought weapon adds on top of the brick comes from its own trick: the
    // pistol's kick sends it about, often into him again, and the pipe's pieces and the bees keep
    // knocking him (bench pacing).
    public const float PistolPower = 2000f;
    // A pistol is many small hits, not one heavy one: at 2.7 kg, with its kick on top, it landed 66 to 78
    // N s on a boss stepping into it, as hard as a brick, and floored him in most city plays.
    public const float PistolMass = 2.0f;
    public const float MusicBoxMass = 2.95f;
    public const float HiveMass = 2.5f;

    // Small things are made larger than life, so they read from across the street.
    public const float PistolScale = 1.7f;
    public const float MusicBoxScale = 1.4f;
    // The music box is a long one, stretched to three times its width: a blow across his chest and an arm
    // is shared between parts, so it can weigh what the brick weighs without flooring him in one throw,
    // and its springy case bounces off him and knocks again (bench pacing).
    public const float MusicBoxWidth = 3f;
    public const float MusicBoxBounce = 0.95f;
    public const float KnifeScale = 1.5f;
    // Each bee's touch is a hit, so the swarm's size and life set what the hive pays: eight bees of three
    // seconds a knock keep it about the pipe's money a minute, not three times the brick's (bench pacing).
    public const int BeesPerKnock = 8;
    public const float SwarmLifetime = 3f;
    public const int HiveScatters = 3;

    private static void Look(SceneObject root, Mesh mesh, Material? material = null, float scale = 1) =>
        Look(root, mesh, material, new Vector3(scale));

    private static void Look(SceneObject root, Mesh mesh, Material? material, Vector3 scale)
    {
        if (scale != Vector3.One)
        {
            root = root.Host.Objects.Create("Look", root.Transform);
            root.Transform.LocalScale = scale;
        }
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material ?? WeaponModels.Painted;
    }

    private static AudioSource Source(SceneObject root)
    {
        var source = root.AddComponent(new AudioSource { PlayOnAwake = false });
        SoundObjectSettings.SetSoundObjectParams(source);
        return source;
    }

    private static List<AudioClip> Clips(IReadOnlyList<SynthSound> pack) => new(SoundClips.Of(pack));

    private static void BuildPistol(SceneObject root)
    {
        Look(root, WeaponModels.Pistol.Value, scale: PistolScale);
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.07f, 0.24f, 0.34f) * PistolScale;
        box.Center = new Vector3(0, -0.01f, 0.02f) * PistolScale;
        Body(root, PistolMass, Tumble);
        var flash = root.Host.Objects.Create("Flash", root.Transform);
        flash.Transform.LocalPosition = (WeaponModels.Muzzle + new Vector3(0, 0, 0.06f)) * PistolScale;
        Look(flash, WeaponModels.MuzzleFlash.Value, WeaponModels.Flash, 1.6f * PistolScale);
        flash.SetActive(false);
        root.AddComponent<PistolObject>();
        root.AddComponent(new PistolWeapon
        {
            source = Source(root),
            sounds = Clips(Sounds.Shots),
            speedToPlay = 4f,
            flash = flash,
            power = PistolPower,
        });
    }

    private static void BuildPipe(SceneObject root)
    {
        Look(root, WeaponModels.Pipe.Value);
        var c = root.AddComponent<CapsuleCollider>();
        c.Radius = 0.07f;
        c.Height = 0.9f;
        c.Direction = CapsuleDirection.Z;
        Body(root, 2.5f, Tumble * 0.6f);
        root.AddComponent(new PipeWeapon
        {
            sounds = Clips(Sounds.PipeBursts),
            loughtSounds = Clips(Sounds.PipeRings),
            speedToPlay = 9f,
            particleEffect = Effects.PipeBurst,
        });
    }

    private static void BuildToilet(SceneObject root)
    {
        Look(root, WeaponModels.Toilet.Value);
        root.AddComponent<BoxCollider>().Size = new Vector3(0.46f, 0.78f, 0.68f);
        // Heavy: what it hits goes down.
        Body(root, 16f);
        root.AddComponent(new ToiletWeapon
        {
            source = root.AddComponent(new AudioSource { PlayOnAwake = false }),
            packSound = new SoundPack(SoundClips.Of(Sounds.CeramicKnocks)),
            toiletStartSound = SoundClips.Of(Sounds.Flush),
        });
    }

    private static void BuildMusicBox(SceneObject root)
    {
        var scale = new Vector3(MusicBoxWidth, 1, 1) * MusicBoxScale;
        Look(root, WeaponModels.MusicBox.Value, null, scale);
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.27f, 0.3f, 0.22f) * scale;
        box.Center = new Vector3(0, 0.06f, -0.01f) * scale;
        // Spread wide, under the blow that floors him: it should set him dancing, not knock him flat.
        Body(root, MusicBoxMass);
        root.GetComponent<RigidBody>()!.Restitution = MusicBoxBounce;
        root.AddComponent(new MusicBoxWeapon
        {
            sounds = new SoundPack(SoundClips.Of(Sounds.MusicBoxJangles)),
            music = Clips(Sounds.MusicBoxTunes),
            speedToPlay = 4f,
        });
    }

    private static void BuildFuelCan(SceneObject root)
    {
        Look(root, WeaponModels.FuelCan.Value);
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.2f, 0.42f, 0.32f);
        box.Center = new Vector3(0, 0.03f, 0);
        Body(root, 4f);
        root.AddComponent(new FuelCanWeapon
        {
            explosionSounds = Clips(Sounds.Explosions),
            speedToPlay = 6f,
            particleEffect = Effects.FuelCanExplosion,
        });
    }

    private static void BuildHive(SceneObject root)
    {
        Look(root, WeaponModels.Hive.Value);
        root.AddComponent<SphereCollider>().Radius = 0.19f;
        Body(root, HiveMass);
        var spread = new SpreadWeapon
        {
            source = Source(root),
            packSound = new SoundPack(SoundClips.Of(Sounds.Buzzes)),
            speedToPlay = 4f,
            countsToSpread = HiveScatters,
            powerForceToObjects = 4.5f,
            forceTor = 8f,
        };
        for (int i = 0; i < BeesPerKnock; i++) spread.spreadObj.Add(SwarmBee);
        root.AddComponent(spread);
    }

    private static void BuildKnife(SceneObject root)
    {
        Look(root, WeaponModels.Knife.Value, scale: KnifeScale);
        root.AddComponent<BoxCollider>().Size = new Vector3(0.04f, 0.09f, 0.42f) * KnifeScale;
        Body(root, 0.6f, Tumble * 1.5f);
        // The reach of the blade: once his pelvis is inside this box, it has gone in.
        var zone = root.Host.Objects.Create("KillZone", root.Transform);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = KillZone;
        zone.AddComponent(new TriggerKnife { blood = SoundClips.Of(Sounds.Stab) });
    }

    /// <summary>The knife's kill box, in its own axes.</summary>
    public static readonly Vector3 KillZone = new(0.5f, 0.6f, 0.8f);

    // Long things leave the hand turning end over end, which shows what they are in flight.
    private static readonly Vector3 Tumble = new(9f, 0, 0);

    private static void Body(SceneObject root, float mass, Vector3 spin = default)
    {
        var b = root.AddComponent<RigidBody>();
        b.Mass = mass;
        b.AngularVelocity = spin;
        // Thrown fast at a thin target: sweep so it does not pass through an arm.
        b.ContinuousCollision = true;
    }
}
