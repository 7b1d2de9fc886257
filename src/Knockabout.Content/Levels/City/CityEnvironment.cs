using System.Numerics;
using Knockabout.Content.Procedural;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;

namespace Knockabout.Content.Levels.City;

/// <summary>
/// The city street: a two-lane road running along +Z between pavements and rows of buildings, and a
/// concrete footbridge across it, 4.5 m up, where the boss stands. The main camera hangs above the
/// road in front of the bridge looking down at him; a good hit knocks him off the far side of the
/// bridge onto the road, in full view.
/// </summary>
public static class CityEnvironment
{
    public const float RoadWidth = 10f;
    public const float PavementWidth = 4f;
    public const float KerbHeight = 0.15f;
    public const float BridgeHeight = 4.5f;
    public const float BridgeZ = 16f;
    public const float BridgeDepth = 3f;
    /// <summary>
    /// Where he stands across the deck, from its middle toward the far edge (m): in the middle, so a knock
    /// that floors him leaves him on the deck to get up again, and it takes a run of them (each one
    /// putting him down a little further back) or a heavy throw to send him over.
    /// </summary>
    public const float StandFromCentre = 0f;

    private const float StreetStart = -40f, StreetEnd = 170f;
    private static readonly float BuildingLine = RoadWidth * 0.5f + 0.2f + PavementWidth;

    public static CityLayout Build(GameHost host)
    {
        var root = host.Objects.Create("City");
        var t = root.Transform;
        var solids = new Solids();

        Scenery.Atmosphere(host, new Color(0.46f, 0.5f, 0.6f), new Color(0.74f, 0.82f, 0.9f), 45f, 210f);
        // Afternoon sun from behind the camera, a little to its right, high enough to reach the road, so the bridge and the boss face the light.
        var sun = Scenery.Sun(host, t, new Vector3(0.14f, -0.8f, 0.58f), new Color(1f, 0.93f, 0.8f), 1.05f);
        // A dome from the hazy horizon to a deeper blue overhead.
        Scenery.SkyDome(host, t, new Vector3(0, 0, 40), new Color(0.74f, 0.82f, 0.9f), new Color(0.36f, 0.56f, 0.86f));

        var ground = host.Objects.Create("Ground", t);
        Scenery.Renderer(ground, Meshes.Plane(600, 600, 0.1f, "Ground"), Materials.New("Ground", new Color(0.55f, 0.56f, 0.52f), Textures.Asphalt));
        ground.Transform.LocalPosition = new Vector3(0, -0.02f, 60);
        solids.Add("Ground", ground, new Vector3(0, -0.5f, 60), new Vector3(600, 1, 600));

        var street = Models.Instantiate(host, "Street", Models.Street(StreetEnd - StreetStart, RoadWidth, PavementWidth, KerbHeight),
            new Vector3(0, 0, (StreetStart + StreetEnd) * 0.5f), t);
        foreach (var side in new[] { -1f, 1f })
        {
            float x = side * (RoadWidth * 0.5f + 0.1f + PavementWidth * 0.5f + 0.05f);
            solids.Add("Pavement", street, new Vector3(x, KerbHeight * 0.5f, (StreetStart + StreetEnd) * 0.5f),
                new Vector3(PavementWidth + 0.2f, KerbHeight, StreetEnd - StreetStart));
        }

        AddBuildings(host, t, solids);
        var bridge = AddBridge(host, t, solids);
        AddStreetFurniture(host, t);
        // Above the road in front of the bridge: the boss, the deck and the road he lands on are all in view.
        var camera = Scenery.MainCamera(host, t, new Vector3(1.5f, 7.6f, 7.5f), new Vector3(0, BridgeHeight + 1.0f, BridgeZ + 4f), 50f, new Color(0.62f, 0.75f, 0.9f));
        var ambience = AddAmbience(host, t);

        var ledgeTop = new Vector3(0, BridgeHeight, BridgeZ + StandFromCentre);
        return new CityLayout(ledgeTop, Vector3.UnitZ, camera, sun, solids.List) { Ambience = ambience };
    }

    private static void AddBuildings(GameHost host, Transform parent, Solids solids)
    {
        var rng = new Random(7);
        const float depth = 15f;
        var batch = new StaticBatch();
        foreach (var side in new[] { -1f, 1f })
        {
            float z = StreetStart;
            int n = 0;
            while (z < StreetEnd - 5)
            {
                float width = 3f * rng.Next(3, 6);
                int floors = rng.Next(3, 8);
                // The bridge is carried by the buildings either side of it: make those solid and tall.
                if (z <= BridgeZ + 2 && z + width >= BridgeZ - 2) floors = Math.Max(floors, 4);
                int style = (n + (side > 0 ? 0 : 2) + rng.Next(2)) % Textures.FacadeStyles;
                var center = new Vector3(side * (BuildingLine + depth * 0.5f), 0, z + width * 0.5f);
                batch.Add(Models.Building(depth, width, floors, style), center);
                solids.Add($"Building {(side > 0 ? "L" : "R")}{n}", null, center + new Vector3(0, floors * 1.75f, 0), new Vector3(depth, floors * 3.5f, width));
                z += width + (rng.NextDouble() < 0.3 ? 3f : 0f);
                n++;
            }
        }
        // One across the far end closes the view.
        var end = new Vector3(0, 0, StreetEnd + 10);
        batch.Add(Models.Building(36, 15, 9, 1), end);
        solids.Add("Building End", null, end + new Vector3(0, 9 * 1.75f, 0), new Vector3(36, 9 * 3.5f, 15));
        var buildings = batch.Build(host, "Buildings", parent);
        for (int i = 0; i < solids.List.Count; i++)
            if (solids.List[i].Owner is null) solids.List[i] = solids.List[i] with { Owner = buildings };
    }

    private static SceneObject AddBridge(GameHost host, Transform parent, Solids solids)
    {
        float span = BuildingLine * 2;
        var concrete = Materials.New("BridgeConcrete", new Color(0.86f, 0.84f, 0.8f), Textures.Concrete);
        var bridge = host.Objects.Create("Footbridge", parent);
        bridge.Transform.LocalPosition = new Vector3(0, 0, BridgeZ);

        var deck = new MeshBuilder();
        deck.AddBox(new Vector3(0, BridgeHeight - 0.3f, 0), new Vector3(span, 0.6f, BridgeDepth), 0.5f);
        // A beam under each edge gives the slab some weight.
        deck.AddBox(new Vector3(0, BridgeHeight - 0.75f, -BridgeDepth * 0.5f + 0.2f), new Vector3(span, 0.3f, 0.4f), 0.5f);
        deck.AddBox(new Vector3(0, BridgeHeight - 0.75f, BridgeDepth * 0.5f - 0.2f), new Vector3(span, 0.3f, 0.4f), 0.5f);
        foreach (var x in new[] { -RoadWidth * 0.5f - 1.2f, RoadWidth * 0.5f + 1.2f })
            deck.AddBox(new Vector3(x, (BridgeHeight - 0.6f) * 0.5f + KerbHeight, 0), new Vector3(0.6f, BridgeHeight - 0.6f - KerbHeight, 0.6f), 0.5f);
        var deckObj = host.Objects.Create("Deck", bridge.Transform);
        Scenery.Renderer(deckObj, deck.Build("BridgeDeck"), concrete);

        // Hazard stripes along the edge he falls from, and a handrail on the camera side only at the ends,
        // so nothing hides him.
        var stripe = host.Objects.Create("EdgeStripe", bridge.Transform);
        stripe.Transform.LocalPosition = new Vector3(0, BridgeHeight + 0.01f, BridgeDepth * 0.5f - 0.12f);
        Scenery.Renderer(stripe, Meshes.Box(new Vector3(span, 0.02f, 0.2f)), Materials.New("HazardPaint", new Color(0.95f, 0.75f, 0.1f)));
        var rail = new MeshBuilder();
        foreach (var sx in new[] { -1f, 1f })
        {
            float x0 = sx * (span * 0.5f - 2.2f);
            rail.AddBox(new Vector3(sx * (span * 0.5f - 1.1f), BridgeHeight + 1.0f, -BridgeDepth * 0.5f + 0.1f), new Vector3(2.2f, 0.06f, 0.06f));
            for (int i = 0; i < 3; i++)
                rail.AddBox(new Vector3(x0 + sx * (0.05f + i * 1.05f), BridgeHeight + 0.5f, -BridgeDepth * 0.5f + 0.1f), new Vector3(0.06f, 1f, 0.06f));
        }
        var railObj = host.Objects.Create("Handrails", bridge.Transform);
        Scenery.Renderer(railObj, rail.Build("Handrails"), Materials.New("Steel", new Color(0.3f, 0.34f, 0.36f)));

        solids.Add("Bridge deck", deckObj, new Vector3(0, BridgeHeight - 0.3f, BridgeZ), new Vector3(span, 0.6f, BridgeDepth));
        foreach (var x in new[] { -RoadWidth * 0.5f - 1.2f, RoadWidth * 0.5f + 1.2f })
            solids.Add("Bridge pillar", deckObj, new Vector3(x, BridgeHeight * 0.5f, BridgeZ), new Vector3(0.6f, BridgeHeight, 0.6f));
        return bridge;
    }

    private static void AddStreetFurniture(GameHost host, Transform parent)
    {
        var batch = new StaticBatch();
        float lampX = RoadWidth * 0.5f + 0.6f;
        for (float z = -25; z < StreetEnd; z += 18)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                float zz = z + (side > 0 ? 0 : 9);
                if (MathF.Abs(zz - BridgeZ) < 4) continue;
                batch.Add(Models.StreetLamp(new Vector3(-side, 0, 0)), new Vector3(side * lampX, KerbHeight, zz));
            }
        }
        int seed = 1;
        for (float z = -12; z < StreetEnd - 20; z += 24)
            foreach (var side in new[] { -1f, 1f })
            {
                float zz = z + (side > 0 ? 6 : 15);
                if (MathF.Abs(zz - BridgeZ) < 5) continue;
                batch.Add(Models.Tree(seed++), new Vector3(side * (BuildingLine - 1.6f), KerbHeight, zz));
            }
        var paints = new[] { new Color(0.75f, 0.12f, 0.1f), new Color(0.15f, 0.3f, 0.6f), new Color(0.9f, 0.9f, 0.88f), new Color(0.2f, 0.45f, 0.3f), new Color(0.95f, 0.7f, 0.15f) }
            .Select((c, i) => Materials.New($"CarPaint{i}", c)).ToArray();
        // Parked clear of the camera and of the stretch of road he lands on.
        var spots = new (float X, float Z)[] { (3.6f, 30), (-3.6f, 36), (3.6f, 48), (-3.6f, 60), (3.6f, 75), (-3.6f, 9), (-3.6f, 95), (3.6f, 110) };
        for (int i = 0; i < spots.Length; i++)
            batch.Add(Models.Car(paints[i % paints.Length]), new Vector3(spots[i].X, 0, spots[i].Z));
        batch.Build(host, "Street Furniture", parent);
    }

    /// <summary>
    /// The street sits well under the play: about -30 dBFS, so a hit on the boss stands some 20 dB over
    /// it (bench sound-mix) and is never lost in the traffic.
    /// </summary>
    public const float StreetAmbienceVolume = 0.15f;

    private static AudioSource AddAmbience(GameHost host, Transform parent)
    {
        // Heard everywhere alike; the level routes it into its outdoor group.
        var o = host.Objects.Create("Street Ambience", parent);
        var src = o.AddComponent<AudioSource>();
        src.Clip = SoundClips.Of(CitySounds.StreetAmbience);
        src.Loop = true;
        src.SpatialBlend = 0;
        src.Volume = StreetAmbienceVolume;
        return src;
    }

    /// <summary>
    /// The one place the city's solids are listed. The level turns each into a static box collider
    /// (see <see cref="CityLayout.Solids"/>), so the environment itself stays free of physics.
    /// </summary>
    private sealed class Solids
    {
        public List<CitySolid> List { get; } = new();

        public void Add(string name, SceneObject? owner, Vector3 center, Vector3 size) => List.Add(new CitySolid(name, owner, center, size));
    }
}
