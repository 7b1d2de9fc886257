using Knockabout.Desktop.Backend;

namespace Knockabout.Desktop.Tests;

/// <summary>Text sizes are rasterised once they hold for a few frames; a growing label borrows its neighbours'.</summary>
public class SteadySizesTests
{
    [Theory]
    [InlineData(new long[] { 1, 2, 3 }, new[] { false, false, true })]          // three frames running
    [InlineData(new long[] { 1, 1, 1, 1 }, new[] { false, false, false, false })] // many labels on one frame count once
    [InlineData(new long[] { 1, 2, 4, 5, 6 }, new[] { false, false, false, false, true })] // a gap starts again
    [InlineData(new long[] { 1, 2, 3, 4, 5, 6 }, new[] { false, false, true, false, false, true })] // after settling, counts anew (evicted and wanted back)
    public void A_size_settles_after_three_frames_in_a_row(long[] frames, bool[] settled)
    {
        var s = new SteadySizes();
        Assert.Equal(settled, frames.Select(f => s.Settled(40, f)).ToArray());
    }

    [Fact]
    public void A_label_growing_every_frame_never_settles_and_its_final_size_does()
    {
        var s = new SteadySizes();
        long frame = 0;
        // A popup springing from 10 to 60 pixels, again and again, as every hit shows one.
        for (int hit = 0; hit < 20; hit++)
            for (int size = 10; size <= 60; size += 2)
                Assert.False(s.Settled(size, ++frame), $"size {size} at frame {frame}");
        Assert.False(s.Settled(60, ++frame));
        Assert.True(s.Settled(60, ++frame));
    }

    [Theory]
    [InlineData(new[] { 20, 40, 30 }, 32, 1)] // the smallest above
    [InlineData(new[] { 20, 40, 30 }, 30, 2)] // the same size
    [InlineData(new[] { 20, 24 }, 60, 1)]     // else the largest below
    [InlineData(new int[0], 30, -1)]
    public void The_size_borrowed_meanwhile_is_the_nearest_above_else_below(int[] sizes, int wanted, int index)
    {
        Assert.Equal(index, SteadySizes.Nearest(sizes, wanted));
    }
}
