/*
 * Checks that a camera's two mappings, from screen point to ray and from world point to screen,
 * agree with each other and with the geometry of the view. Screen points are in pixels with y
 * growing downwards, and the screen size is passed with each call. Turned supplies a rotated
 * camera away from the origin, and Near compares with a tolerance. Most expectations are built
 * from the camera's own Forward, Right and Up axes, so they hold for that rotation without
 * worked-out coordinates.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Tests.Rendering;

public sealed class CameraTests
{
    private static readonly Vector2 Wide = new(1280, 720);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so cameras don't pile up in a
    /// shared host.
    /// </summary>
    private readonly GameHost _host = new();

    /// <summary>A camera off the origin, turned about two axes, so no axis lines up by luck.</summary>
    private Camera Turned(float fov = 60f)
    {
        var cam = _host.Objects.Create("camera").AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.Transform.Position = new Vector3(3, 4, -5);
        cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, -0.3f, 0f);
        return cam;
    }

    /// <summary>
    /// A NaN in the result makes the comparison false, so it fails the test instead of slipping
    /// through.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(640, 360, 10)]
    [InlineData(0, 0, 2)]
    [InlineData(1280, 720, 50)]
    [InlineData(100, 650, 7.5)]
    [InlineData(1100, 30, 0.5)]
    public void A_point_along_a_screen_ray_maps_back_to_that_screen_point(float x, float y, float distance)
    {
        var cam = Turned();
        var ray = cam.ScreenPointToRay(new Vector2(x, y), Wide);
        // The ray must start at the camera and have unit length, or GetPoint(distance) below would
        // not lie at that distance and the depth check would mean nothing.
        Near(cam.Transform.Position, ray.Origin);
        Near(1f, ray.Direction.Length(), 1e-5f);

        // For the corner (0, 0) at distance 2 the depth is about 1.29, because that ray leans well
        // away from the view axis.
        var back = cam.WorldToScreenPoint(ray.GetPoint(distance), Wide);

        Near(x, back.X, 0.01f);
        Near(y, back.Y, 0.01f);
        // The third figure is the depth along the view axis, not the distance along the ray.
        Near(distance * Vector3.Dot(ray.Direction, cam.Transform.Forward), back.Z);
    }

    [Fact]
    public void The_centre_ray_is_the_forward_axis_and_a_point_ahead_lands_in_the_centre()
    {
        var cam = Turned();
        var ray = cam.ScreenPointToRay(Wide / 2, Wide);
        Near(cam.Transform.Forward, ray.Direction);

        // The result mixes units: x and y are pixels, here half of 1280 and 720, while z is the 20
        // units of depth.
        var ahead = cam.WorldToScreenPoint(cam.Transform.Position + cam.Transform.Forward * 20, Wide);
        Near(new Vector3(640, 360, 20), ahead, 1e-3f);
    }

    public static TheoryData<float, float, float, float> Corners => new()
    {
        // screen corner, and the signs of its right and up offsets: y grows downwards on screen
        { 0, 0, -1, 1 },
        { 1280, 0, 1, 1 },
        { 0, 720, -1, -1 },
        { 1280, 720, 1, -1 },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void Corner_rays_lean_by_half_the_field_of_view_up_and_by_the_aspect_across(float x, float y, float right, float up)
    {
        var cam = Turned(fov: 50f);
        var t = cam.Transform;
        var d = cam.ScreenPointToRay(new Vector2(x, y), Wide).Direction;
        // Half of the 50 degree field of view, in radians: the angle between the view axis and the
        // top edge.
        float tan = MathF.Tan(25f * MathF.PI / 180f);

        // Dividing the sideways parts by this one gives slopes, which don't depend on the ray's
        // length. A corner must show about 0.466 upwards and 0.466 * 16 / 9, about 0.829, across.
        float forward = Vector3.Dot(d, t.Forward);
        Near(up * tan, Vector3.Dot(d, t.Up) / forward);
        Near(right * tan * (1280f / 720f), Vector3.Dot(d, t.Right) / forward);
    }

    [Fact]
    public void The_field_of_view_is_vertical_so_a_wider_screen_sees_wider_not_taller()
    {
        var cam = Turned();
        var square = new Vector2(720, 720);
        var t = cam.Transform;
        // Slope of a ray to the right per unit forward; Upward does the same for height. Slopes
        // grow in proportion to the pixel offset from the centre, which angles do not.
        float Across(Vector3 d) => Vector3.Dot(d, t.Right) / Vector3.Dot(d, t.Forward);
        float Upward(Vector3 d) => Vector3.Dot(d, t.Up) / Vector3.Dot(d, t.Forward);

        var wideTop = cam.ScreenPointToRay(new Vector2(640, 0), Wide).Direction;
        var squareTop = cam.ScreenPointToRay(new Vector2(360, 0), square).Direction;
        // Both rays go through the middle of the top edge. The height is 720 in both cases, so the
        // slope must match despite the different widths.
        Near(Upward(squareTop), Upward(wideTop));

        var wideEdge = cam.ScreenPointToRay(new Vector2(1280, 360), Wide).Direction;
        var squareEdge = cam.ScreenPointToRay(new Vector2(720, 360), square).Direction;
        // At the right edge the square screen's slope is the plain half-angle tangent and the wide
        // one's is 16 / 9 of it, so the ratio is the aspect.
        Near(1280f / 720f, Across(wideEdge) / Across(squareEdge));
    }

    [Fact]
    public void A_viewport_camera_aims_through_its_own_part_of_the_screen()
    {
        var cam = Turned();
        // On this screen it covers x from 640 to 1280 at full height, so its centre is pixel (960,
        // 360), and that pixel must give the forward ray.
        cam.Viewport = new Rect(0.5f, 0, 0.5f, 1); // the right half
        var ray = cam.ScreenPointToRay(new Vector2(960, 360), Wide);
        Near(cam.Transform.Forward, ray.Direction);
        // Mapping back must give pixels of the whole screen: 960, not the 320 counted from the
        // viewport's own left edge.
        var back = cam.WorldToScreenPoint(ray.GetPoint(5), Wide);
        Near(960, back.X, 0.01f);
        Near(360, back.Y, 0.01f);
    }

    [Fact]
    public void A_point_behind_the_camera_has_a_negative_depth()
    {
        var cam = Turned();
        // Three units behind gives -3, so the sign tells the two sides apart. Where x and y land
        // is left unchecked.
        var behind = cam.WorldToScreenPoint(cam.Transform.Position - cam.Transform.Forward * 3, Wide);
        Near(-3f, behind.Z);
    }
}
