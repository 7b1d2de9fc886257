/*
 * Drives the start-up scene headless through scripted taps and checks which location cards are
 * locked, what a locked card shows and which scene a tap leads to. Each test builds its own Run, a
 * host over a fresh in-memory store, brings up the cards with ToCards, then reads card state or
 * taps a label and runs frames until a scene loads. Saved progress has to go into the store before
 * ToCards, since that call starts the host. The tests also read statics such as BossPawn.Instance
 * and Inventory.instance, and the shared collection keeps them from running in parallel with
 * others that use it.
 */
using Knockabout.Content.Data;
using Knockabout.Content.Levels;
using Knockabout.Content.Levels.StartUp;
using Knockabout.Engine;
using Knockabout.Engine.Input;
using Knockabout.Engine.Storage;
using Knockabout.Engine.UI;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;
using Knockabout.Game.DevTools;

namespace Knockabout.Content.Tests.Levels;

/// <summary>The start-up choice of location offers the maps the player owns; the rest are locked and say where to get them.</summary>
[Collection("GameState")]
public sealed class StartUpLocksTests
{
    private sealed class Run
    {
        public readonly ScriptedInput Input = new();
        public readonly MemoryStore Store = new();
        public readonly GameHost Host;

        public Run()
        {
            Host = new GameHost(new HostOptions { Input = Input, Store = Store });
            GameScenes.RegisterAll(Host);
        }

        public UISystem UI => Host.GetSystem<UISystem>();

        /// <summary>
        /// Waits for the button for at most seconds times 60 frames, so 6 allows 360, and fails
        /// with the label if it never shows. The tap is booked for the coming frame, and the two
        /// frames run afterwards let it be handled before the caller looks at the result.
        /// </summary>
        public void Tap(string label, float seconds)
        {
            Assert.True(Host.RunUntil(() => UI.FindButtonByLabel(label) is not null, (int)(seconds * 60)), $"no \"{label}\"");
            Input.Tap(Host.Time.FrameCount + 1, UI.FindButtonByLabel(label)!.ScreenCenter);
            Host.RunFrames(2);
        }

        public void ToCards()
        {
            Host.Start(0);
            Tap("OK", 6);
        }

        public LocationCard Card(string label) => UI.FindButtonByLabel(label)!.SceneObject.GetComponent<LocationCard>()!;

        /// <summary>
        /// A card with no cover at all counts as open, just like one whose cover is inactive.
        /// </summary>
        public bool Locked(string label) => Card(label).lockCover is { ActiveSelf: true };

        public string Hint => Host.Objects.Find("LockHint")!.GetComponent<Text>()!.Value;

        public string LockPrice(string label) => Card(label).lockCover!.Transform.Find("Price")!.SceneObject.GetComponent<Text>()!.Value;
    }

    /// <summary>
    /// Labels are paired with scene numbers, which must also be catalogue item ids: the test looks
    /// each map up with Single, which throws on none or on duplicates.
    /// </summary>
    public static TheoryData<string, int> SoldMaps => new()
    {
        { "ISLAND", GameScenes.Island },
        { "PORT", GameScenes.Port },
        { "FACTORY", GameScenes.Factory },
        { "MOUNTAIN", GameScenes.Mountain },
        { "MOON", GameScenes.Moon },
    };

    [Theory]
    [MemberData(nameof(SoldMaps))]
    public void A_map_not_owned_is_locked_with_its_price_and_choosing_it_loads_nothing_and_says_where_to_get_it(string label, int scene)
    {
        var run = new Run();
        run.ToCards();
        var map = Catalogue.Shared.mapsList.Single(m => m.itemID == scene);
        Assert.True(run.Locked(label), $"{label} is open on a fresh start");
        Assert.Equal(map.ADS ? "ADS" : map.price + "$", run.LockPrice(label));

        run.Tap(label, 1);
        // Four seconds at 60 frames each give a wrongly started load time to show; the scene must
        // still be number 0, the start-up.
        run.Host.RunFrames(240);
        Assert.Equal(0, run.Host.Scenes.Current?.Number);
        Assert.Null(BossPawn.Instance);
        // The whole concatenation is the second branch of the choice, so a map priced 500 expects
        // the buy hint followed by " for 500$", while an ADS map expects the video hint alone.
        Assert.Contains(map.ADS ? LocationCard.VideoHint : LocationCard.BuyHint + " for " + map.price + "$", run.Hint);
        Assert.StartsWith(label + " IS LOCKED", run.Hint);
        // The cards are still there to choose another.
        Assert.NotNull(run.UI.FindButtonByLabel("CITY"));
    }

    [Fact]
    public void The_city_is_open_from_the_start()
    {
        var run = new Run();
        run.ToCards();
        Assert.False(run.Locked("CITY"));
        run.Tap("CITY", 1);
        Assert.True(run.Host.RunUntil(() => run.Host.Scenes.Current?.Number == GameScenes.City, 300), "the city did not load");
    }

    [Fact]
    public void The_physics_lab_is_open_its_card_shows_the_doorway_and_a_tap_anywhere_there_goes_in()
    {
        var run = new Run();
        run.ToCards();
        Assert.False(run.Locked("PHYSICS LAB"));
        run.Tap("PHYSICS LAB", 1);
        var door = run.Host.Objects.Find("LabDoor")!;
        Assert.True(door.ActiveInHierarchy, "no doorway");
        Assert.NotNull(door.GetComponent<Knockabout.Game.Cameras.SimpleCameraFade>());
        // The other cards must be gone while the doorway shows, so the later tap cannot land on
        // one of them.
        Assert.Null(run.UI.FindButtonByLabel("CITY"));
        // The doorway waits for the player's tap.
        run.Host.RunFrames(180);
        Assert.Equal(0, run.Host.Scenes.Current?.Number);
        // A bare screen point is used instead of a button's centre, because any spot should do.
        run.Input.Tap(run.Host.Time.FrameCount + 1, new System.Numerics.Vector2(200, 600));
        Assert.True(run.Host.RunUntil(() => run.Host.Scenes.Current?.Number == GameScenes.WorkingWithPhysics, 60), "the tap did not lead into the lab");
    }

    [Fact]
    public void An_owned_map_loads_and_only_it_opens()
    {
        var run = new Run();
        // Progress saved by an earlier run that bought the island.
        run.Store.SetInt("Inventory_maps_count", 2);
        // The count of 2 covers entries 0 and 1; the city is listed along with the island.
        run.Store.SetInt("Inventory_map_0", GameScenes.City);
        run.Store.SetInt("Inventory_map_1", GameScenes.Island);
        run.ToCards();
        Assert.False(run.Locked("ISLAND"));
        Assert.True(run.Locked("FACTORY"));
        run.Tap("ISLAND", 1);
        Assert.True(run.Host.RunUntil(() => run.Host.Scenes.Current?.Number == GameScenes.Island, 300), "the owned island did not load");
    }

    [Fact]
    public void The_developer_panels_OpenAllLevels_opens_every_card_at_once()
    {
        var run = new Run();
        run.ToCards();
        Assert.True(run.Locked("MOON"));
        DebugOptions.Current.OpenAllLevels();
        // One frame is enough for the covers to follow the new ownership, with the cards already
        // on screen.
        run.Host.RunFrames(1);
        foreach (var (label, _) in StartUpScene.Locations.Select(l => (l.Label, l.Scene)))
            Assert.False(run.Locked(label), $"{label} stayed locked");
        run.Tap("MOON", 1);
        Assert.True(run.Host.RunUntil(() => run.Host.Scenes.Current?.Number == GameScenes.Moon, 300), "the moon did not load");
        // Ownership itself must have changed, not just the look of the card.
        Assert.True(Inventory.instance!.isHaveMap(GameScenes.Moon));
    }
}
