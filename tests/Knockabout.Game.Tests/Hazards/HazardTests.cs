/*
 * Puts hydrants, fire, water splashes, swimming bodies and floating crates into small physics
 * scenes and compares the outcome with figures worked out by hand. PropScene supplies the host,
 * boxes, balls and a record of played clips, and has no gravity unless asked for. Objects made of
 * several components are put together between BeginBuild and EndBuild, so they are complete when
 * the build ends. Most buoyancy tests go through Floater, which hands over a body after one frame
 * that starts the physics but steps nothing, so the next frame shows the water's first effect.
 */
using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Particles;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Water;
using Knockabout.Game.Core;
using Knockabout.Game.Hazards;

using Knockabout.Game.Tests.Props;

namespace Knockabout.Game.Tests.Hazards;

[Collection("GameState")]
public sealed class HazardTests
{
    /// <summary>
    /// Builds a jet as a trigger box, so bodies pass through it while it acts on them. The hover
    /// value is the upward speed a body gains per physics step.
    /// </summary>
    private static Template Jet(float hover, Vector3 size) => new("Jet", root =>
    {
        var box = root.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        var src = root.AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        root.AddComponent(new HydrantWater { hoverForce = hover, source = src, waterClip = PropScene.Clip("rush"), waterFX = Spray });
    });

    /// <summary>
    /// Has no content because the tests just count the objects by their name.
    /// </summary>
    private static readonly Template Spray = new("Spray", _ => { });

    private static FireHydrant Hydrant(PropScene s, Template jet)
    {
        s.Host.Objects.BeginBuild();
        // Kinematic, so a strike can't push it over; breaking it is what sets the body free, and a
        // test checks that change.
        var o = s.Box("Hydrant", Vector3.Zero, new Vector3(0.4f, 0.8f, 0.4f), kinematic: true);
        var src = o.AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        var h = o.AddComponent(new FireHydrant { speedToBreak = 5, hydrantWater = jet, source = src, breakSounds = { PropScene.Clip("clonk") } });
        s.Host.Objects.EndBuild();
        return h;
    }

    /// <summary>
    /// The threshold of 5 is compared with the squared speed and must be exceeded: 2² + 1² = 5
    /// leaves it whole, 2² + 1.01² = 5.02 breaks it. The third row is fast enough at 16 but lacks a
    /// body of its own.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, false, false)]   // squared speed equal to the threshold
    [InlineData(2f, 1.01f, false, true)]
    [InlineData(4f, 0f, true, false)]    // a shape without a body of its own
    public void A_hydrant_breaks_only_when_struck_by_a_body_faster_than_its_threshold(float vx, float vy, bool shapeOnChild, bool breaks)
    {
        var s = new PropScene();
        var h = Hydrant(s, Jet(0.2f, Vector3.One));
        s.Ball(new Vector3(-1f, -0.2f, 0), new Vector3(vx, vy, 0), shapeOnChild);
        // Long enough for the slowest ball, at 2 units a second, to cover the one unit to the
        // hydrant, and short enough that a broken one hasn't been removed yet.
        s.Seconds(0.7f);
        Assert.Equal(breaks, h.isBroken);
        Assert.Equal(breaks ? 1 : 0, s.Audio.CountPlayed("clonk"));
        // Jets let out (the one stocked at the level start waits switched off).
        Assert.Equal(breaks ? 1 : 0, s.Host.Objects.All.Count(o => o.Name == "Jet" && o.IsAlive && o.ActiveSelf));
        Assert.Equal(!breaks, h.SceneObject.GetComponent<RigidBody>()!.IsKinematic);
    }

    [Fact]
    public void After_the_break_further_strikes_do_nothing_and_the_hydrant_goes_two_seconds_later()
    {
        var s = new PropScene();
        var h = Hydrant(s, Jet(0.2f, Vector3.One));
        s.Host.RunFrames(1);
        // Breaks it by a direct call, so the ball that follows, at a squared speed of 64, strikes
        // a hydrant that is already broken.
        h.OnBreak();
        s.Ball(new Vector3(-1f, 0, 0), new Vector3(8, 0, 0));
        s.Seconds(1.9f);
        Assert.True(h.SceneObject.IsAlive);
        Assert.Equal(1, s.Audio.CountPlayed("clonk"));
        // Counts the switched-off ones too: the break used the jet stocked at the start, and
        // neither it nor the second strike made another.
        Assert.Single(s.Host.Objects.All, o => o.Name == "Jet");
        s.Seconds(0.2f);
        Assert.False(h.SceneObject.IsAlive);
    }

    [Fact]
    public void A_body_in_the_jet_gains_hover_force_every_step_and_the_jet_fades_at_5_to_6_s_and_ends_at_7_s()
    {
        var s = new PropScene();
        // The box reaches from -20 to 20, so a ball starting at -10 stays inside while its gain is
        // measured.
        var jet = s.Host.Objects.Spawn(Jet(0.05f, new Vector3(2, 40, 2)), Vector3.Zero, Quaternion.Identity);
        var ball = s.Ball(new Vector3(0, -10, 0), Vector3.Zero);
        s.Host.RunFrames(1);
        // Physics steps are counted and not frames, because the gain comes per step and a frame
        // needn't hold exactly one.
        long steps0 = s.Host.Time.PhysicsStepCount;
        float v0 = ball.Velocity.Y;
        s.Host.RunFrames(60);
        long steps = s.Host.Time.PhysicsStepCount - steps0;
        // With no gravity and no other force the speed grows by 0.05 a step: 50 steps would add
        // 2.5.
        Assert.Equal(v0 + steps * 0.05f, ball.Velocity.Y, 3);
        Assert.Equal(1, s.Audio.CountPlayed("rush"));
        Assert.Single(s.Host.Objects.All, o => o.Name == "Spray" && o.IsAlive);

        var src = jet.GetComponent<AudioSource>()!;
        s.Seconds(4.9f);   // 5.9 s
        Assert.InRange(src.Volume, 0.001f, 0.5f);
        s.Seconds(0.2f);   // 6.1 s
        Assert.Equal(0f, src.Volume, 3);
        Assert.True(jet.IsAlive);
        s.Seconds(1f);     // 7.1 s
        Assert.False(jet.IsAlive);
        float after = ball.Velocity.Y;
        s.Host.RunFrames(10);
        // Without gravity the speed stays as it is once the jet has gone, so any change would mean
        // something still lifts the ball.
        Assert.Equal(after, ball.Velocity.Y, 4);
    }

    [Fact]
    public void The_fire_lifts_for_seven_seconds_without_fading_its_roar()
    {
        var s = new PropScene();
        var fire = s.Host.Objects.Spawn(new Template("Fire", root =>
        {
            var box = root.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            var src = root.AddComponent<AudioSource>();
            src.PlayOnAwake = false;
            root.AddComponent(new FireExplosion { hoverForce = 0.1f, source = src, explosionSound = PropScene.Clip("whump") });
        }), Vector3.Zero, Quaternion.Identity);
        var src = fire.GetComponent<AudioSource>()!;
        s.Seconds(6.5f);
        // At 6.5 s a hydrant's jet would already be silent; the fire keeps full volume until it is
        // removed.
        Assert.Equal(1f, src.Volume);
        Assert.True(fire.IsAlive);
        s.Seconds(0.6f);
        Assert.False(fire.IsAlive);
        Assert.Equal(1, s.Audio.CountPlayed("whump"));
    }

    [Fact]
    public void Every_body_falling_into_the_water_splashes_once_and_a_shape_without_a_body_does_not()
    {
        var s = new PropScene(gravity: true);
        s.Host.Objects.BeginBuild();
        var water = WaterVolume.Create(s.Host, "Sea", Vector3.Zero, new Vector2(20, 20), 5);
        var src = water.SceneObject.AddComponent<AudioSource>();
        water.SceneObject.AddComponent(new WaterTrigger { source = src, packSound = new SoundPack([PropScene.Clip("splash")]), particle = new Template("Splash", _ => { }) });
        s.Host.Objects.EndBuild();
        // Dropped from 3, 4 and 5 units, the last needs about one second to reach the surface, so
        // all three are in well before the count.
        for (int i = 0; i < 3; i++) s.Ball(new Vector3(i * 2 - 2, 3 + i, 0), Vector3.Zero);
        s.Ball(new Vector3(5, 3, 0), Vector3.Zero, shapeOnChild: true);
        s.Seconds(2f);
        Assert.Equal(3, s.Audio.CountPlayed("splash"));
        Assert.Equal(3, s.Host.Objects.All.Count(o => o.Name == "Splash"));
    }

    [Fact]
    public void A_water_that_keeps_its_splashes_plays_the_oldest_again_where_the_next_body_falls_in()
    {
        var s = new PropScene(gravity: true);
        s.Host.Objects.BeginBuild();
        var water = WaterVolume.Create(s.Host, "Sea", Vector3.Zero, new Vector2(20, 20), 5);
        var src = water.SceneObject.AddComponent<AudioSource>();
        var splash = new Template("Splash", root =>
        {
            // Disable switches the splash object off when its burst is over and leaves it in
            // place, so the water can use it again. With Destroy there would be nothing to keep.
            var p = root.AddComponent(new ParticleSystem { Looping = false, Duration = 0.1f, EmissionRate = 0, StopAction = ParticleStopAction.Disable });
            p.AddBurst(0f, 5);
        });
        water.SceneObject.AddComponent(new WaterTrigger { source = src, packSound = new SoundPack([PropScene.Clip("splash")]), particle = splash, poolSize = 2 });
        s.Host.Objects.EndBuild();
        // One after another: at x = -2, then 0, then 2.
        for (int i = 0; i < 3; i++) s.Ball(new Vector3(i * 2 - 2, 2 + i * 3, 0), Vector3.Zero);
        // From heights of 2, 5 and 8 the balls arrive after about 0.64, 1.01 and 1.28 s, which
        // fixes the order. With two splashes kept, the third body has to take the first one back.
        s.Seconds(2.5f);
        Assert.Equal(3, s.Audio.CountPlayed("splash"));
        var kept = s.Host.Objects.All.Where(o => o.Name == "Splash").ToList();
        Assert.Equal(2, kept.Count);
        // The first splash was taken again for the third body, at its place.
        Assert.Contains(kept, o => MathF.Abs(o.Transform.Position.X - 2) < 0.3f);
        Assert.Contains(kept, o => MathF.Abs(o.Transform.Position.X) < 0.3f);
        Assert.DoesNotContain(kept, o => MathF.Abs(o.Transform.Position.X + 2) < 0.3f);
    }

    /// <summary>
    /// The factor is 1 minus the height above the water level: half a unit up gives 0.5, and a full
    /// unit gives 0, where the component stops acting.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, false)]    // one unit above: nothing
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0f, 1f, true)]     // at the water level the factor is 1
    public void A_swimming_body_is_lifted_and_damped_only_below_one_unit_above_the_water(float height, float factor, bool acts)
    {
        var s = new PropScene(gravity: true);
        s.Host.Objects.BeginBuild();
        var o = s.Host.Objects.Create("Float");
        o.Transform.Position = new Vector3(0, 10 + height, 0);
        o.AddComponent<SphereCollider>().Radius = 0.1f;
        var body = o.AddComponent(new RigidBody { Mass = 2f, UseGravity = false });
        var swim = o.AddComponent(new SwimObject { waterLevelY = 10, bounceDamp = 0.5f, power = 3f });
        s.Host.Objects.EndBuild();
        // Starts the run before the speed is set, so that the next frame is the one whose effect
        // is measured.
        s.Host.RunFrames(1);
        body.Velocity = new Vector3(1, 0, 0);
        // One frame: weightless, the physics step leaves the velocity alone and the frame hook acts once.
        s.Host.RunFrames(1);
        var v = body.Velocity;
        if (!acts)
        {
            Assert.Equal(new Vector3(1, 0, 0), v);
            return;
        }
        // The sideways speed falls from 1 to 0.9 in that one frame, the same for both factors, so
        // this damping doesn't depend on depth.
        Assert.Equal(0.9f, v.X, 4);
        // Lift: 9.81 (factor - 0) x power, as a force over one step on 2 kg.
        Assert.Equal(9.81f * factor * 3f * s.Host.Time.FixedDelta / 2f, v.Y, 3);
    }

    /// <summary>
    /// Buoyancy is the lift of the fully sunk body as a multiple of its weight. At 1.6 it balances
    /// with 1 / 1.6 = 0.625 of it under water; at 0.6 the lift can't carry the weight at any depth.
    /// </summary>
    [Theory]
    [InlineData(1.6f, true)]
    [InlineData(0.6f, false)]
    public void A_crate_floats_partly_under_the_waves_when_lighter_than_the_water_and_sinks_otherwise(float buoyancy, bool floats)
    {
        var s = new PropScene(gravity: true);
        s.Host.Objects.BeginBuild();
        var water = WaterVolume.Create(s.Host, "Sea", Vector3.Zero, new Vector2(30, 30), 8);
        var crate = s.Box("Crate", new Vector3(0, 2, 0), new Vector3(1, 1, 1));
        var b = crate.AddComponent(new Buoyancy { water = water, buoyancy = buoyancy });
        s.Host.Objects.EndBuild();
        // Three samples along each axis of the box: 3 x 3 x 3.
        Assert.Equal(27, b.SamplePoints.Count);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 600; i++)
        {
            s.Host.RunFrame(1 / 60.0);
            // The first five seconds are left out, while the crate drops in and bobs. The extremes
            // of the rest show that it has settled, with room for the waves.
            if (i > 300) { min = MathF.Min(min, crate.Transform.Position.Y); max = MathF.Max(max, crate.Transform.Position.Y); }
        }
        if (floats)
        {
            Assert.InRange(min, -0.6f, 0.3f);
            Assert.InRange(max, -0.4f, 0.5f);
            Assert.InRange(b.Submerged, 0.3f, 0.95f);
        }
        else Assert.True(max < -2f, $"sank to {max}");
    }
    // Still water with its surface at y 0, and a weightless body (so only the water moves it) built by shape.
    private static (PropScene S, WaterVolume Water, RigidBody Body, Buoyancy Float) Floater(Vector3 at, Action<GameHost, SceneObject> shape, bool kinematic = false, Vector3? spin = null, bool otherWaterFirst = false)
    {
        // The scene needs gravity though the body ignores it: the lift is reckoned from the body's
        // weight.
        var s = new PropScene(gravity: true);
        s.Host.Objects.BeginBuild();
        // Made first and far below, so a component that took the first water it found would pick
        // this one and stay dry.
        if (otherWaterFirst) WaterVolume.Create(s.Host, "Deep", new Vector3(0, -100, 0), new Vector2(30, 30), 8);
        var water = WaterVolume.Create(s.Host, "Sea", Vector3.Zero, new Vector2(30, 30), 8);
        water.WaveHeight = 0;
        var o = s.Host.Objects.Create("Float");
        o.Transform.Position = at;
        shape(s.Host, o);
        // The body's own drags are 0, so that loss of speed or spin comes from the water.
        var body = o.AddComponent(new RigidBody { Mass = 2f, UseGravity = false, Drag = 0, AngularDrag = 0, IsKinematic = kinematic });
        var b = o.AddComponent(new Buoyancy { water = water });
        s.Host.Objects.EndBuild();
        // The first frame starts the physics and steps nothing.
        s.Host.RunFrames(1);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // Given after the starting frame, so the full spin is there when the first step begins.
        if (spin is { } w) body.AngularVelocity = w;
        return (s, water, body, b);
    }

    /// <summary>
    /// Samples sit at the centres of a 3 x 3 x 3 grid over a shape's bounds, so the outer ones are
    /// a third of the size from the middle: 1.2 high gives 0.4. Those outside a round shape are
    /// dropped: a corner of the ball's grid is 0.577 from the centre, beyond the radius of 0.5,
    /// which leaves 27 - 8 = 19. A hull is sampled over 0.8 of its box.
    /// </summary>
    public static TheoryData<string, int, float, float> Shapes => new()
    {
        // shape, samples, half the spread of the samples along Y, and along X
        { "box", 27, 1 / 3f, 1 / 3f },
        { "sphere", 19, 1 / 3f, 1 / 3f },            // the grid's eight corners lie outside the ball
        { "short capsule", 19, 0.4f, 1 / 3f },       // and outside the rounded ends
        { "capsule along X", 27, 1 / 3f, 2 / 3f },
        { "capsule off centre", 19, 0.4f, 1 / 3f },  // its rounded ends are where it is, not where the body is
        { "hull", 27, 0.8f * 4 / 3f, 0.8f * 2 / 3f }, // the middle of the hull's box, four high and two wide
        { "box and a trigger", 27, 1 / 3f, 1 / 3f },
        { "shape on a child", 54, 1 / 3f, 1 / 3f },
        { "child with a body of its own", 27, 1 / 3f, 1 / 3f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Buoyancy_samples_the_solid_shapes_of_its_body_and_of_its_childrens_without_a_body(string shape, int samples, float halfY, float halfX)
    {
        var (_, _, _, b) = Floater(new Vector3(0, 5, 0), (h, o) =>
        {
            switch (shape)
            {
                case "box": o.AddComponent<BoxCollider>().Size = Vector3.One; break;
                case "sphere": o.AddComponent<SphereCollider>().Radius = 0.5f; break;
                case "short capsule": o.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 1.2f }); break;
                // The grid's corners lie 1/6 past the end of the axis segment and 1/3 off it both
                // ways, a distance of exactly 0.5. They are on the surface and still count, hence
                // 27 and not 19.
                case "capsule along X": o.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 2f, Direction = CapsuleDirection.X }); break;
                case "capsule off centre": o.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 1.2f, Center = new Vector3(0, 2, 0) }); break;
                case "hull":
                    o.AddComponent<ConvexCollider>().SetPoints([new(-1, -1, -1), new(1, -1, -1), new(-1, 3, 1), new(1, 3, 1), new(0, -1, 1)]);
                    break;
                case "box and a trigger":
                    o.AddComponent<BoxCollider>().Size = Vector3.One;
                    // Its bounds are far larger than the box, so if the trigger counted, both the
                    // number and the spread of the samples would change.
                    o.AddComponent(new SphereCollider { Radius = 2f, IsTrigger = true });
                    break;
                default:
                    // Serves the last two rows. A child's box adds its 27 samples to the parent's,
                    // unless the child has its own body and so belongs to that.
                    o.AddComponent<BoxCollider>().Size = Vector3.One;
                    var child = h.Objects.Create("Part", o.Transform);
                    child.Transform.LocalPosition = new Vector3(0, 3, 0);
                    child.AddComponent<BoxCollider>().Size = Vector3.One;
                    if (shape == "child with a body of its own") child.AddComponent(new RigidBody { Mass = 1 });
                    break;
            }
        });
        var points = b.SamplePoints;
        Assert.Equal(samples, points.Count);
        // The body's own samples come first and the child's after them. They are checked apart,
        // since the child's sit three units higher and would widen the spread.
        var spread = shape == "shape on a child" ? points.Take(27).ToArray() : points.ToArray();
        float centreY = shape switch { "hull" => 1, "capsule off centre" => 2, _ => 0 };
        Assert.Equal(centreY - halfY, spread.Min(p => p.Y), 1e-4f);
        Assert.Equal(centreY + halfY, spread.Max(p => p.Y), 1e-4f);
        Assert.Equal(-halfX, spread.Min(p => p.X), 1e-4f);
        Assert.Equal(halfX, spread.Max(p => p.X), 1e-4f);
        if (shape == "shape on a child") Assert.Equal(3f, points.Skip(27).Average(p => p.Y), 1e-4f);
    }

    /// <summary>
    /// At -0.1 the bottom slab, -0.6 to -0.267, is wholly under; the middle one, -0.267 to 0.067,
    /// is 0.8 under; the top one is dry. That makes 1.8 / 3 = 0.6, where counting whole samples
    /// would give 2 / 3.
    /// </summary>
    [Theory]
    [InlineData(-5f, 1f)]     // deep under: all of it
    [InlineData(-0.1f, 0.6f)] // the top layer of samples dry, the middle one partly under
    [InlineData(5f, 0f)]      // above the water
    public void The_share_under_water_counts_each_sample_as_a_slab_the_surface_may_cross(float centre, float submerged)
    {
        // Samples a third below, level with and a third above the centre, each a slab a third high.
        var (s, _, _, b) = Floater(new Vector3(0, centre, 0), (_, o) => o.AddComponent<BoxCollider>().Size = Vector3.One);
        s.Host.RunFrames(1);
        Assert.Equal(submerged, b.Submerged, 1e-3f);
    }

    /// <summary>
    /// At a centre of -0.2 the middle slab runs from -0.533 to 0.133 and is 0.8 under, so the share
    /// is 0.6. Slabs left at the unscaled third would put the middle one wholly under and give
    /// 0.667.
    /// </summary>
    [Theory]
    [InlineData(-0.2f)]
    [InlineData(0.5f)]
    public void A_box_stretched_by_its_objects_scale_floats_as_deep_as_a_box_of_that_size(float centre)
    {
        // Two high either way: the slabs of the stretched one are two thirds high too.
        var (stretchedRun, _, _, stretched) = Floater(new Vector3(0, centre, 0), (_, o) =>
        {
            o.Transform.LocalScale = new Vector3(1, 2, 1);
            o.AddComponent<BoxCollider>().Size = Vector3.One;
        });
        stretchedRun.Host.RunFrames(1);
        var (tallRun, _, _, tall) = Floater(new Vector3(0, centre, 0), (_, o) => o.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1));
        tallRun.Host.RunFrames(1);
        // Makes sure the surface really crosses the box; when fully dry or fully sunk the two
        // would agree whatever the slab height.
        Assert.InRange(tall.Submerged, 0.05f, 0.95f);
        Assert.Equal(tall.Submerged, stretched.Submerged, 1e-3f);
    }

    [Fact]
    public void Under_water_a_body_is_lifted_by_its_weight_times_the_buoyancy_and_loses_speed_and_spin_at_the_drag_rates()
    {
        var (s, _, body, b) = Floater(new Vector3(0, -3, 0), (_, o) => o.AddComponent<BoxCollider>().Size = Vector3.One);
        s.Host.RunFrames(1);
        float dt = s.Host.Time.FixedDelta;
        Assert.Equal(1f, b.Submerged, 1e-4f);
        // The lift is mass x 9.81 x buoyancy, so the mass cancels out and one step adds buoyancy x
        // 9.81 x dt to the speed.
        Assert.Equal(b.buoyancy * 9.81f * dt, body.Velocity.Y, 1e-3f);

        // Replaces the upward speed gained so far, leaving a plain sideways motion to measure the
        // drag on.
        body.Velocity = new Vector3(2, 0, 0);
        s.Host.RunFrames(1);
        Assert.Equal(2 * (1 - b.drag * dt), body.Velocity.X, 1e-2f);

        // The spin's own drag, beside what the samples' drag does to it.
        float SpinAfterAStep(float angularDrag)
        {
            var (s2, _, spun, f) = Floater(new Vector3(0, -3, 0), (_, o) => o.AddComponent<BoxCollider>().Size = Vector3.One, spin: new Vector3(0, 3, 0));
            f.angularDrag = angularDrag;
            s2.Host.RunFrames(1);
            return spun.AngularVelocity.Y;
        }
        // (The solver takes a few per cent of it as it integrates.)
        Assert.InRange(SpinAfterAStep(0) - SpinAfterAStep(2f), 0.9f * 3 * 2f * dt, 1.02f * 3 * 2f * dt);
    }

    [Fact]
    public void A_body_with_one_end_under_water_is_lifted_there_and_turns_about_its_centre()
    {
        // A light box under at +X, a big ball high and dry at -X: the box holds a ninth of the volume.
        var (s, _, body, b) = Floater(new Vector3(0, 0, 0), (h, o) =>
        {
            o.AddComponent(new BoxCollider { Size = Vector3.One, Center = new Vector3(1.5f, -2, 0) });
            o.AddComponent(new SphereCollider { Radius = 1, Center = new Vector3(-1.5f, 3, 0) });
        });
        s.Host.RunFrames(1);
        // The share goes by the bounds of each shape: 1 for the box and 2 x 2 x 2 = 8 for the
        // ball, so 1 / (1 + 8).
        Assert.Equal(1 / 9f, b.Submerged, 1e-3f);
        Assert.True(body.Velocity.Y > 0, body.Velocity.ToString());
        // An upward force at +X turns the body about +Z. A lift applied at the centre would raise
        // it with no spin at all.
        Assert.True(body.AngularVelocity.Z > 0.01f, body.AngularVelocity.ToString());
    }

    [Fact]
    public void A_kinematic_body_and_one_without_water_are_left_alone_and_a_floating_one_keeps_the_water_it_was_given()
    {
        var (s, _, body, b) = Floater(new Vector3(0, -2, 0), (_, o) => o.AddComponent<BoxCollider>().Size = Vector3.One, kinematic: true);
        s.Host.RunFrames(2);
        // It is two units under, yet the share stays 0: a kinematic body is passed over before its
        // samples are measured.
        Assert.Equal(0f, b.Submerged);
        Assert.Equal(new Vector3(0, -2, 0), body.Transform.Position);

        // In a level without water it floats in nothing and nothing fails.
        var dry = new PropScene(gravity: true);
        dry.Host.Objects.BeginBuild();
        var crate = dry.Box("Crate", new Vector3(0, -2, 0), Vector3.One);
        var lone = crate.AddComponent(new Buoyancy());
        dry.Host.Objects.EndBuild();
        dry.Host.RunFrames(3);
        Assert.Null(lone.water);
        Assert.Equal(0f, lone.Submerged);

        // The water it is given is its water, though another was made before it.
        var (s2, sea, _, b2) = Floater(new Vector3(0, -2, 0), (h, o) => o.AddComponent<BoxCollider>().Size = Vector3.One, otherWaterFirst: true);
        s2.Host.RunFrames(1);
        Assert.Same(sea, b2.water);
        // Wholly under in the sea at y 0; measured against the other water, a hundred units lower,
        // it would be 0.
        Assert.Equal(1f, b2.Submerged, 1e-4f);
    }
}
