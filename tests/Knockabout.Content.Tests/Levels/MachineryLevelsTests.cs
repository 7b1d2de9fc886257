using System.Numerics;
using Knockabout.Content.Data;
using Knockabout.Content.Levels;
using Knockabout.Content.Levels.Factory;
using Knockabout.Content.Levels.Moon;
using Knockabout.Content.Levels.Mountain;
using Knockabout.Engine;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Storage;
using Knockabout.Engine.UI;
using Knockabout.Game.Boss;
using Knockabout.Game.Cameras;
using Knockabout.Game.Core;
using Knockabout.Game.Levels;
using Knockabout.Game.UI;

namespace Knockabout.Content.Tests.Levels;

/// <summary>The factory, the mountain and the moon, each loaded headless from the real scene table and played.</summary>
[Collection("GameState")]
public sealed class MachineryLevelsTests
{
    private sealed class Run
    {
        public readonly ScriptedInput Input = new();
        public readonly GameHost Host;
        public readonly UISystem UI;

        public FactoryLevel.Handles? Factory;
        public MountainLevel.Handles? Mountain;
        public MoonLevel.Handles? Moon;

        public Run()
        {
            Host = new GameHost(new HostOptions { Input = Input, Store = new MemoryStore() });
            // The real table, with the builders of the levels whose insides these tests look at kept by the run.
            GameScenes.RegisterAll(Host, GameScenes.All.Select(row => row.Number switch
            {
                GameScenes.Factory => row with { Build = h => Factory = FactoryLevel.Build(h) },
                GameScenes.Mountain => row with { Build = h => Mountain = MountainLevel.Build(h) },
                GameScenes.Moon => row with { Build = h => Moon = MoonLevel.Build(h) },
                _ => row,
            }));
            UI = Host.GetSystem<UISystem>();
        }

        /// <summary>
        /// With no manager there is nothing to wait for, so that counts as idle; so does a manager
        /// that is not processing and whose fade is absent or inactive.
        /// </summary>
        public bool Idle => GUIManager.Instance is not { } g || (!g.bProcces && !(g.fade?.SceneObject.ActiveSelf ?? false));

        /// <summary>
        /// Waits for the labelled button and an idle GUI, with the limit given in seconds at 60
        /// frames each, so 4 means 240 frames. The tap is booked for the next frame, and the two
        /// frames run afterwards let it arrive and take effect.
        /// </summary>
        public void Tap(string label, float seconds)
        {
            Assert.True(Host.RunUntil(() => UI.FindButtonByLabel(label) is not null && Idle, (int)(seconds * 60)), $"no \"{label}\"");
            Input.Tap(Host.Time.FrameCount + 1, UI.FindButtonByLabel(label)!.ScreenCenter);
            Host.RunFrames(2);
        }

        /// <summary>Into a level straight from its scene, then PLAY: throwing is open.</summary>
        public void Play(string scene)
        {
            Host.Start(scene);
            Tap("PLAY", 4);
            // Checked with no further wait, so throwing must open within the two frames that Tap
            // runs.
            Assert.True(BossGame.bCanShoot);
        }

        /// <summary>A heavy ball flung at his chest along the camera's line, as a good throw would be.</summary>
        public void Knock(float speed = 24, float mass = 25)
        {
            var chest = BossPawn.Instance!.puppet!.Chest.WorldCenterOfMass;
            var cam = Camera.Main(Host)!.Transform.Position;
            // Height is dropped so that the ball flies level; the camera must not be straight
            // above his chest, or there would be no direction to normalise.
            var dir = Vector3.Normalize(new Vector3(chest.X - cam.X, 0, chest.Z - cam.Z));
            var ball = Host.Objects.Create("Knock Ball");
            // Starts 1.2 from the chest centre, which leaves 0.9 in front of the ball's 0.3
            // radius. At the default speed of 24 that gap closes in about 0.04 s, and with gravity
            // off the path stays straight. No frame is run here, so the caller must step the host
            // for the blow to land.
            ball.Transform.Position = chest - dir * 1.2f;
            ball.AddComponent(new SphereCollider { Radius = 0.3f });
            var body = ball.AddComponent(new RigidBody { Mass = mass, UseGravity = false });
            body.Velocity = dir * speed;
        }

        public bool Ended => GUIManager.Instance?.currentwindowMenu is ResultWindow;

        public bool HasLine(string text) => Host.MemoryLog!.Lines.Any(l => l.Text == text);
    }

    /// <summary>
    /// Columns are the map and scene name, the number shared by the catalogue item and the scene,
    /// the label of its start-up button, and the vertical gravity.
    /// </summary>
    public static TheoryData<string, int, string, float> Levels => new()
    {
        { "Factory", 4, "FACTORY", -9.81f },
        { "Mountain", 5, "MOUNTAIN", -9.81f },
        { "Moon", 6, "MOON", -1.62f },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_is_a_catalogue_map_offered_at_start_up_with_its_gravity_sound_and_windows(string name, int number, string location, float gravity)
    {
        var map = Catalogue.Load().mapsList.Single(m => m.itemName == name);
        Assert.Equal(number, map.itemID);
        Assert.True(map.price > 0 || map.ADS);
        Assert.Equal(number, GameScenes.LevelOf(map));
        Assert.Equal(location, GameScenes.All.Single(r => r.Number == number).Location);

        var run = new Run();
        run.Host.Start(0);
        run.Tap("OK", 6);
        // A map is offered once owned.
        Knockabout.Game.DevTools.DebugOptions.Current.OpenAllLevels();
        run.Tap(location, 1);
        Assert.True(run.Host.RunUntil(() => run.Host.Scenes.Current?.Number == number, 200), $"{name} did not load");
        run.Host.RunFrames(30);

        Assert.Equal(new Vector3(0, gravity, 0), run.Host.GetSystem<PhysicsWorld>().Gravity);
        Assert.True(run.HasLine("MainMenu  SELECTED"));
        Assert.Equal(7, GUIManager.Instance!.windowMenus.Count);
        // Its own looping sound, in the outdoor group, playing.
        var outdoor = run.Host.Objects.FindAll<AudioSource>().Where(s => s.Loop && s.IsPlaying && s.OutputGroup?.Name == "Outdoor" && s.SpatialBlend == 0).ToList();
        Assert.Single(outdoor);
        Assert.DoesNotContain("Street", outdoor[0].Clip!.Name);
    }

    [Theory]
    [InlineData("Factory")]
    [InlineData("Mountain")]
    [InlineData("Moon")]
    public void The_throwing_view_frames_the_boss_as_its_subject(string name)
    {
        var run = new Run();
        run.Play(name);
        var cam = Camera.Main(run.Host)!;
        var screen = run.Host.Input.ScreenSize;
        var ragdoll = BossPawn.Instance!.puppet!;
        // Raised by 0.15 because the centre of mass lies inside the head, not at its top.
        var head = cam.WorldToScreenPoint(ragdoll.GetBody(HumanBone.Head).WorldCenterOfMass + new Vector3(0, 0.15f, 0), screen);
        var foot = cam.WorldToScreenPoint(ragdoll.GetBody(HumanBone.FootLeft).WorldCenterOfMass, screen);
        // Sizes and positions are fractions of the screen, so the limits hold at any resolution.
        // On a 720-high screen, a head at 200 and a foot at 440 give a height of 0.33 and a
        // midpoint of 0.44, both within range.
        float height = MathF.Abs(foot.Y - head.Y) / screen.Y;
        float x = (head.X + foot.X) * 0.5f / screen.X, y = (head.Y + foot.Y) * 0.5f / screen.Y;

        Assert.InRange(height, 0.22f, 0.45f);
        Assert.InRange(x, 0.35f, 0.65f);
        Assert.InRange(y, 0.3f, 0.7f);
        // Nothing solid between the eye and his chest.
        var eye = cam.Transform.Position;
        var chest = ragdoll.Chest.WorldCenterOfMass;
        var world = run.Host.GetSystem<PhysicsWorld>();
        // No hit at all also passes; if something is hit, it must be part of his own ragdoll.
        if (world.Raycast(eye, Vector3.Normalize(chest - eye), Vector3.Distance(eye, chest), out var hit))
            Assert.True(hit.SceneObject.Transform.IsChildOf(ragdoll.PuppetRoot.Transform), $"the view is blocked by {hit.SceneObject.Name}");
    }

    [Fact]
    public void In_the_factory_his_fall_starts_the_car_which_drives_off_straight_with_its_engine_running()
    {
        var run = new Run();
        run.Play("Factory");
        var f = run.Factory!;
        var start = f.Car.Transform.Position;
        run.Host.RunFrames(60);
        Assert.False(f.Car.bGo);
        Assert.Equal(0, f.Car.source!.Volume);
        Assert.True(Vector3.Distance(start, f.Car.Transform.Position) < 0.2f);

        run.Knock();
        Assert.True(run.Host.RunUntil(() => run.HasLine("STARTED"), 6 * 60), "his fall did not trip the trigger");
        Assert.True(f.Car.bGo);
        run.Host.RunFrames(180);
        var moved = f.Car.Transform.Position - start;
        Assert.True(moved.X > 4, $"the car should drive off toward the door, moved {moved}");
        Assert.InRange(f.Car.Transform.Position.Z, FactoryLevel.CarZ - 1.5f, FactoryLevel.CarZ + 1.5f);
        Assert.Equal(1, f.Car.source.Volume);
        // The camera has ridden its rail along with him.
        Assert.True(f.Camera.m_Position > 1, $"camera at {f.Camera.m_Position} along its rail");
        Assert.True(run.Host.RunUntil(() => run.Ended, 60 * 60), "the play never ended");
    }

    [Fact]
    public void A_boss_who_drops_onto_a_press_comes_to_rest_and_the_play_ends()
    {
        var run = new Run();
        run.Play("Factory");
        var press = run.Factory!.Presses[0];
        var pawn = BossPawn.Instance!;
        NotificationsManager.Instance.PostNotification(pawn, "KillPawn");
        // Dropped from the catwalk's height right over the press, as a push the wrong way leaves him:
        // whatever he lands on must let him lie still for the rest timer, not carry him up and down.
        var over = press.Transform.Position + new Vector3(0, 6f, 0);
        var offset = over - pawn.pelvis!.Transform.Position;
        foreach (var part in pawn.puppet!.Parts)
        {
            part.Body.Transform.Position += offset;
            part.Body.Velocity = Vector3.Zero;
        }
        Assert.True(run.Host.RunUntil(() => run.Ended, 20 * 60), $"still going with the pelvis at {pawn.pelvis.Transform.Position}");
    }

    [Fact]
    public void On_the_mountain_he_tumbles_down_the_slope_and_stays_in_view_from_the_rig_and_then_the_fall_camera()
    {
        var run = new Run();
        run.Play("Mountain");
        var m = run.Mountain!;
        var cam = m.Camera.Transform;
        var pelvis = BossPawn.Instance!.pelvis!;
        var rotation = cam.Rotation;
        var offset = m.Camera.offset;
        Assert.Equal(offset, cam.Position - pelvis.Transform.Position);
        var world = run.Host.GetSystem<PhysicsWorld>();
        var screen = run.Host.Input.ScreenSize;

        run.Knock();
        float lowest = float.MaxValue;
        var watch = cam.SceneObject.GetComponent<FallingBossCamera>()!;
        for (int i = 0; i < 60 * 40 && !run.Ended; i++)
        {
            run.Host.RunFrames(1);
            var at = pelvis.WorldCenterOfMass;
            lowest = MathF.Min(lowest, at.Y);
            // The rig keeps its offset and bearing while it has the camera; once the outcrop comes
            // between them as he drops off its back edge, the fall camera follows him down.
            if (!watch.IsFollowing)
            {
                Assert.True(Vector3.Distance(pelvis.Transform.Position + offset, cam.Position) < 1e-3f);
                Assert.Equal(rotation, cam.Rotation);
            }
            // Whichever has it, he stays in the picture and the camera out of the rock and the snow.
            var s = Camera.Main(run.Host)!.WorldToScreenPoint(at, screen);
            Assert.True(s.Z > 0 && s.X >= 0 && s.X <= screen.X && s.Y >= 0 && s.Y <= screen.Y, $"out of the picture at {at} (frame {i}, screen {s})");
            Assert.True(world.StaticSolidAt(cam.Position, 0.05f) is null, $"camera in a solid at {cam.Position} (frame {i})");
            Assert.True(cam.Position.Y > MountainLevel.GroundY(cam.Position.X) + 0.5f, $"camera in the snow at {cam.Position}");
        }
        Assert.True(run.Ended, "the play did not end once he came to rest");
        Assert.True(lowest < MountainLevel.SnowHeight - 8, $"he only got down to {lowest}, at {pelvis.Transform.Position}");
    }

    [Theory]
    [InlineData(0f, -1f)]   // toward the camera, where the old wide top lay in front of him
    [InlineData(1f, 0f)]     // uphill
    [InlineData(-1f, 0f)]    // downhill
    [InlineData(0f, 1f)]     // away, as most throws push him
    public void On_the_mountain_floored_any_way_he_goes_over_the_spires_edge_instead_of_lying_on_its_top(float x, float z)
    {
        var run = new Run();
        run.Play("Mountain");
        var pawn = BossPawn.Instance!;
        var ragdoll = pawn.puppet!;
        // A push that only floors him: on a top wide enough to lie on he stays up there, under the throws.
        var dir = Vector3.Normalize(new Vector3(x, 0, z));
        var ball = run.Host.Objects.Create("Floor Ball");
        ball.Transform.Position = ragdoll.Chest.WorldCenterOfMass - dir * 0.6f;
        ball.AddComponent(new SphereCollider { Radius = 0.2f });
        var body = ball.AddComponent(new RigidBody { Mass = 10, UseGravity = false });
        body.Velocity = dir * 12;
        Assert.True(run.Host.RunUntil(() => ragdoll.State == RagdollState.Falling, 60), "the push did not floor him");
        ball.SetActive(false);
        Assert.True(run.Host.RunUntil(() => pawn.falled, 8 * 60),
            $"still on the rock at {ragdoll.Pelvis.WorldCenterOfMass} ({ragdoll.State})");
        // Off the rock, not hanging on its side.
        Assert.True(run.Host.RunUntil(() => ragdoll.Pelvis.WorldCenterOfMass.Y < MountainLevel.SnowHeight + MountainLevel.OutcropHeight - 1.5f, 3 * 60),
            $"he hangs at {ragdoll.Pelvis.WorldCenterOfMass}");
    }

    [Fact]
    public void On_the_moon_a_boss_who_drifts_out_of_reach_ends_the_play_and_the_next_level_has_its_own_gravity_again()
    {
        var run = new Run();
        run.Play("Moon");
        var world = run.Host.GetSystem<PhysicsWorld>();
        Assert.Equal(MoonLevel.MoonGravity, world.Gravity);
        var moon = run.Moon!;

        // Drifting away at a walking pace with the rest timer far from done: only the distance can end it.
        foreach (var part in BossPawn.Instance!.puppet!.Parts) part.Body.Velocity = new Vector3(0, 2, 6);
        NotificationsManager.Instance.PostNotification(BossPawn.Instance, "KillPawn");
        Assert.True(run.Host.RunUntil(() => moon.Space.showed, 30 * 60), "drifting out of reach did not end the play");
        Assert.True(Vector3.Distance(BossPawn.Instance.pelvis!.Transform.Position, moon.Space.centr!.Transform.Position) > MoonLevel.DistanceToStop - 1);
        Assert.True(run.Host.RunUntil(() => run.Ended, 10 * 60), "no result window");

        run.Host.Scenes.LoadScene(GameScenes.City);
        run.Host.RunFrames(3);
        Assert.Equal(new Vector3(0, -9.81f, 0), world.Gravity);
    }
}
