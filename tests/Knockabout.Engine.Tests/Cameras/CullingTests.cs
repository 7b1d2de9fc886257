/*
 * Checks which layers a camera's mask lets through and how a camera's viewport tracks an interface
 * rectangle. Each test builds its own GameHost, hangs components on named objects and reads the
 * camera back. The mask tests run no frame; the viewport test runs one after each placement of the
 * panel before it looks.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.Cameras;

/// <summary>Cameras draw the layers of their mask; a camera can draw into a rectangle of the interface.</summary>
public sealed class CullingTests
{
    /// <summary>
    /// Bit n of the mask stands for layer n. The last two rows need a range check: C# takes an int
    /// shift count modulo 32, so 1 &lt;&lt; 32 is bit 0 and 1 &lt;&lt; -1 is bit 31, both set in
    /// ~0.
    /// </summary>
    [Theory]
    [InlineData(~0, 0, true)]
    [InlineData(~0, 31, true)]
    [InlineData(1 << 8, 8, true)]
    [InlineData(1 << 8, 0, false)]
    [InlineData(~(1 << 8), 8, false)]
    [InlineData(~(1 << 8), 9, true)]
    [InlineData(~0, 32, false)]
    [InlineData(~0, -1, false)]
    public void A_camera_sees_the_layers_of_its_mask(int mask, int layer, bool seen)
    {
        var host = new GameHost();
        var cam = host.Objects.Create("Cam").AddComponent(new Camera { CullingMask = mask });
        Assert.Equal(seen, cam.Sees(layer));
    }

    [Fact]
    public void Every_layer_is_drawn_by_a_new_camera_and_a_layer_is_given_to_a_whole_hierarchy()
    {
        var host = new GameHost();
        var cam = host.Objects.Create("Cam").AddComponent<Camera>();
        var root = host.Objects.Create("Showroom");
        var child = host.Objects.Create("Stand", root.Transform);
        var grandchild = host.Objects.Create("Weapon", child.Transform);
        root.SetLayerRecursively(8);
        Assert.All(new[] { root, child, grandchild }, o => Assert.Equal(8, o.Layer));
        Assert.True(cam.Sees(grandchild));
    }

    [Fact]
    public void A_camera_viewport_follows_its_interface_rectangle_as_it_slides()
    {
        var host = new GameHost(new HostOptions { ScreenSize = new Vector2(1280, 720) });
        var canvas = host.Objects.Create("UI").AddComponent(new Canvas { ReferenceResolution = new Vector2(1280, 720) });
        // An offset of 720, one full screen height, puts the panel wholly off screen.
        var panel = host.Objects.Create("Panel", canvas.Transform).AddComponent(new UIRect { SizeDelta = new Vector2(640, 360), AnchoredPosition = new Vector2(0, 720) });
        var cam = host.Objects.Create("Cam").AddComponent<Camera>();
        host.Objects.Create("Follower").AddComponent(new UIViewport { Camera = cam, Rect = panel });
        host.RunFrames(1);
        Assert.True(cam.Viewport.Y < 0, $"still above the screen: {cam.Viewport}");

        panel.AnchoredPosition = Vector2.Zero;
        host.RunFrames(1);
        // Viewports are fractions of the screen: 640/1280 = 0.5, which centred leaves 0.25 on
        // either side.
        Assert.Equal(0.25f, cam.Viewport.X, 3);
        Assert.Equal(0.25f, cam.Viewport.Y, 3);
        Assert.Equal(0.5f, cam.Viewport.Width, 3);
        Assert.Equal(0.5f, cam.Viewport.Height, 3);
    }
}
