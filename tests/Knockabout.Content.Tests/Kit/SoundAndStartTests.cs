/*
 * Follows a newcomer through the real scene table, listening on the audio system's null device and
 * looking up buttons and pictures by label or name. Run holds a host with a fresh in-memory store
 * and scripted input, and its Tap waits for a button and idle windows before pressing. LiveGain
 * then tells how loud a clip is at that moment, so the tests can check that one sound has given
 * way to another. Frames are run between a tap and a sound check to give the gains time to change.
 */
using System.Numerics;
using Knockabout.Content.Levels;
using Knockabout.Content.Levels.City;
using Knockabout.Content.Levels.StartUp;
using Knockabout.Content.Procedural;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Input;
using Knockabout.Engine.Storage;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Levels;
using Knockabout.Game.UI;

namespace Knockabout.Content.Tests.Kit;

/// <summary>What a newcomer hears and sees on the way in: the start-up tune, the menu music, the whoosh of a throw, the cards.</summary>
[Collection("GameState")]
public sealed class SoundAndStartTests
{
    /// <summary>
    /// The loudest live voice of the clip, or -1 when none is playing. The -1 makes a missing clip
    /// fail a "louder than" check and pass a "quieter than" one.
    /// </summary>
    private static float LiveGain(GameHost host, string clip) =>
        host.GetSystem<AudioSystem>().NullDevice!.Live.Values.Where(v => v.Clip == clip).Select(v => v.Gain).DefaultIfEmpty(-1).Max();

    /// <summary>
    /// Unlike KitRun, this registers the game's own scenes, so the city's street sound and the
    /// weapon shooter are there to be tested.
    /// </summary>
    private sealed class Run
    {
        public Run()
        {
            // Input can be used here because property initialisers run before the constructor's
            // body.
            Host = new GameHost(new HostOptions { Input = Input, Store = new MemoryStore() });
            GameScenes.RegisterAll(Host);
        }

        public ScriptedInput Input { get; } = new();
        public GameHost Host { get; }
        public UISystem UI => Host.GetSystem<UISystem>();

        public void Tap(string label, float seconds)
        {
            // With no GUIManager, as in the start-up scene, there is nothing to wait for. In a
            // level, a running switch or an active fade would swallow the tap.
            bool Idle() => GUIManager.Instance is not { } g || (!g.bProcces && !(g.fade?.SceneObject.ActiveSelf ?? false));
            Assert.True(Host.RunUntil(() => UI.FindButtonByLabel(label) is not null && Idle(), (int)(seconds * 60)), $"no \"{label}\"");
            Input.Tap(Host.Time.FrameCount + 1, UI.FindButtonByLabel(label)!.ScreenCenter);
            Host.RunFrames(2);
        }
    }

    [Fact]
    public void The_start_up_tune_then_the_menu_music_play_and_play_swaps_the_music_for_the_street_and_the_whoosh()
    {
        var run = new Run();
        var host = run.Host;
        host.Start(0);
        host.RunFrames(30);
        Assert.True(LiveGain(host, Sounds.StartUpMusic.Name) > 0.3f, "the start-up scene is silent");

        run.Tap("OK", 6);
        run.Tap("CITY", 1);
        Assert.True(host.RunUntil(() => host.Scenes.Current?.Number == 1, 200));
        // A second and a half for the music to come up; the gain is not checked at the moment of
        // loading.
        host.RunFrames(90);
        Assert.True(LiveGain(host, Sounds.MenuMusic.Name) > 0.3f, "the main menu is silent");
        Assert.True(LiveGain(host, CitySounds.StreetAmbience.Name) < 0.01f, "the street plays over the menu");

        run.Tap("PLAY", 3);
        host.RunFrames(60);
        Assert.True(LiveGain(host, Sounds.MenuMusic.Name) < 0.01f, "the menu music plays on in play");
        Assert.True(LiveGain(host, CitySounds.StreetAmbience.Name) > 0.05f, "the street is silent in play");

        var device = host.GetSystem<AudioSystem>().NullDevice!;
        // Summed over the variants, since a throw may play any of them; the total must rise by
        // exactly one.
        int whooshes = Sounds.Whooshes.Sum(w => device.CountPlayed(w.Name));
        var area = host.Objects.FindFirst<Knockabout.Game.Weapons.WeaponShooter>()!.recte!.GetScreenRect();
        // The tap goes to the middle of the shooter's own screen area, so it counts as a throw and
        // not as a button press.
        run.Input.Tap(host.Time.FrameCount + 1, area.Center);
        host.RunFrames(3);
        Assert.Equal(whooshes + 1, Sounds.Whooshes.Sum(w => device.CountPlayed(w.Name)));
    }

    [Fact]
    public void Locations_goes_straight_to_the_cards_the_logo_and_warning_only_come_on_the_first_start()
    {
        var run = new Run();
        var host = run.Host;
        host.Start(0);
        run.Tap("OK", 6);
        run.Tap("CITY", 1);
        Assert.True(host.RunUntil(() => host.Scenes.Current?.Number == 1, 200));
        run.Tap("LOCATIONS", 3);
        Assert.True(host.RunUntil(() => host.Scenes.Current?.Number == 0, 60));
        // The choice is there within a few frames, not after the 4 s of logo; the warning never shows.
        Assert.True(host.RunUntil(() => run.UI.FindButtonByLabel("CITY") is not null, 5), "the choice of location did not come at once");
        // Five seconds, longer than the logo takes, so a warning that was merely late would still
        // be caught.
        host.RunFrames(300);
        Assert.Null(run.UI.FindButtonByLabel("OK"));

        // A new run starts with the logo and the warning again.
        var next = new Run();
        next.Host.Start(0);
        next.Host.RunFrames(5);
        // Five frames were enough for the cards after LOCATIONS; here the same wait must not show
        // them, so the seen intro does not carry over to a new host.
        Assert.Null(next.UI.FindButtonByLabel("CITY"));
        next.Tap("OK", 6);
    }

    [Fact]
    public void Every_location_is_a_card_with_its_level_picture_and_loading_shows_that_picture()
    {
        var run = new Run();
        var host = run.Host;
        host.Start(0);
        run.Tap("OK", 6);
        // Scenes without a location label have no card, so they are left out.
        var rows = GameScenes.All.Where(r => r.Location is not null).ToList();
        foreach (var row in rows)
        {
            var card = run.UI.FindButtonByLabel(row.Location!);
            Assert.True(card is not null, $"no card for {row.Location}");
            var picture = card!.SceneObject.Transform.Find("Picture")!.SceneObject.GetComponent<Image>()!;
            Assert.Same(row.Picture, picture.Sprite);
        }
        run.Tap(rows[0].Location!, 1);
        // Half a second after the tap the cover must be partly visible at least, and it must hold
        // the very picture object of the chosen card.
        host.RunFrames(30);
        var cover = host.Objects.Find("LoadingPicture")!.GetComponent<Image>()!;
        Assert.True(cover.IsActiveAndEnabled && cover.Alpha > 0.1f);
        Assert.Same(rows[0].Picture, cover.Sprite);
    }
}
