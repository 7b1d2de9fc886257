/*
 * Covers three camera behaviours: a controller that turns toward a target and can ride a path, a
 * mountain camera that follows at a fixed offset, and an intro camera that loads another scene on
 * a tap. Objects are created in the scene's registration callback, which runs during Host.Start,
 * and the tests then move the target or schedule input and step frames. Expected positions follow
 * from simple geometry, so a change to the rig's layout also changes the numbers in the theory
 * rows.
 */
using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Input;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Cameras;

namespace Knockabout.Game.Tests.Cameras;

public sealed class CameraRigTests
{
    /// <summary>
    /// Hands the scene's objects to the test. The fields begin as null and are filled while
    /// Host.Start builds the scene, so use them only after Controller has returned.
    /// </summary>
    private sealed class Rig
    {
        public GameHost Host = null!;
        public CameraController Camera = null!;
        public SceneObject Target = null!;
        public SceneObject Start = null!;
        public CameraPath Path = null!;
    }

    // A 20 m straight path along +X, the reference point at the origin, the target 5 m up the Z axis.
    private static Rig Controller(bool withPath, Action<CameraController>? set = null)
    {
        var rig = new Rig();
        rig.Host = new GameHost();
        rig.Host.Scenes.Register(1, "Test", h =>
        {
            rig.Start = h.Objects.Create("Start");
            rig.Target = h.Objects.Create("Target");
            rig.Target.Transform.Position = new Vector3(0, 0, 5);
            rig.Path = h.Objects.Create("Path").AddComponent<CameraPath>();
            rig.Path.SetWaypoints([new Vector3(0, 2, -4), new Vector3(10, 2, -4), new Vector3(20, 2, -4)]);
            var cam = h.Objects.Create("Camera");
            cam.Transform.Position = new Vector3(3, 2, -4);
            rig.Camera = cam.AddComponent(new CameraController
            {
                m_Path = withPath ? rig.Path : null, target = rig.Target, startP = rig.Start, lookAtSpeed = 4, distanceToFocus = 1,
            });
            // Runs after the default settings, so a test's own values win, and before the first
            // frame, so no step uses the defaults.
            set?.Invoke(rig.Camera);
        });
        rig.Host.Start(1);
        return rig;
    }

    private static float AngleToTarget(Rig rig)
    {
        // Angle in degrees between the view direction and the line to the target. The clamp
        // matters because rounding can push the dot product of two unit vectors just past 1, where
        // Acos returns NaN.
        var to = Vector3.Normalize(rig.Target.Transform.Position - rig.Camera.Transform.Position);
        return MathF.Acos(Math.Clamp(Vector3.Dot(to, rig.Camera.Transform.Forward), -1, 1)) * MathUtil.Rad2Deg;
    }

    [Fact]
    public void Without_a_path_the_camera_turns_toward_its_target_but_stays_where_it_is()
    {
        var rig = Controller(withPath: false);
        float before = AngleToTarget(rig);
        // Without a path this request has to be ignored: the position stays 0 and the camera does
        // not move.
        rig.Camera.SetCartPosition(12);
        rig.Host.RunFrames(120);

        Assert.Equal(new Vector3(3, 2, -4), rig.Camera.Transform.Position);
        Assert.Equal(0, rig.Camera.m_Position);
        // The starting angle must exceed 20 degrees, otherwise a camera that never turned could
        // pass.
        Assert.True(before > 20 && AngleToTarget(rig) < 1, $"{before} -> {AngleToTarget(rig)}");
    }

    [Theory]
    [InlineData(PathPositionUnits.Distance)]
    [InlineData(PathPositionUnits.PathUnits)]
    [InlineData(PathPositionUnits.Normalized)]
    public void With_distanceToFocus_0_the_camera_stays_where_the_constant_advance_puts_it(PathPositionUnits units)
    {
        // 18 a second of advance: 0.3 of a unit (in the rig's units) in one 1/60 s step, wherever the target goes.
        var rig = Controller(withPath: true, c => { c.distanceToFocus = 0; c.cameraMovespeed = 18; c.m_PositionUnits = units; });
        rig.Host.RunFrames(30);
        var first = rig.Camera.Transform.Position;
        rig.Target.Transform.Position = new Vector3(8, 0, 9);
        rig.Host.RunFrames(30);

        // Still 0.3 after sixty frames. The advance is not added up, which would have given 18 by
        // now; the position is set anew from speed times step, 18 / 60.
        Assert.Equal(0.3f, rig.Camera.m_Position, 1e-4f);
        Assert.Equal(first, rig.Camera.Transform.Position);
        Assert.True(Vector3.Distance(rig.Path.EvaluatePosition(0.3f, units), first) < 1e-4f);
    }

    [Theory]
    // The target 5 m from the reference point: 5 m along, or path unit 0.5 (the path's range rule clamps 5 to 2), or the end.
    [InlineData(PathPositionUnits.Distance, 1f, 5f, 5f)]
    [InlineData(PathPositionUnits.PathUnits, 0.1f, 0.5f, 5f)]
    [InlineData(PathPositionUnits.PathUnits, 1f, 2f, 20f)]
    [InlineData(PathPositionUnits.Normalized, 0.05f, 0.25f, 5f)]
    [InlineData(PathPositionUnits.Normalized, 1f, 1f, 20f)]
    [InlineData(PathPositionUnits.Distance, 10f, 20f, 20f)]
    public void The_camera_rides_the_path_by_the_target_s_distance_in_each_unit(PathPositionUnits units, float focus, float position, float x)
    {
        // Path position is the target's distance from the reference point times distanceToFocus,
        // capped at the path's end. With a distance of 5, a focus of 0.1 in path units gives 0.5,
        // halfway along the first 10 m stretch, so x is 5; a focus of 10 in metres gives 50, cut
        // to 20.
        var rig = Controller(withPath: true, c => { c.m_PositionUnits = units; c.distanceToFocus = focus; });
        rig.Host.RunFrames(2);

        Assert.Equal(position, rig.Camera.m_Position, 1e-3f);
        Assert.Equal(x, rig.Camera.Transform.Position.X, 0.02f);
        Assert.Equal(2, rig.Camera.Transform.Position.Y, 1e-3f);

        // Worked out afresh each step: the target coming back brings the camera back.
        rig.Target.Transform.Position = new Vector3(0, 0, 1);
        rig.Host.RunFrames(1);
        // The target is now 1 m away, so the position equals the focus itself unless the path ends
        // sooner: 10 stays 10 on the 20 m path.
        Assert.Equal(MathF.Min(focus, rig.Path.MaxUnit(units)), rig.Camera.m_Position, 1e-3f);
    }

    [Fact]
    public void The_mountain_camera_keeps_its_level_start_offset_to_the_player_and_never_turns()
    {
        var host = new GameHost();
        SceneObject player = null!;
        CameraMountainController cam = null!;
        // A tilted, turned view, so that a camera resetting or adjusting its rotation would be
        // noticed.
        var facing = MathUtil.LookRotation(new Vector3(0.3f, -0.5f, 1));
        host.Scenes.Register(1, "Slope", h =>
        {
            player = h.Objects.Create("Boss");
            player.Transform.Position = new Vector3(2, 30, 10);
            var o = h.Objects.Create("Camera");
            o.Transform.SetPositionAndRotation(new Vector3(0, 34, 2), facing);
            cam = o.AddComponent(new CameraMountainController { player = player });
        });
        host.Start(1);
        // Camera start minus player start: (0 - 2, 34 - 30, 2 - 10).
        Assert.Equal(new Vector3(-2, 4, -8), cam.offset);

        // The NaN entry comes before a finite one on purpose: the camera must be back at its exact
        // offset on the next good position. For the NaN step only the rotation is checked.
        foreach (var p in new[] { new Vector3(5, 20, 40), new Vector3(-30, -2, 90), new Vector3(float.NaN, 0, 0), new Vector3(7, 7, 7) })
        {
            player.Transform.Position = p;
            host.RunFrames(1);
            if (float.IsFinite(p.X)) Assert.Equal(p + new Vector3(-2, 4, -8), cam.Transform.Position);
            Assert.Equal(facing, cam.Transform.Rotation);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_leaves_for_the_physics_playground_or_reports_it_missing(bool registered)
    {
        var input = new ScriptedInput();
        var host = new GameHost(new HostOptions { Input = input });
        host.Scenes.Register(1, "Intro", h => h.Objects.Create("Camera").AddComponent<SimpleCameraFade>());
        if (registered) host.Scenes.Register(7, "WorkingWithPhysics", h => h.Objects.Create("Playground"));
        host.Start(1);
        // Without a tap nothing may happen, so the camera has to be in scene 1 still after ten
        // frames.
        host.RunFrames(10);
        Assert.Equal(1, host.Scenes.Current!.Number);

        // The tap is scheduled for the coming frame, and the frames after it give the scene change
        // time to finish.
        input.Tap(host.Time.FrameCount + 1, new Vector2(640, 360));
        host.RunFrames(3);

        Assert.Equal(registered ? 7 : 1, host.Scenes.Current!.Number);
        // The log line must appear exactly when the scene is missing; in that case play stays in
        // scene 1.
        Assert.Equal(!registered, host.MemoryLog!.Lines.Any(l => l.Text == "Scene 'WorkingWithPhysics' is not registered; nothing was loaded"));
    }
}
