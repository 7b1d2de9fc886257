/*
 * Runs the physics hall headless: its brick walls, the dropping of weights, the on-screen buttons
 * and the way back to the start-up scene. The constructor starts the hall on a host with scripted
 * input, and tests queue taps or keys for the coming frame, run some frames and read the
 * components back. Input has to be queued before the RunFrames call that should play it. The last
 * tests leave the hall to check that its solver settings stay behind and that the developer panel
 * works in another scene.
 */
using System.Numerics;
using Knockabout.Content.Kit;
using Knockabout.Content.Levels;
using Knockabout.Content.Levels.StartUp;
using Knockabout.Content.Levels.WorkingWithPhysics;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Gui;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Physics.Joints;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Boss;
using Knockabout.Game.DevTools;
using Knockabout.Game.Toys;

namespace Knockabout.Content.Tests.Levels;

/// <summary>
/// xUnit makes a new instance for each test case, so each one gets its own host with the hall
/// freshly started and one frame played.
/// </summary>
[Collection("GameState")]
public sealed class WorkingWithPhysicsTests
{
    private readonly ScriptedInput _input = new();
    private readonly GameHost _host;

    public WorkingWithPhysicsTests()
    {
        _host = new GameHost(new HostOptions { Input = _input });
        GameScenes.RegisterAll(_host);
        _host.Start(WorkingWithPhysicsLevel.SceneName);
        _host.RunFrames(1);
    }

    private PhysicsWorld World => _host.GetSystem<PhysicsWorld>();

    /// <summary>
    /// Looked up on every read, so after a reset the tests see the component of the hall as it is
    /// now and not one kept from before.
    /// </summary>
    private DropWeight Dropper => _host.Objects.FindFirst<DropWeight>()!;

    /// <summary>
    /// The first frame that the next RunFrames will play. It moves on with the frame count, so read
    /// it at the moment the input is queued.
    /// </summary>
    private long Next => _host.Time.FrameCount + 1;

    /// <summary>The screen point over a world point, seen from the level's camera.</summary>
    private Vector2 ScreenOf(Vector3 world)
    {
        // Uses the host's own screen size, so the point is in the same pixels as the pointer
        // input.
        var p = Camera.Main(_host)!.WorldToScreenPoint(world, _host.Input.ScreenSize);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void It_is_scene_seven_by_name_and_the_start_up_scene_offers_it()
    {
        var row = GameScenes.Named("WorkingWithPhysics")!;
        // The literal pins the number: were the constant and the row changed together, comparing
        // only those two would still pass.
        Assert.Equal(7, row.Number);
        Assert.Equal(GameScenes.WorkingWithPhysics, row.Number);
        Assert.Contains(StartUpScene.Locations, l => l.Scene == 7 && l.Label == row.Location);
        Assert.Equal(7, _host.Scenes.Current!.Number);
    }

    [Fact]
    public void The_hall_has_both_walls_four_weights_NoDrop_surfaces_its_sound_and_a_boss_nobody_watches()
    {
        var walls = _host.Objects.FindAll<WallCreator>();
        Assert.Equal(2, walls.Count);
        Assert.Contains(walls, w => w is { wall_X_Length: 10, wall_Y_Height: 8, wall_Z_Length: 1 });
        // The standard wall has 10 * 8 * 1 = 80 bricks, so more than 80 can only be the other one.
        Assert.Contains(walls, w => w.wall_X_Length * w.wall_Y_Height * w.wall_Z_Length > 80);
        // The expected total comes from the walls' own dimensions, so a brick missing from either
        // wall or left over elsewhere shows up.
        int bricks = walls.Sum(w => w.wall_X_Length * w.wall_Y_Height * w.wall_Z_Length);
        Assert.Equal(bricks, _host.Objects.FindAll<Brick>().Count);

        var dropper = Dropper;
        Assert.Equal(4, dropper.dropObject!.Count);
        Assert.Equal(dropper.dropObject.Count, dropper.selectionText.Count);
        Assert.NotNull(dropper.guiSkin);
        var colliders = _host.Objects.FindAll<Collider>();
        Assert.True(colliders.Count(c => c.SceneObject.Tag == DropWeight.NoDropTag) >= 3, "the loading bay and two ramps");

        Assert.NotNull(_host.Objects.FindFirst<BossPawn>());
        // The pawn is there without a status detector, unlike a scene where his fall is being
        // judged.
        Assert.Null(_host.Objects.FindFirst<BossStatusDetector>());
        Assert.Contains(_host.Objects.FindAll<AudioSource>(), s => s.Loop && s.IsPlaying);
    }

    [Fact]
    public void The_walls_stand_until_an_anvil_comes_down_on_one()
    {
        _host.RunFrames(180);
        // A broken joint is no longer found, so this count, 959 with both walls whole, is the
        // measure of damage.
        int joints = _host.Objects.FindAll<FixedJoint>().Count;
        var small = _host.Objects.FindAll<WallCreator>().Single(w => w.wall_Y_Height == 8);
        // 205 in the standard wall, 754 in the larger one: none has given way.
        Assert.Equal(205 + 754, joints);
        // Indices run from zero as column, row and depth: 7 is the top of 8 rows and 5 is a middle
        // column of 10.
        Assert.True(small._wall![5, 7, 0]!.Transform.Position.Y > 1.4f, "the top row is still up");

        // The anvil, dropped on the middle of the standard wall.
        _input.Tap(Next, new Vector2(80, 70));
        // The choice of weight is given time to take effect before the second tap, which would
        // otherwise drop whatever was selected before.
        _host.RunFrames(20);
        _input.Tap(Next, ScreenOf(small._wall[5, 7, 0]!.Transform.Position));
        _host.RunFrames(150);
        Assert.Equal(1, Dropper.weightCount);
        int left = _host.Objects.FindAll<FixedJoint>().Count;
        // More than 20 joints must go, so from 959 at most 938 may remain; a few snapped by chance
        // do not count as a hit.
        Assert.True(left < joints - 20, $"only {joints - left} joints broke");
    }

    [Fact]
    public void Reset_starts_the_hall_over_and_back_leads_to_the_start_up_scene()
    {
        _host.RunFrames(20);
        _input.Tap(Next, ScreenOf(new Vector3(0, 0, 10)));
        _host.RunFrames(10);
        Assert.Equal(1, Dropper.weightCount);
        // RESET is not on screen before the first drop, so the UI gets one more frame to bring it
        // up before it is looked for.
        _host.RunFrames(1);
        var reset = _host.GetSystem<UISystem>().FindButtonByLabel(DropWeight.ResetLabel)!;
        _input.Tap(Next, reset.ScreenCenter);
        _host.RunFrames(5);
        // The scene name is the same before and after a reset, so it is the weight count back at 0
        // that proves the hall started over.
        Assert.Equal(WorkingWithPhysicsLevel.SceneName, _host.Scenes.Current!.Name);
        Assert.Equal(0, Dropper.weightCount);

        var back = _host.GetSystem<UISystem>().FindButtonByLabel(WorkingWithPhysicsLevel.BackLabel)!;
        _input.Tap(Next, back.SceneObject.GetComponent<UIRect>()!.GetScreenRect().Center);
        _host.RunFrames(5);
        Assert.Equal(0, _host.Scenes.Current!.Number);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.PadSouth)]
    public void Space_or_the_controllers_south_button_drops_the_weight_at_the_pointer(Key drop)
    {
        _host.RunFrames(20);
        // The pointer is only placed, not pressed, so the drop can come from nothing but the key.
        _host.Input.PointerPosition = ScreenOf(new Vector3(0, 0, 10));
        _input.PressKey(Next, drop);
        _host.RunFrames(10);
        Assert.Equal(1, Dropper.weightCount);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.PadEast)]
    public void Escape_or_the_controllers_back_button_is_the_halls_BACK_and_its_buttons_take_the_focus(Key back)
    {
        _host.RunFrames(20);
        _input.PressKey(Next, Key.Tab);
        _host.RunFrames(1);
        // Focus is checked before the back key is pressed, as that key leaves the hall and its
        // buttons.
        Assert.NotNull(_host.GetSystem<UISystem>().Focused);
        _input.PressKey(Next, back);
        _host.RunFrames(5);
        Assert.Equal(0, _host.Scenes.Current!.Number);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 480)]
    public void The_weights_are_chosen_with_the_game_s_buttons_which_drop_nothing_and_RESET_and_the_help_follow_the_first_drop(int w, int h)
    {
        // The screen size is set in the host's options, so this test needs a host of its own and
        // leaves the constructor's one alone.
        var input = new ScriptedInput();
        var host = new GameHost(new HostOptions { Input = input, ScreenSize = new Vector2(w, h) });
        GameScenes.RegisterAll(host);
        host.Start(WorkingWithPhysicsLevel.SceneName);
        host.RunFrames(20);
        var ui = host.GetSystem<UISystem>();
        var dropper = host.Objects.FindFirst<DropWeight>()!;
        // Counts the frames of this local host; the class's Next follows the other host and would
        // queue input for the wrong frame.
        long next() => host.Time.FrameCount + 1;
        // No plain immediate-mode panel: the lab's controls are the game's own buttons and panels.
        Assert.DoesNotContain(ui.GuiCommands, c => c.Text == DropWeight.HelpLine1 || WorkingWithPhysicsLevel.Weights.Any(k => k.Caption == c.Text));
        Assert.Null(ui.FindButtonByLabel(DropWeight.ResetLabel));
        var help = host.Objects.Find("Help")!;
        Assert.True(help.ActiveInHierarchy);
        var helpText = help.GetComponentsInChildren<Text>();
        Assert.Contains(helpText, t => t.Value == DropWeight.HelpLine1);
        // Light outlined words on a dark panel, big enough to read at this size.
        Assert.All(helpText, t => Assert.True(t.Outline && t.Color.R > 0.9f && t.FontSize >= UiKit.MinFontSize));

        var anvil = ui.FindButtonByLabel(WorkingWithPhysicsLevel.Weights[1].Caption)!;
        // The height is scaled to a 720 high screen. On a 480 high one, a 30 pixel button counts
        // as 45 and passes, while a 26 pixel one counts as 39 and fails.
        Assert.True(anvil.SceneObject.GetComponent<UIRect>()!.GetScreenRect().Height * 720f / h >= 40, "weight buttons too small to hit");
        input.Tap(next(), anvil.ScreenCenter);
        host.RunFrames(20);
        Assert.Equal(1, dropper.selWeight);
        // A count still at 0 shows that the tap on the button was not also taken as a tap on the
        // hall behind it.
        Assert.Equal(0, dropper.weightCount);
        Assert.Equal(UiKit.ButtonColor, anvil.SceneObject.GetComponent<Image>()!.Color);
        Assert.Equal(UiKit.AccentColor, ui.FindButtonByLabel(WorkingWithPhysicsLevel.Weights[0].Caption)!.SceneObject.GetComponent<Image>()!.Color);

        input.Tap(next(), Screen(host, new Vector3(0, 0, 10)));
        host.RunFrames(10);
        Assert.Equal(1, dropper.weightCount);
        Assert.NotNull(ui.FindButtonByLabel(DropWeight.ResetLabel));
        Assert.False(help.ActiveInHierarchy);
    }

    /// <summary>
    /// Does what ScreenOf does, but for a host passed in, since ScreenOf is tied to the
    /// constructor's host.
    /// </summary>
    private static Vector2 Screen(GameHost host, Vector3 world)
    {
        var p = Camera.Main(host)!.WorldToScreenPoint(world, host.Input.ScreenSize);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void The_stiffer_solver_is_for_this_level_only()
    {
        Assert.Equal((WorkingWithPhysicsLevel.SolverIterations, WorkingWithPhysicsLevel.RelaxationIterations), World.SolverIterations);
        Assert.Equal(WorkingWithPhysicsLevel.Substeps, World.SubstepCount);
        _host.Scenes.LoadScene(0);
        _host.RunFrames(2);
        // The physics world belongs to the host and not to the scene, so the hall's settings would
        // carry over if they were not put back on leaving.
        Assert.Equal((6, 4), World.SolverIterations);
        Assert.Equal(1, World.SubstepCount);
    }

    [Fact]
    public void The_developer_panel_carries_the_developer_options_in_every_scene()
    {
        var panel = _host.GetSystem<DeveloperPanel>();
        // It must be the very same object: with a copy, a switch flipped in the panel would not
        // reach code that reads DebugOptions.Current.
        Assert.Same(DebugOptions.Current, panel.OptionSet);
        _host.Scenes.LoadScene(GameScenes.City);
        _host.RunFrames(2);
        _input.PressKey(Next, DeveloperPanel.ToggleKey);
        _host.RunFrames(2);
        Assert.True(panel.IsOpen);
        Assert.Contains(_host.GetSystem<UISystem>().GuiCommands, c => c.Text == "AddMoney");
    }
}
