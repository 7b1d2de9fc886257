/*
 * Plays scripted taps into a small scene and checks when, where and which weights DropWeight
 * drops, and how its on-screen controls respond. Sandbox registers and starts the scene, TapAt
 * queues a tap for a later frame, and RunFrames then plays the frames, so a tap has to be queued
 * before the frame that should see it. Weights and Shows read the outcome from the live objects
 * and from the drawn GUI commands.
 */
using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Gui;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.UI;
using Knockabout.Game.Toys;

namespace Knockabout.Game.Tests.Toys;

public sealed class DropWeightTests
{
    // Screen points: the middle of the screen is over the origin; 200 px to the right lies open floor.
    private static readonly Vector2 Middle = new(640, 360);
    private static readonly Vector2 Aside = new(840, 360);

    private sealed class Sandbox
    {
        public readonly ScriptedInput Input = new();
        public readonly GameHost Host;
        /// <summary>
        /// Set by the scene's builder, so a reload puts a new DropWeight here. A test that compares
        /// before and after must keep the old reference itself.
        /// </summary>
        public DropWeight Dropper = null!;

        public Sandbox(bool noDropInMiddle = false)
        {
            Host = new GameHost(new HostOptions { Input = Input });
            Host.Scenes.Register(7, "Sandbox", h =>
            {
                h.Ground();
                h.CameraAbove();
                if (noDropInMiddle)
                {
                    var ramp = h.Objects.Create("Ramp");
                    ramp.Tag = DropWeight.NoDropTag;
                    // The box is centred at 0.5 and 1 high, so its top is at y = 1 and a ray from
                    // the camera above meets it before the floor. It reaches only one unit from
                    // the origin along X and Z.
                    ramp.Transform.Position = new Vector3(0, 0.5f, 0);
                    ramp.AddComponent<Knockabout.Engine.Physics.Colliders.BoxCollider>().Size = new Vector3(2, 1, 2);
                }
                // The two lists go by the same index: entry 1 is the anvil in both, and entry 0 is
                // what drops when nothing has been chosen.
                Dropper = h.Objects.Create("Dropper").AddComponent(new DropWeight
                {
                    dropObject = [ToysFixture.Weight("Kettlebell"), ToysFixture.Weight("Anvil")],
                    selectionText = ["KETTLEBELL", "ANVIL"],
                    guiSkin = GuiSkin.CreateDefault(),
                });
            });
            Host.Start(7);
        }

        /// <summary>Taps at a time after the level started (seconds, in 1/60 s frames).</summary>
        public Sandbox TapAt(float seconds, Vector2 where)
        {
            // Counts from the frame reached when this is called, so a call after some frames have
            // run is relative to that moment. At FrameCount 5, a tap at 0.5 s lands on 5 + 1 + 30
            // = frame 36.
            Input.Tap(Host.Time.FrameCount + 1 + (long)MathF.Round(seconds * 60), where);
            return this;
        }

        /// <summary>
        /// The "or" belongs to the name pattern, so IsAlive is required of both kinds and destroyed
        /// weights are not counted.
        /// </summary>
        public int Weights => Host.Objects.All.Count(o => o.IsAlive && o.Name is "Kettlebell" or "Anvil");

        public bool Shows(string text) => Host.GetSystem<UISystem>().GuiCommands.Any(c => c.Text == text);
    }

    [Theory]
    [InlineData(0.1f, 0f, 0)]      // within the first 0.25 s: nothing
    [InlineData(0.5f, 0.2f, 1)]    // the second tap comes within the pause
    [InlineData(0.5f, 0.3f, 2)]
    public void Taps_drop_at_most_one_weight_every_quarter_second(float first, float gap, int expected)
    {
        var s = new Sandbox().TapAt(first, Middle);
        // With a first tap at 0.5 s, a gap of 0.2 s is 12 frames and falls inside the 15-frame
        // pause, while 0.3 s is 18 frames and gets past it. A gap of 0 means there is no second
        // tap.
        if (gap > 0) s.TapAt(first + gap, Aside);
        s.Host.RunFrames(60);
        Assert.Equal(expected, s.Weights);
        Assert.Equal(expected, s.Dropper.weightCount);
    }

    [Fact]
    public void A_weight_appears_drop_height_above_the_tapped_point_under_the_dropper()
    {
        var s = new Sandbox().TapAt(0.5f, Middle);
        // Without gravity the weight stays where it was spawned, so its position can still be
        // compared after the drop.
        s.Host.GetSystem<PhysicsWorld>().Gravity = Vector3.Zero;
        s.Host.RunFrames(32);
        var weight = Assert.Single(s.Host.Objects.All, o => o.IsAlive && o.Name == "Kettlebell");
        Assert.True(Vector3.Distance(new Vector3(0, 10, 0), weight.Transform.Position) < 0.01f, weight.Transform.Position.ToString());
        Assert.Same(s.Dropper.Transform, weight.Transform.Parent);
    }

    [Fact]
    public void A_tap_on_a_NoDrop_surface_drops_nothing_and_keeps_the_pause_running()
    {
        // The taps round to 30 and 33 frames, far closer than a quarter second, so the second can
        // drop a weight only if the refused one started no pause.
        var s = new Sandbox(noDropInMiddle: true).TapAt(0.5f, Middle).TapAt(0.55f, Aside);
        s.Host.RunFrames(30);
        Assert.Equal(0, s.Weights);
        Assert.Equal(0, s.Dropper.weightCount);
        s.Host.RunFrames(10);
        // 0.05 s after the refused tap: the pause had not been started again by it.
        Assert.Equal(1, s.Weights);
    }

    [Fact]
    public void Reset_appears_with_the_first_drop_the_help_goes_and_reset_starts_the_scene_over()
    {
        var s = new Sandbox();
        s.Host.RunFrames(5);
        Assert.False(s.Shows(DropWeight.ResetLabel));
        Assert.True(s.Shows(DropWeight.HelpLine1) && s.Shows(DropWeight.HelpLine2));

        s.TapAt(0.5f, Middle);
        s.Host.RunFrames(40);
        Assert.True(s.Shows(DropWeight.ResetLabel));
        Assert.False(s.Shows(DropWeight.HelpLine1) || s.Shows(DropWeight.HelpLine2));
        Assert.False(s.Dropper.displayHelp);

        int loads = s.Host.Scenes.LoadCount;
        var before = s.Dropper;
        // This point lies on the reset button. The zero counts below show both that the old weight
        // went with the old scene and that the click itself dropped nothing.
        s.TapAt(0.1f, new Vector2(45, 20));
        s.Host.RunFrames(20);
        Assert.Equal(loads + 1, s.Host.Scenes.LoadCount);
        Assert.Equal("Sandbox", s.Host.Scenes.Current!.Name);
        Assert.NotSame(before, s.Dropper);
        Assert.Equal(0, s.Weights);
        Assert.Equal(0, s.Dropper.weightCount);
    }

    [Fact]
    public void Choosing_a_weight_in_the_list_drops_that_kind_and_the_click_on_the_list_drops_nothing()
    {
        var s = new Sandbox();
        s.Host.RunFrames(2);
        // The second entry of the list: x 10..150, y 60..80.
        s.TapAt(0.4f, new Vector2(80, 70)).TapAt(0.8f, Middle);
        s.Host.RunFrames(60);
        Assert.Equal(1, s.Dropper.selWeight);
        Assert.Single(s.Host.Objects.All, o => o.IsAlive && o.Name == "Anvil");
        // Two taps were made but one weight exists, so the click on the list only changed the
        // selection.
        Assert.Equal(1, s.Weights);
    }
}
