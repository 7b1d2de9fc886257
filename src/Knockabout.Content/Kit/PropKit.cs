using System.Numerics;
using Knockabout.Content.Procedural;
using Knockabout.Content.Templates;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Geometry;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Water;
using Knockabout.Game.Core;
using Knockabout.Game.Hazards;
using Knockabout.Game.Props;

namespace Knockabout.Content.Kit;

/// <summary>
/// The props and hazards levels are furnished with: breakable crates, bins, glass and benches (pieces cut
/// ahead of time, each with its own convex collider), bollards and signs that stand frozen until struck,
/// barrels and cans that clatter, fire hydrants and gas plates, and things that float. Each builder sets the
/// designer values and wires the sounds into the level's outdoor group.
/// </summary>
public sealed class PropKit
{
    // Designer values.
    public const float CrateDurability = 5f;
    public const float GlassDurability = 3f;
    public const float BollardSpeedToBreak = 5f;
    /// <summary>
    /// Four times the bollard's threshold, and used by both hydrants and gas plates.
    /// </summary>
    public const float FixtureSpeedToBreak = 20f;
    public const float JetHover = 0.23f;
    public const float FireHover = 0.25f;
    /// <summary>
    /// Also fixes the centre of the trigger zone, at half this height, so changing it keeps the
    /// foot of the column in place.
    /// </summary>
    public const float JetHeight = 8f;
    public const float FireHeight = 6f;

    private readonly GameHost _host;
    /// <summary>
    /// May be null; Source then assigns no group to the audio sources it sets up.
    /// </summary>
    private readonly AudioMixerGroup? _outdoor;
    private readonly Transform _parent;

    public PropKit(GameHost host, AudioMixerGroup? outdoor, Transform parent)
    {
        _host = host;
        _outdoor = outdoor;
        _parent = parent;
    }

    /// <summary>
    /// Everything that tells one breakable from another. Sounds needs at least three entries,
    /// because Breakable reads indexes 0 to 2. The two Lazy fields are plain fields of the record,
    /// so a copy made by a with-expression would keep the original's mesh and cut even if Size or
    /// Pieces were changed.
    /// </summary>
    private sealed record Kind(string Name, Vector3 Size, float Mass, int Pieces, Color Outer, Color Inner, Material Whole, Material Broken, IReadOnlyList<SynthSound> Sounds, float Durability)
    {
        // Cut with a seed from the name that is the same in every run, so a seeded run breaks a prop into the
        // same pieces and plays the same way again.
        public readonly Lazy<List<FracturePiece>> Cut = new(() => MeshFracture.CutBox(Size, Pieces, StableHash.Of(Name) & 0xffff, Outer, Inner));
        /// <summary>
        /// Built on first use and then shared by all props of the kind, floating crates included.
        /// </summary>
        public readonly Lazy<Mesh> Mesh = new(() => Meshes.Box(Size, 1.5f, Name));
    }

    /// <summary>
    /// Plain white, so one material can serve crate, bin and bench pieces; their colours go into
    /// the cut itself as Outer and Inner.
    /// </summary>
    private static readonly Material PieceMaterial = Materials.New("Pieces", Color.White);
    private static readonly Material GlassPieces = new("GlassPieces", new Color(1, 1, 1, 0.7f)) { Transparent = true };

    /// <summary>
    /// Static fields initialise from top to bottom, so the kinds must stay below the two piece
    /// materials they take and above the broken templates that read them.
    /// </summary>
    private static readonly Kind CrateKind = new("Crate", new Vector3(0.7f, 0.7f, 0.7f), 8f, 7, new Color(0.7f, 0.5f, 0.28f), new Color(0.93f, 0.8f, 0.58f),
        Materials.New("CrateWood", new Color(0.78f, 0.58f, 0.34f), Textures.Concrete), PieceMaterial, PropSounds.Splinters, CrateDurability);
    private static readonly Kind BinKind = new("Bin", new Vector3(0.55f, 0.95f, 0.55f), 6f, 6, new Color(0.16f, 0.42f, 0.22f), new Color(0.1f, 0.12f, 0.1f),
        Materials.New("BinPlastic", new Color(0.2f, 0.5f, 0.26f)), PieceMaterial, PropSounds.Thuds, CrateDurability);
    private static readonly Kind GlassKind = new("Glass", new Vector3(1.8f, 1.5f, 0.05f), 10f, 9, new Color(0.7f, 0.85f, 0.9f, 0.6f), new Color(0.85f, 0.95f, 1f, 0.8f),
        new Material("GlassPane", new Color(0.65f, 0.82f, 0.9f, 0.42f)) { Transparent = true }, GlassPieces, PropSounds.Shatters, GlassDurability);
    private static readonly Kind BenchKind = new("Bench", new Vector3(1.8f, 0.12f, 0.5f), 12f, 6, new Color(0.6f, 0.38f, 0.2f), new Color(0.9f, 0.74f, 0.5f),
        Materials.New("BenchWood", new Color(0.62f, 0.4f, 0.22f), Textures.Concrete), PieceMaterial, PropSounds.Splinters, CrateDurability);

    private static readonly Material Steel = Materials.New("PropSteel", new Color(0.3f, 0.32f, 0.34f));
    private static readonly Material YellowPaint = Materials.New("BollardPaint", new Color(0.95f, 0.75f, 0.12f));
    private static readonly Material SignFace = Materials.New("SignFace", new Color(0.15f, 0.35f, 0.75f));
    private static readonly Material HydrantRed = Materials.New("HydrantRed", new Color(0.8f, 0.1f, 0.08f));
    private static readonly Material PlateIron = Materials.New("PlateIron", new Color(0.22f, 0.2f, 0.19f), Textures.Concrete);
    private static readonly Material BarrelBlue = Materials.New("BarrelBlue", new Color(0.12f, 0.3f, 0.62f));
    private static readonly Material BarrelRed = Materials.New("BarrelRed", new Color(0.62f, 0.14f, 0.1f));
    private static readonly Material CanTin = Materials.New("CanTin", new Color(0.75f, 0.76f, 0.78f));
    private static readonly Material PlankWood = Materials.New("Plank", new Color(0.55f, 0.4f, 0.25f), Textures.Concrete);
    private static readonly Material BuoyOrange = Materials.New("Buoy", new Color(0.95f, 0.4f, 0.1f));
    /// <summary>
    /// Lazy, so a level without barrels never builds this mesh; the same holds for the four below.
    /// </summary>
    private static readonly Lazy<Mesh> BarrelMesh = new(() => Meshes.Cylinder(0.3f, 0.9f, 16, name: "Barrel"));
    private static readonly Lazy<Mesh> CanMesh = new(() => Meshes.Cylinder(0.04f, 0.12f, 10, name: "Can"));
    private static readonly Lazy<Mesh> HydrantMesh = new(() => Meshes.Cylinder(0.16f, 0.75f, 12, name: "Hydrant"));
    private static readonly Lazy<Mesh> HydrantCap = new(() => Meshes.Sphere(0.17f, 12, 8, "HydrantCap"));
    private static readonly Lazy<Mesh> BuoyMesh = new(() => Meshes.Sphere(0.45f, 14, 10, "Buoy"));

    /// <summary>
    /// Fragments reads the kind's name at once, so moving this above CrateKind would hit a null and
    /// make the whole type fail to initialise. The cutting itself waits until the template's
    /// builder runs.
    /// </summary>
    private static readonly Template CrateBroken = Fragments(CrateKind);
    private static readonly Template BinBroken = Fragments(BinKind);
    private static readonly Template GlassBroken = Fragments(GlassKind);
    private static readonly Template BenchBroken = Fragments(BenchKind);
    private static readonly Template WoodDust = HazardEffects.Debris(new Color(0.75f, 0.6f, 0.4f, 0.9f));
    private static readonly Template GlassDust = HazardEffects.Debris(new Color(0.85f, 0.95f, 1f, 0.8f));

    public SceneObject Crate(Vector3 at, float yaw = 0) => Breakable(CrateKind, CrateBroken, WoodDust, at, yaw);

    public SceneObject Bin(Vector3 at, float yaw = 0) => Breakable(BinKind, BinBroken, WoodDust, at, yaw);

    /// <summary>A pane of glass standing on its lower edge (a shelter's side); a tap smashes it too.</summary>
    public SceneObject Glass(Vector3 at, float yaw = 0)
    {
        var o = Breakable(GlassKind, GlassBroken, GlassDust, at, yaw);
        // Set after building because Breakable has no parameter for it. The lookup relies on
        // Breakable putting a BreakableObject on the root.
        o.GetComponent<BreakableObject>()!.mouseClickDestroy = true;
        return o;
    }

    /// <summary>A bench seat on two legs; it splinters.</summary>
    public SceneObject Bench(Vector3 at, float yaw = 0) => Breakable(BenchKind, BenchBroken, WoodDust, at, yaw);

    private SceneObject Breakable(Kind kind, Template broken, Template dust, Vector3 at, float yaw)
    {
        var o = _host.Objects.Create(kind.Name, _parent);
        o.Transform.SetPositionAndRotation(at + new Vector3(0, kind.Size.Y * 0.5f, 0), MathUtil.Euler(0, yaw, 0));
        var model = _host.Objects.Create(BreakableObject.ObjectChild, o.Transform);
        Scenery.Renderer(model, kind.Mesh.Value, kind.Whole);
        o.AddComponent<BoxCollider>().Size = kind.Size;
        o.AddComponent(new RigidBody { Mass = kind.Mass });
        var src = Source(o);
        o.AddComponent(new BreakableObject
        {
            fragments = broken,
            breakParticles = dust,
            durability = kind.Durability,
            breakSounds = { SoundClips.Of(kind.Sounds[0]), SoundClips.Of(kind.Sounds[1]), SoundClips.Of(kind.Sounds[2]) },
        });
        _ = src;
        return o;
    }

    /// <summary>The broken copy of a kind: a "fragments" child holding one body per pre-cut piece.</summary>
    private static Template Fragments(Kind kind) => new(kind.Name + "Broken", root =>
    {
        var host = root.Host;
        var frags = host.Objects.Create(BreakableObject.FragmentsChild, root.Transform);
        var pieces = kind.Cut.Value;
        float total = 0;
        foreach (var p in pieces) total += p.Volume;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            var o = host.Objects.Create($"Piece{i}", frags.Transform);
            o.Transform.LocalPosition = p.Center;
            Scenery.Renderer(o, p.Mesh, kind.Broken);
            o.AddComponent<ConvexCollider>().SetPoints(p.HullPoints);
            o.AddComponent(new RigidBody { Mass = MathF.Max(0.1f, kind.Mass * p.Volume / total), AngularDrag = 0.3f });
        }
    });

    /// <summary>A steel bollard that stands frozen until struck loose.</summary>
    public SceneObject Bollard(Vector3 at)
    {
        var o = _host.Objects.Create("Bollard", _parent);
        o.Transform.Position = at + new Vector3(0, 0.45f, 0);
        Scenery.Renderer(o, Meshes.Cylinder(0.1f, 0.9f, 10, name: "Bollard"), YellowPaint);
        o.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.9f, 0.2f);
        o.AddComponent(new RigidBody { Mass = 15f });
        o.AddComponent<AudioSource>();
        o.AddComponent(new DynamicObject { speedToBreak = BollardSpeedToBreak, packSound = Pack(PropSounds.Clanks) });
        return o;
    }

    /// <summary>A road sign on its pole, frozen until struck loose.</summary>
    public SceneObject Sign(Vector3 at, float yaw = 0)
    {
        var o = _host.Objects.Create("Sign", _parent);
        o.Transform.SetPositionAndRotation(at + new Vector3(0, 1.2f, 0), MathUtil.Euler(0, yaw, 0));
        var pole = _host.Objects.Create("Pole", o.Transform);
        Scenery.Renderer(pole, Meshes.Box(new Vector3(0.07f, 2.4f, 0.07f)), Steel);
        var plate = _host.Objects.Create("Plate", o.Transform);
        plate.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        Scenery.Renderer(plate, Meshes.Box(new Vector3(0.6f, 0.6f, 0.04f)), SignFace);
        o.AddComponent<BoxCollider>().Size = new Vector3(0.12f, 2.4f, 0.12f);
        var face = _host.Objects.Create("PlateShape", o.Transform);
        face.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        face.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.05f);
        o.AddComponent(new RigidBody { Mass = 12f });
        o.AddComponent<AudioSource>();
        o.AddComponent(new DynamicObject { speedToBreak = BollardSpeedToBreak, packSound = Pack(PropSounds.Clanks) });
        return o;
    }

    /// <summary>An oil drum that clatters when knocked.</summary>
    public SceneObject Barrel(Vector3 at, bool red = false)
    {
        var o = _host.Objects.Create("Barrel", _parent);
        o.Transform.Position = at + new Vector3(0, 0.45f, 0);
        Scenery.Renderer(o, BarrelMesh.Value, red ? BarrelRed : BarrelBlue);
        o.AddComponent<BoxCollider>().Size = new Vector3(0.55f, 0.9f, 0.55f);
        o.AddComponent(new RigidBody { Mass = 14f });
        var src = o.AddComponent<AudioSource>();
        o.AddComponent(new SoundEmitter { source = src, speedToPlay = 0.5f, packSound = Pack(PropSounds.Clanks) });
        return o;
    }

    /// <summary>A tin can that rattles.</summary>
    public SceneObject Can(Vector3 at)
    {
        var o = _host.Objects.Create("Can", _parent);
        o.Transform.Position = at + new Vector3(0, 0.06f, 0);
        Scenery.Renderer(o, CanMesh.Value, CanTin);
        o.AddComponent<BoxCollider>().Size = new Vector3(0.08f, 0.12f, 0.08f);
        o.AddComponent(new RigidBody { Mass = 0.3f });
        var src = o.AddComponent<AudioSource>();
        o.AddComponent(new SoundEmitter { source = src, speedToPlay = 1f, packSound = Pack(PropSounds.Thuds) });
        return o;
    }

    /// <summary>A fire hydrant: struck hard, it lets out a jet that throws what stands over it into the air.</summary>
    public FireHydrant Hydrant(Vector3 at)
    {
        var o = _host.Objects.Create("FireHydrant", _parent);
        o.Transform.Position = at + new Vector3(0, 0.4f, 0);
        Scenery.Renderer(o, HydrantMesh.Value, HydrantRed);
        var cap = _host.Objects.Create("Cap", o.Transform);
        cap.Transform.LocalPosition = new Vector3(0, 0.38f, 0);
        Scenery.Renderer(cap, HydrantCap.Value, HydrantRed);
        o.AddComponent<BoxCollider>().Size = new Vector3(0.34f, 0.8f, 0.34f);
        o.AddComponent(new RigidBody { Mass = 30f, IsKinematic = true });
        var src = Source(o);
        return o.AddComponent(new FireHydrant
        {
            speedToBreak = FixtureSpeedToBreak,
            source = src,
            hydrantWater = Jet,
            breakSounds = [.. SoundClips.Of(PropSounds.Clanks)],
        });
    }

    /// <summary>A gas plate let into the road: struck hard, it bursts into a column of fire.</summary>
    public FirePlate Plate(Vector3 at)
    {
        var o = _host.Objects.Create("FirePlate", _parent);
        o.Transform.Position = at + new Vector3(0, 0.04f, 0);
        Scenery.Renderer(o, Meshes.Box(new Vector3(1f, 0.08f, 1f)), PlateIron);
        o.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.08f, 1f);
        o.AddComponent(new RigidBody { Mass = 20f, IsKinematic = true });
        var src = Source(o);
        return o.AddComponent(new FirePlate
        {
            speedToBreak = FixtureSpeedToBreak,
            source = src,
            plateFire = Fire,
            breakSounds = [.. SoundClips.Of(PropSounds.Clanks)],
        });
    }

    /// <summary>The hydrant's jet: a column that lifts for seven seconds, with its spray and rush.</summary>
    public static readonly Template Jet = new("HydrantJet", root =>
    {
        // A trigger reports what enters without blocking it. Centred at half its height, the zone
        // reaches from the root up to 8.
        var zone = root.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(1.4f, JetHeight, 1.4f);
        zone.Center = new Vector3(0, JetHeight * 0.5f, 0);
        var src = root.AddComponent<AudioSource>();
        SoundObjectSettings.SetSoundObjectParams(src);
        // Set after the shared settings so that 40 is the range that stands. No output group is
        // assigned, as a static template cannot see an instance's outdoor group.
        src.MaxDistance = 40;
        root.AddComponent(new HydrantWater { hoverForce = JetHover, source = src, waterClip = SoundClips.Of(PropSounds.WaterRush), waterFX = HazardEffects.WaterSpray });
    });

    /// <summary>The plate's fire: a column that lifts for seven seconds, with its flames and roar.</summary>
    public static readonly Template Fire = new("PlateFire", root =>
    {
        var zone = root.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(1.8f, FireHeight, 1.8f);
        zone.Center = new Vector3(0, FireHeight * 0.5f, 0);
        var src = root.AddComponent<AudioSource>();
        SoundObjectSettings.SetSoundObjectParams(src);
        src.MaxDistance = 40;
        // No visual effect is passed in, unlike the jet's waterFX; the flames are spawned as a
        // child below, with a duration 0.3 shorter than Lift.Lifetime.
        root.AddComponent(new FireExplosion { hoverForce = FireHover, source = src, explosionSound = SoundClips.Of(PropSounds.FireWhump) });
        // The fire shows itself: the flames come with the fire object.
        var flames = root.Host.Objects.Spawn(HazardEffects.Flames(Lift.Lifetime - 0.3f), Vector3.Zero, Quaternion.Identity, root.Transform);
        // Pins the flames to the fire's own origin, whichever space the spawn position was taken
        // in.
        flames.Transform.LocalPosition = Vector3.Zero;
    });

    /// <summary>A floating crate, barrel, plank or buoy, bobbing in the water.</summary>
    public SceneObject Floater(WaterVolume water, Vector3 at, int kind, float yaw = 0)
    {
        var o = _host.Objects.Create("Flotsam", _parent);
        o.Transform.SetPositionAndRotation(at, MathUtil.Euler(0, yaw, 0));
        Vector3 size;
        float mass, lift;
        switch (kind % 4)
        {
            case 0:
                size = new Vector3(0.7f); mass = 8f; lift = 2.2f;
                Scenery.Renderer(o, CrateKind.Mesh.Value, CrateKind.Whole);
                break;
            case 1:
                size = new Vector3(0.55f, 0.9f, 0.55f); mass = 14f; lift = 2f;
                Scenery.Renderer(o, BarrelMesh.Value, kind % 8 == 1 ? BarrelRed : BarrelBlue);
                break;
            case 2:
                size = new Vector3(2.2f, 0.12f, 0.3f); mass = 6f; lift = 2.6f;
                Scenery.Renderer(o, Meshes.Box(size, 1f, "Plank"), PlankWood);
                break;
            default:
                size = new Vector3(0.8f); mass = 10f; lift = 2.4f;
                Scenery.Renderer(o, BuoyMesh.Value, BuoyOrange);
                break;
        }
        o.AddComponent<BoxCollider>().Size = size;
        o.AddComponent(new RigidBody { Mass = mass, AngularDrag = 0.5f });
        o.AddComponent(new Buoyancy { water = water, buoyancy = lift });
        var src = o.AddComponent<AudioSource>();
        o.AddComponent(new SoundEmitter { source = src, speedToPlay = 1.5f, packSound = Pack(kind % 4 == 1 ? PropSounds.Clanks : PropSounds.Thuds) });
        return o;
    }

    /// <summary>
    /// A marker buoy held at the water's level by <see cref="SwimObject"/> (a plain lift toward the still
    /// level, where the flotsam rides the drawn waves with <see cref="Buoyancy"/>): knocked under or lifted
    /// out, it comes back and settles bobbing there.
    /// </summary>
    public SceneObject MarkerBuoy(WaterVolume water, Vector3 at)
    {
        const float mass = 12f, radius = 0.45f;
        var o = _host.Objects.Create("Marker Buoy", _parent);
        o.Transform.Position = new Vector3(at.X, water.Level + 0.2f, at.Z);
        Scenery.Renderer(o, BuoyMesh.Value, BuoyOrange);
        o.AddComponent(new SphereCollider { Radius = radius });
        o.AddComponent(new RigidBody { Mass = mass, AngularDrag = 0.5f });
        // The lift is power × g at the level and falls off a unit above it: a power a quarter over the mass
        // holds its middle a fifth of a unit above the water, a little over half of it showing.
        o.AddComponent(new SwimObject { waterLevelY = water.Level, bounceDamp = 0.3f, power = mass * 1.25f });
        return o;
    }

    /// <summary>
    /// Used by breakables, hydrants and plates; the other builders add a bare AudioSource. The
    /// group is assigned after the shared settings, so those cannot override it.
    /// </summary>
    private AudioSource Source(SceneObject o)
    {
        var src = o.AddComponent<AudioSource>();
        SoundObjectSettings.SetSoundObjectParams(src);
        src.OutputGroup = _outdoor;
        return src;
    }

    private static SoundPack Pack(IReadOnlyList<SynthSound> sounds) => new(SoundClips.Of(sounds));
}
