/*
 * Checks how a camera path turns a position into a world point, and how it treats positions
 * outside its range. A position can be given in path units (one per waypoint step), in metres
 * along the curve, or as a fraction of its length. The tests build paths through Path and
 * Straight, then compare EvaluatePosition, StandardizeUnit and the conversions with values worked
 * out by hand. Straight is used where exact numbers are wanted, because there the curve and its
 * legs coincide.
 */
using System.Numerics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Tests.Rendering;

public class CameraPathTests
{
    /// <summary>
    /// Gives each path a host of its own, so a test may move or scale the path's object without
    /// touching another path.
    /// </summary>
    private static CameraPath Path(bool looped, params Vector3[] points)
    {
        var host = new GameHost(new HostOptions());
        var path = host.Objects.Create("Path").AddComponent<CameraPath>();
        path.SetWaypoints(points);
        path.Looped = looped;
        return path;
    }

    // Three evenly spaced points on a line: the curve is the line itself, 20 m long.
    private static CameraPath Straight() => Path(false, Vector3.Zero, new Vector3(10, 0, 0), new Vector3(20, 0, 0));

    /// <summary>
    /// The same line is 2 path units, 20 m or 1 normalized long. So 1.5 path units is 15 m, and
    /// 0.25 normalized is 0.25 * 20 = 5 m.
    /// </summary>
    [Theory]
    [InlineData(PathPositionUnits.PathUnits, 0f, 0f)]
    [InlineData(PathPositionUnits.PathUnits, 1.5f, 15f)]
    [InlineData(PathPositionUnits.PathUnits, 2f, 20f)]
    [InlineData(PathPositionUnits.Distance, 0f, 0f)]
    [InlineData(PathPositionUnits.Distance, 7.5f, 7.5f)]
    [InlineData(PathPositionUnits.Distance, 20f, 20f)]
    [InlineData(PathPositionUnits.Normalized, 0.25f, 5f)]
    [InlineData(PathPositionUnits.Normalized, 1f, 20f)]
    public void Each_unit_turns_into_the_same_world_point(PathPositionUnits units, float position, float x)
    {
        var p = Straight().EvaluatePosition(position, units);

        Assert.Equal(x, p.X, 0.05f);
        Assert.Equal(0, p.Y, 1e-4f);
        Assert.Equal(0, p.Z, 1e-4f);
    }

    /// <summary>
    /// The expected value is in the same units as the input. On the open path 9 path units become
    /// 2, the index of the last waypoint; on the loop 5.5 becomes 5.5 - 4 = 1.5 and -0.5 becomes
    /// 3.5. NaN must come out as 0 on both kinds, while infinity on an open path goes to the end.
    /// </summary>
    [Theory]
    // An open path clamps to its ends...
    [InlineData(false, PathPositionUnits.Distance, 25f, 20f)]
    [InlineData(false, PathPositionUnits.Distance, -3f, 0f)]
    [InlineData(false, PathPositionUnits.PathUnits, 9f, 2f)]
    [InlineData(false, PathPositionUnits.Normalized, 1.7f, 1f)]
    [InlineData(false, PathPositionUnits.Normalized, float.PositiveInfinity, 1f)]
    [InlineData(false, PathPositionUnits.Distance, float.NaN, 0f)]
    // ...a looped one wraps round (a square of four 10 m sides: four path units round).
    [InlineData(true, PathPositionUnits.PathUnits, 5.5f, 1.5f)]
    [InlineData(true, PathPositionUnits.PathUnits, -0.5f, 3.5f)]
    [InlineData(true, PathPositionUnits.PathUnits, 4f, 0f)]
    [InlineData(true, PathPositionUnits.Normalized, 1.25f, 0.25f)]
    [InlineData(true, PathPositionUnits.Normalized, float.NaN, 0f)]
    public void The_range_rule_clamps_an_open_path_and_wraps_a_looped_one(bool looped, PathPositionUnits units, float position, float expected)
    {
        // The side from the last point back to the first counts too, so four looped points make a
        // range of four path units, whereas Straight's three open points make two.
        var path = looped
            ? Path(true, Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 10))
            : Straight();

        Assert.Equal(expected, path.StandardizeUnit(position, units), 1e-3f);
    }

    [Fact]
    public void A_looped_distance_wraps_by_the_length_of_the_curve()
    {
        var path = Path(true, Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 10));
        // Taken from the path itself, because the wrap must use the curve's true length and not
        // the 40 m of the square.
        float length = path.PathLength;

        // Through every corner, bowing a little outward between them: a bit longer than the square.
        Assert.InRange(length, 40f, 46f);
        Assert.Equal(3f, path.StandardizeUnit(length + 3f, PathPositionUnits.Distance), 1e-3f);
        // The end of a loop is its start: a distance of exactly one length must land on the first
        // waypoint.
        Assert.True(Vector3.Distance(path.EvaluatePosition(length, PathPositionUnits.Distance), Vector3.Zero) < 1e-3f);
    }

    [Fact]
    public void The_curve_passes_through_every_waypoint_and_measures_by_its_arc()
    {
        var points = new[] { Vector3.Zero, new Vector3(4, 2, 0), new Vector3(8, 0, 6), new Vector3(2, 1, 12) };
        var path = Path(false, points);

        // On an open path the whole path units are the waypoint indices, so position i must hit
        // points[i], both ends included.
        for (int i = 0; i < points.Length; i++)
            Assert.True(Vector3.Distance(points[i], path.EvaluatePosition(i, PathPositionUnits.PathUnits)) < 1e-4f, $"waypoint {i}");

        // Longer than the straight legs between the points, not by much; and distance and path units agree.
        float legs = 0;
        for (int i = 1; i < points.Length; i++) legs += Vector3.Distance(points[i - 1], points[i]);
        // A curve through these points can't be shorter than the straight legs, which makes their
        // sum a strict lower bound. Here the legs add up to about 20.5 m, so the upper bound is
        // about 23.6 m.
        Assert.InRange(path.PathLength, legs, legs * 1.15f);
        float half = path.PathLength / 2;
        float u = path.ToPathUnits(half, PathPositionUnits.Distance);
        // Converts half the length to path units and back. The two conversions must undo each
        // other to within a centimetre, even where waypoints are unevenly spaced.
        Assert.Equal(half, path.FromPathUnits(u, PathPositionUnits.Distance), 0.01f);
    }

    [Fact]
    public void The_path_moves_with_its_object_and_a_path_of_one_point_is_that_point()
    {
        var path = Straight();
        // The transform changes after the waypoints were set, so the length and the points must
        // follow it: 20 m scaled by 2 is 40 m. Distances are world metres, so 10 m along is x = 10
        // at the new height of 5.
        path.Transform.Position = new Vector3(0, 5, 0);
        path.Transform.LocalScale = new Vector3(2, 2, 2);

        Assert.Equal(40f, path.PathLength, 0.05f);
        Assert.True(Vector3.Distance(new Vector3(10, 5, 0), path.EvaluatePosition(10, PathPositionUnits.Distance)) < 0.05f);

        // One point gives a curve without length, so there is nothing to divide by or clamp to.
        // Any position must yield the point itself, and 7 normalized becomes 0, where a longer
        // open path would give 1.
        var single = Path(false, new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), single.EvaluatePosition(7, PathPositionUnits.Distance));
        Assert.Equal(0, single.StandardizeUnit(7, PathPositionUnits.Normalized));
    }
}
