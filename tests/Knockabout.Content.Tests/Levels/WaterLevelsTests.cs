/*
 * Plays the two water scenes and the City frame by frame on a GameHost and checks physics, game
 * state and what the screen would show. A test builds its own host, through Load or by hand where
 * the route through the menus is the subject, advances it with RunFrames or RunUntil, and then
 * reads the live objects back. The boss and the window manager are reached through static
 * instances, so the scene has to be started before they are read. That shared state is also why
 * the class joins the GameState collection, whose tests xUnit does not run in parallel with each
 * other.
 */
using System.Numerics;
using Knockabout.Content.Data;
using Knockabout.Content.Levels;
using Knockabout.Engine;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Engine.Water;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;
using Knockabout.Game.Hazards;
using Knockabout.Game.Props;
using Knockabout.Game.UI;

namespace Knockabout.Content.Tests.Levels;

/// <summary>The two water levels and the furnished city, played headless.</summary>
[Collection("GameState")]
public sealed class WaterLevelsTests
{
    /// <summary>
    /// Registers the scenes before Start, which looks the scene up by name. The seed is fixed, so a
    /// run does not depend on a random one.
    /// </summary>
    private static GameHost Load(string scene, ScriptedInput? input = null)
    {
        var host = new GameHost(new HostOptions { Seed = 1, Input = input });
        GameScenes.RegisterAll(host);
        host.Start(scene);
        return host;
    }

    [Theory]
    [InlineData("Island")]
    [InlineData("Port")]
    public void The_boss_stands_in_the_middle_of_the_view_above_the_water_until_he_is_hit(string scene)
    {
        // The start height is read before any frame has run, so the loop measures drift from the
        // spawn pose and a slow sink adds up instead of hiding in small steps.
        var host = Load(scene);
        var pelvis = BossPawn.Instance!.pelvis!;
        float y0 = pelvis.Transform.Position.Y;
        var water = host.Objects.FindFirst<WaterVolume>()!;
        Assert.False(water.Zone!.Bounds.Contains(pelvis.Transform.Position));
        for (int i = 0; i < 180; i++)
        {
            // Frames run one at a time so that a short dip is caught too, not only the pose after
            // the last of the 180.
            host.RunFrames(1);
            Assert.True(MathF.Abs(pelvis.Transform.Position.Y - y0) < 0.3f, $"frame {i}: pelvis at {pelvis.Transform.Position}");
        }
        Assert.False(BossPawn.Instance.falled);
        // About a third of the screen high, in the middle third across.
        var cam = Camera.Main(host)!;
        var screen = new Vector2(1280, 720);
        // Feet and head are estimated from the pelvis, 1 below and 0.8 above it. Screen Y grows
        // downward, so feet minus head is his height in pixels: on a 720 high screen it must lie
        // between 158.4 and 324.
        var feet = cam.WorldToScreenPoint(pelvis.Transform.Position - new Vector3(0, 1, 0), screen);
        var head = cam.WorldToScreenPoint(pelvis.Transform.Position + new Vector3(0, 0.8f, 0), screen);
        Assert.InRange(feet.X, screen.X / 3, screen.X * 2 / 3);
        Assert.InRange(feet.Y - head.Y, screen.Y * 0.22f, screen.Y * 0.45f);
    }

    [Theory]
    [InlineData("Island")]
    [InlineData("Port")]
    public void Each_water_level_has_marker_buoys_that_swim_back_to_the_water_level_when_knocked_under_or_thrown_up(string scene)
    {
        var host = Load(scene);
        var water = host.Objects.FindFirst<WaterVolume>()!;
        var buoys = host.Objects.FindAll<SwimObject>();
        // Two are the least the test can work with, as it later pushes buoys[0] down and lifts
        // buoys[1].
        Assert.True(buoys.Count >= 2, $"{scene} has {buoys.Count} swimming buoys");
        Assert.All(buoys, b => Assert.Equal(water.Level, b.waterLevelY));
        // The probe sits 0.3 below the buoy's position, because a floating buoy may rest up to 0.5
        // above the level and its own position would then be outside the water.
        Assert.All(buoys, b => Assert.True(water.Contains(b.Transform.Position + new Vector3(0, -0.3f, 0)), $"{b.SceneObject.Name} is not over the water"));
        host.RunFrames(300);
        // Afloat: a little above the level, not sunk and not drifting off.
        Assert.All(buoys, b => Assert.InRange(b.Transform.Position.Y - water.Level, 0f, 0.5f));
        // One pushed a metre under, one lifted two out: both come back to it.
        var under = buoys[0].SceneObject.GetComponent<RigidBody>()!;
        var over = buoys[1].SceneObject.GetComponent<RigidBody>()!;
        buoys[0].Transform.Position -= new Vector3(0, 1f, 0);
        buoys[1].Transform.Position += new Vector3(0, 2f, 0);
        host.RunFrames(20);
        // After 20 frames the buoy may still be below the level, so its upward velocity is checked
        // first and its height only after 400 more frames.
        Assert.True(under.Velocity.Y > 0, "the sunk buoy is not rising");
        host.RunFrames(400);
        Assert.InRange(buoys[0].Transform.Position.Y - water.Level, 0f, 0.5f);
        Assert.InRange(buoys[1].Transform.Position.Y - water.Level, 0f, 0.5f);
    }

    /// <summary>Throws him off his perch toward the water, as a hard hit would.</summary>
    private static void Shove(BossPawn boss, Vector3 velocity)
    {
        boss.OnFallingDown();
        // Every part gets the same velocity, so the puppet sets off as one body instead of being
        // dragged along by a single limb.
        foreach (var part in boss.puppet!.Parts) part.SceneObject.GetComponent<RigidBody>()!.Velocity = velocity;
    }

    [Fact]
    public void On_the_island_the_sea_kills_him_with_a_splash_and_the_play_ends_by_what_health_he_has_left()
    {
        var host = Load("Island");
        host.RunFrames(30);
        var boss = BossPawn.Instance!;
        Shove(boss, new Vector3(0, 3, 9));
        // RunUntil gives up after the stated number of frames and returns false, which turns a
        // boss who never dies into a failed assert rather than an endless loop.
        Assert.True(host.RunUntil(() => boss.currentState == BOSS_STATE.DEATH, 300), "the sea did not kill him");
        Assert.Contains(host.GetSystem<Knockabout.Engine.Audio.AudioSystem>().NullDevice!.Played, p => p.Clip.StartsWith("Splash", StringComparison.Ordinal));
        Assert.Contains(host.Objects.All, o => o.Name == "Splash");
        Assert.True(host.RunUntil(() => GUIManager.Instance!.currentwindowMenu is ResultWindow, 600), "the play did not end");
        // The sea kills without touching his health: the result is MISSION COMPLETE only where the
        // knocks on the way down drained it, as for any other death.
        var result = host.Objects.FindFirst<ResultMenu>()!;
        // With health left the result must be Failed, and with none it must be Complete. The next
        // assert then insists on health left, so a run ending at health 0 would pass here and
        // still stop the test there.
        Assert.Equal(boss.health <= 0 ? ResultMenu.Complete : ResultMenu.Failed, result.missionResult!.Value);
        // A drowning with health left says so on a line of its own.
        Assert.True(boss.health > 0, "the shove drained his health: this test wants a drowning with health left");
        Assert.Equal(ResultMenu.SeaReason, result.failReason!.Value);
        // He floats: the pelvis is near the surface, not on the sea floor.
        var water = host.Objects.FindFirst<WaterVolume>()!;
        host.RunFrames(240);
        // He gets 240 more frames to settle. The range spans both sides of zero because a floating
        // body bobs through the surface.
        Assert.InRange(water.DepthAt(boss.pelvis!.Transform.Position), -0.5f, 1.5f);
    }

    [Fact]
    public void In_the_port_the_shark_charges_him_alive_in_the_water_and_the_play_still_ends()
    {
        var host = Load("Port");
        host.RunFrames(30);
        var boss = BossPawn.Instance!;
        var shark = host.Objects.FindFirst<SharkController>()!;
        Shove(boss, new Vector3(0, 3, 7));
        // The shark's own test for a pawn in the water is the starting signal, so the first
        // distance is measured when the charge can begin.
        Assert.True(host.RunUntil(() => shark.bPawnInWater(), 300), "he never reached the water alive");
        float d0 = Vector3.Distance(shark.Transform.Position, boss.pelvis!.Transform.Position);
        host.RunFrames(20);
        float d1 = Vector3.Distance(shark.Transform.Position, boss.pelvis.Transform.Position);
        // Either closer than before or already within 2.5 counts. From 10 to 9 passes by the first
        // test; from 2 to 2.3 passes by the second, since a shark that has arrived cannot keep
        // closing in.
        Assert.True(d1 < d0 || d1 < 2.5f, $"the shark did not close in: {d0} then {d1}");
        Assert.True(host.RunUntil(() => GUIManager.Instance!.currentwindowMenu is ResultWindow, 60 * 60), "the play never ended");
    }

    [Theory]
    [InlineData("ISLAND", 2)]
    [InlineData("PORT", 3)]
    public void Each_water_level_is_reached_from_the_start_up_scene_and_through_its_catalogue_map(string label, int scene)
    {
        // The host is built by hand here because the test starts at scene 0 and has to keep the
        // input script to tap its way on.
        var input = new ScriptedInput();
        var host = new GameHost(new HostOptions { Input = input });
        GameScenes.RegisterAll(host);
        var ui = host.GetSystem<UISystem>();
        // Waits for the button to exist, up to the given seconds at 60 frames each (6 gives 360),
        // then queues the tap for the coming frame. The two frames after it let the press be
        // played and handled.
        void Tap(string text, float seconds)
        {
            Assert.True(host.RunUntil(() => ui.FindButtonByLabel(text) is not null, (int)(seconds * 60)), $"no \"{text}\"");
            input.Tap(host.Time.FrameCount + 1, ui.FindButtonByLabel(text)!.ScreenCenter);
            host.RunFrames(2);
        }
        host.Start(0);
        Tap("OK", 6);
        // A map is offered once owned.
        Knockabout.Game.DevTools.DebugOptions.Current.OpenAllLevels();
        Tap(label, 2);
        Assert.True(host.RunUntil(() => host.Scenes.Current?.Number == scene, 300), $"{label} did not load");
        Assert.NotNull(BossPawn.Instance);
        Assert.NotNull(host.Objects.FindFirst<WaterVolume>());
        // Both detectors are compared with the scene number, so the right one must be present and
        // the other absent.
        Assert.Equal(scene == 2, host.Objects.FindFirst<IslandGameEndDetector>() is not null);
        Assert.Equal(scene == 3, host.Objects.FindFirst<PortGameEndDetector>() is not null);
        // Single fails on no match as well as on two, so exactly one catalogue map may lead to
        // this label. A map whose name has no scene gives null and is passed over.
        var map = Catalogue.Load().mapsList.Single(m => GameScenes.Named(m.itemName)?.Location == label);
        Assert.Equal(scene, GameScenes.LevelOf(map));
    }

    [Fact]
    public void The_city_is_furnished_with_breakable_loose_and_noisy_props_two_hydrants_and_a_fire_plate()
    {
        var host = Load("City");
        host.RunFrames(2);
        var breakables = host.Objects.FindAll<BreakableObject>();
        Assert.True(breakables.Count >= 6);
        Assert.All(breakables, b =>
        {
            Assert.NotNull(b.fragments);
            Assert.NotEmpty(b.breakSounds);
            Assert.NotNull(b.SceneObject.Transform.Find(BreakableObject.ObjectChild));
        });
        Assert.True(host.Objects.FindAll<DynamicObject>().Count >= 4);
        Assert.True(host.Objects.FindAll<SoundEmitter>().Count >= 4);
        Assert.Equal(2, host.Objects.FindAll<FireHydrant>().Count);
        Assert.Single(host.Objects.FindAll<FirePlate>());
        // The loose props must start kinematic, so physics does not move them before something
        // sets them free.
        Assert.All(host.Objects.FindAll<DynamicObject>(), d => Assert.True(d.SceneObject.GetComponent<RigidBody>()!.IsKinematic));

        // A tap on the glass smashes it into pieces that each have a convex collider of their own.
        var glass = breakables.First(b => b.mouseClickDestroy);
        glass.OnTapped();
        host.RunFrames(2);
        Assert.True(glass.broken);
        // The pieces are the children of the object in frags, which is read only after the tap has
        // been given two frames to take effect.
        var pieces = glass.frags!.Transform.Children;
        Assert.True(pieces.Count >= 5);
        Assert.All(pieces, p => Assert.NotNull(p.SceneObject.GetComponent<Knockabout.Engine.Physics.Colliders.ConvexCollider>()));
    }
}
