/*
 * Checks the seeded generator GameRandom by drawing many values and testing their bounds, spread
 * and repeatability. Each test builds its own generators from fixed seeds, so no state passes
 * between tests and a failure comes back the same on the next run. The rules held here differ by
 * type: an integer range leaves out its upper bound, while a float range may touch both of its
 * bounds and accepts them in either order.
 */
using Knockabout.Engine.Services;

namespace Knockabout.Engine.Tests.Services;

public sealed class RandomTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(-3, 4)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 3)]
    public void Integer_ranges_never_yield_the_upper_bound_and_reach_every_other_value(int min, int max)
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // With the range check above, an equal count proves that each allowed value was drawn: for
        // (-3, 4) the set must hold the 7 values -3 to 3. The cast to long keeps the subtraction
        // from overflowing if a very wide row is added.
        Assert.Equal((long)max - min, seen.Count);
    }

    [Fact]
    public void The_widest_integer_range_stays_inside_it()
    {
        var r = new GameRandom(3);
        bool negative = false, positive = false;
        for (int i = 0; i < 1000; i++)
        {
            // The width of this range is 2^32 - 1, which does not fit an int: computed there it
            // would wrap to -1 and the range would look empty.
            int v = r.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            negative |= v < 0;
            positive |= v > 0;
        }
        Assert.True(negative && positive);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_integer_range_gives_its_lower_bound(int min, int max) =>
        Assert.Equal(min, new GameRandom(1).Range(min, max));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(3f, 3f)]
    [InlineData(1f, -1f)]
    [InlineData(0.1f, 0.1000001f)]
    public void Float_ranges_stay_within_both_bounds(float a, float b)
    {
        var r = new GameRandom(11);
        // One row gives its bounds in reverse, (1, -1), so the result is checked against the
        // sorted pair.
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        for (int i = 0; i < 5000; i++) Assert.InRange(r.Range(a, b), lo, hi);
    }

    [Fact]
    public void The_widest_float_range_spreads_over_it_and_stays_finite()
    {
        var r = new GameRandom(9);
        int negative = 0;
        for (int i = 0; i < 1000; i++)
        {
            // The distance between these bounds overflows a float to infinity, so the plain
            // formula min + (max - min) * t would not stay finite.
            float v = r.Range(float.MinValue, float.MaxValue);
            Assert.True(float.IsFinite(v));
            if (v < 0) negative++;
        }
        // An even spread puts about 500 of the 1000 draws below zero; the fixed seed makes the
        // count the same on each run.
        Assert.InRange(negative, 400, 600);
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        static uint[] Draw(ulong seed) { var r = new GameRandom(seed); return Enumerable.Range(0, 32).Select(_ => r.NextUInt()).ToArray(); }
        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
        Assert.NotEqual(Draw(0), Draw(1));

        var again = new GameRandom(99);
        // One draw moves the state on first, so the check below passes only if Reseed replaces
        // that state completely enough to start the sequence for 42 at its first value.
        again.NextUInt();
        again.Reseed(42);
        Assert.Equal(Draw(42)[0], again.NextUInt());
    }

    [Fact]
    public void Value_covers_the_unit_interval()
    {
        var r = new GameRandom(5);
        // Each extreme starts at the opposite end of the interval, so the draws themselves have to
        // pull it to where the checks expect it.
        float min = 1, max = 0;
        for (int i = 0; i < 10000; i++) { var v = r.Value; min = MathF.Min(min, v); max = MathF.Max(max, v); }
        Assert.InRange(min, 0f, 0.01f);
        Assert.InRange(max, 0.99f, 1f);
    }
}
