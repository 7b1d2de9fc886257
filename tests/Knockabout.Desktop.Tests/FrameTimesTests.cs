using Knockabout.Desktop.Benchmarking;

namespace Knockabout.Desktop.Tests;

/// <summary>The frame-time table reports what sorting every frame's time would: the middle frame and the worst.</summary>
public class FrameTimesTests
{
    [Theory]
    [InlineData(new[] { 16.7 }, 16.7, 16.7)]
    [InlineData(new[] { 20.0, 10.0, 30.0 }, 20.0, 30.0)]
    [InlineData(new[] { 10.0, 40.0, 20.0, 30.0 }, 30.0, 40.0)] // an even count: the later of the middle two
    [InlineData(new[] { 12.344, 12.346, 12.3449 }, 12.34, 12.346)] // to a hundredth, as printed
    [InlineData(new[] { 5.0, 900.0, 6.0 }, 6.0, 900.0)] // a frame past the table: counted, and the worst exactly
    public void The_median_and_the_worst_are_those_of_the_sorted_frames(double[] frames, double median, double worst)
    {
        var t = new FrameTimes();
        foreach (var f in frames) t.Add(f);
        Assert.Equal(frames.Length, t.Count);
        Assert.Equal(median, t.Median, 6);
        Assert.Equal(worst, t.Worst, 6);
    }
}
