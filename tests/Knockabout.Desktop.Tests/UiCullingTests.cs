using System.Numerics;
using Knockabout.Desktop.Backend;
using Knockabout.Engine.UI;

namespace Knockabout.Desktop.Tests;

/// <summary>The interface leaves out only what is wholly off the screen: a window waiting above it, not one sliding in.</summary>
public class UiCullingTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    [Theory]
    // pivot x, y; size w, h; pivot from top left; rotation → off the screen
    [InlineData(640, -640, 1180, 660, 0.5, 0.5, 0, true)]   // the settings window waiting above
    [InlineData(640, -300, 1180, 660, 0.5, 0.5, 0, false)]  // sliding in: its lower edge shows
    [InlineData(1640, 330, 300, 170, 0.5, 0.5, 0, true)]    // waiting to the right
    [InlineData(1300, 330, 300, 170, 0.5, 0.5, 0, false)]   // its left half on the screen
    [InlineData(-10, 360, 100, 100, 1, 0.5, 0, true)]       // right-pivoted, wholly left of the screen
    [InlineData(-10, 360, 100, 100, 0, 0.5, 0, false)]      // left-pivoted from the same point: on it
    [InlineData(640, -60, 400, 40, 0.5, 0.5, 90, false)]    // turned upright, it reaches down into the screen
    [InlineData(640, -60, 400, 40, 0.5, 0.5, 0, true)]      // flat, it stays above
    public void Graphics_wholly_off_the_screen_are_left_out(float x, float y, float w, float h, float px, float py, float rotation, bool off)
    {
        var p = new UIPlacement(new Vector2(x, y), new Vector2(w, h), new Vector2(px, py), rotation);
        Assert.Equal(off, UiCulling.OffScreen(p, Screen));
    }

    [Fact]
    public void Text_running_past_its_rectangle_counts_with_its_overflow()
    {
        // A narrow label box just left of the screen, centred text ten characters long spilling over it.
        var p = new UIPlacement(new Vector2(-30, 360), new Vector2(40, 30), new Vector2(0.5f, 0.5f), 0);
        Assert.True(UiCulling.OffScreen(p, Screen));
        Assert.False(UiCulling.OffScreen(p, Screen, fontSize: 24, chars: 10));
        Assert.True(UiCulling.OffScreen(p with { PivotPoint = new Vector2(-400, 360) }, Screen, fontSize: 24, chars: 10));
    }
}
