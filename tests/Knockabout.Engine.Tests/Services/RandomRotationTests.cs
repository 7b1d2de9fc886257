/*
 * Tests GameRandom.Rotation by statistics: where turned axes point, how large the rotation angles
 * are, and whether a seed repeats its sequence. Fixed seeds make each run draw the same samples,
 * so the tolerances cannot fail by chance from one run to the next.
 */
using System.Numerics;
using Knockabout.Engine.Services;

namespace Knockabout.Engine.Tests.Services;

/// <summary>Random rotations must cover every orientation evenly, or scattered copies bunch up.</summary>
public sealed class RandomRotationTests
{
    /// <summary>
    /// With 40000 draws a bin expects 4000 hits with a standard deviation of 60, so the allowed 400
    /// either way is wide for chance but narrow for a real bias.
    /// </summary>
    private const int Count = 40000;

    public static TheoryData<string> Axes => new() { "forward", "up", "right" };

    private static Vector3 Axis(string name) => name switch
    {
        "forward" => Vector3.UnitZ,
        "up" => Vector3.UnitY,
        _ => Vector3.UnitX,
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void A_turned_axis_points_evenly_over_the_sphere(string axis)
    {
        // On a uniform sphere each coordinate of a point is uniform in [-1, 1] (Archimedes' hat-box).
        var r = new GameRandom(11);
        var bins = new int[3, 10];
        var sum = Vector3.Zero;
        for (int i = 0; i < Count; i++)
        {
            var d = Vector3.Transform(Axis(axis), r.Rotation());
            sum += d;
            for (int c = 0; c < 3; c++)
            {
                float v = c == 0 ? d.X : c == 1 ? d.Y : d.Z;
                // Maps [-1, 1] to ten bins: 0.3 gives 6.5 and so bin 6. Exactly 1 gives 10, which
                // the clamp puts in the last bin.
                bins[c, Math.Clamp((int)((v + 1) * 5), 0, 9)]++;
            }
        }
        for (int c = 0; c < 3; c++)
            for (int b = 0; b < 10; b++)
                Assert.InRange(bins[c, b] / (double)Count, 0.09, 0.11);
        // Catches a lean to one side; for even directions the mean has a length of about 1 /
        // sqrt(40000) = 0.005.
        Assert.True((sum / Count).Length() < 0.02f, $"mean direction {sum / Count} is not near zero");
    }

    [Fact]
    public void Rotation_angles_follow_the_uniform_law_and_every_rotation_is_a_unit_quaternion()
    {
        // For uniformly random rotations the angle θ has P(angle ≤ θ) = (θ − sin θ) / π.
        var r = new GameRandom(5);
        var angles = new double[Count];
        for (int i = 0; i < Count; i++)
        {
            var q = r.Rotation();
            Assert.InRange(q.Length(), 0.9999f, 1.0001f);
            // The absolute value of W picks the shorter of the two equal descriptions, so angles
            // lie in [0, π]. Min keeps a W rounded just above 1 from making Acos return NaN.
            angles[i] = 2 * Math.Acos(Math.Min(1.0, Math.Abs((double)q.W)));
        }
        for (int k = 1; k < 8; k++)
        {
            double theta = Math.PI * k / 8;
            // At k = 4 the angle is π/2 and the expected share is (1.571 - 1) / 3.142, about
            // 0.182.
            double expected = (theta - Math.Sin(theta)) / Math.PI;
            double seen = angles.Count(a => a <= theta) / (double)Count;
            Assert.InRange(seen, expected - 0.01, expected + 0.01);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_rotations()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 20; i++) Assert.Equal(a.Rotation(), b.Rotation());
    }
}
