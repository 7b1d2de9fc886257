/*
 * Checks where UI elements end up on the screen and how they are drawn: anchors, pivot, canvas
 * scale, rotation, draw order, group alpha, image fill and tweens. Tests build elements through
 * UIFixture, set layout values in canvas units with y up, and compare against screen pixels with y
 * down. Screen rectangles are computed on request and need no frame, while the draw list, text
 * size and tweens are read after frames have run. AssertRect does the rectangle comparisons with a
 * small tolerance.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// The canvas is designed for 1280x720; match 0 scales by the width ratio and 1 by the height
    /// ratio. On 640x720 that is 0.5 or 1, so a 200x100 element becomes 100x50 or stays as it is.
    /// When the anchors are apart, the size delta is added to the stretched size: -20 leaves a
    /// margin of 10 on both sides. The bottom strip shows the flip of y: its lower edge is 20 above
    /// the bottom, so its top is at 720 - 20 - 80 = 620.
    /// </summary>
    public static TheoryData<string, Vector2, float, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // name, screen, match, anchorMin, anchorMax, pivot, anchored position, size delta, expected screen rect
        { "centred", new(1280, 720), 0, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new(540, 310, 200, 100) },
        { "centred, twice the screen", new(2560, 1440), 0, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new(1080, 620, 400, 200) },
        { "narrow screen, match height", new(640, 720), 1, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new(220, 310, 200, 100) },
        { "narrow screen, match width", new(640, 720), 0, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new(270, 335, 100, 50) },
        { "stretched with margins", new(1280, 720), 0, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), new(10, 10, 1260, 700) },
        { "stretched, twice the screen", new(2560, 1440), 0, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), new(20, 20, 2520, 1400) },
        { "stretched on a wider screen", new(1920, 720), 1, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), new(10, 10, 1900, 700) },
        { "top-left corner", new(1280, 720), 0, new(0, 1), new(0, 1), new(0, 1), new(10, -10), new(100, 50), new(10, 10, 100, 50) },
        { "top-left corner, twice", new(2560, 1440), 0, new(0, 1), new(0, 1), new(0, 1), new(10, -10), new(100, 50), new(20, 20, 200, 100) },
        { "bottom strip", new(1280, 720), 0, new(0, 0), new(1, 0), new(0.5f, 0), new(0, 20), new(0, 80), new(0, 620, 1280, 80) },
        { "hidden above the view", new(1280, 720), 0, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 1000), new(200, 100), new(540, -690, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rectangles_follow_anchors_pivot_and_canvas_scale(string name, Vector2 screen, float match, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var f = new UIFixture(screen, match);
        var r = f.Rect(name);
        // Every layout value the fixture chose is overwritten, so the expected rectangle depends
        // on the case alone.
        r.AnchorMin = aMin;
        r.AnchorMax = aMax;
        r.Pivot = pivot;
        r.AnchoredPosition = pos;
        r.SizeDelta = size;

        AssertRect(expected, r.GetScreenRect());
    }

    [Fact]
    public void A_resized_screen_relays_the_same_elements()
    {
        var f = new UIFixture();
        var panel = f.Rect("panel");
        panel.Stretch();
        var child = f.Rect("child", panel.Transform, new Vector2(100, 100));
        // Anchors and pivot all sit in the top-right corner, so the child keeps touching it at any
        // screen size: x = 1280 - 100 = 1180, y = 0.
        child.AnchorMin = child.AnchorMax = new Vector2(1, 1);
        child.Pivot = new Vector2(1, 1);
        AssertRect(new Rect(1180, 0, 100, 100), child.GetScreenRect());

        var label = child.SceneObject.AddComponent(new Text { FontSize = 30 });
        // Half the reference size in both directions gives a scale of 0.5 whatever the match, so
        // the child is 50 wide and starts at 640 - 50 = 590.
        f.Host.Input.ScreenSize = new Vector2(640, 360);
        AssertRect(new Rect(590, 0, 50, 50), child.GetScreenRect());
        // The rectangle above follows the new size at once; the font size is read only after a
        // frame, and is 30 * 0.5 = 15.
        f.Host.RunFrame(1 / 60.0);
        Assert.Equal(15f, label.ScreenFontSize, 3);
    }

    [Fact]
    public void Rotation_and_scale_turn_an_element_and_its_children_about_the_pivot()
    {
        var f = new UIFixture();
        var r = f.Rect("bar", size: new Vector2(200, 100));
        r.Rotation = 90;
        // The screen rectangle is the upright box around the turned element: 100 wide and 200 high
        // about (640, 360).
        AssertRect(new Rect(590, 260, 100, 200), r.GetScreenRect());
        // The draw placement keeps the size before rotation and gives the angle separately, so
        // whoever draws it has to apply the turn.
        var p = r.GetDrawPlacement();
        Assert.Equal(new Vector2(640, 360), p.PivotPoint);
        Assert.Equal(new Vector2(200, 100), p.Size);
        Assert.Equal(-90f, p.RotationDegrees, 3); // anticlockwise on the screen

        // Rotation is cleared so that the child's numbers come from the scale alone.
        r.Rotation = 0;
        r.Scale = new Vector2(2, 2);
        var child = f.Rect("inner", r.Transform, new Vector2(50, 50), new Vector2(50, 0));
        // The parent's scale doubles both the child's offset and its size: the centre is at 640 +
        // 50 * 2 = 740 and the width is 100, so x runs from 690 to 790.
        AssertRect(new Rect(690, 310, 100, 100), child.GetScreenRect());
        Assert.True(child.ContainsScreenPoint(new Vector2(740, 360)));
        // x = 680 is inside the scaled parent (440..840) but left of the child, so this shows the
        // test uses the child's own area.
        Assert.False(child.ContainsScreenPoint(new Vector2(680, 360)));
    }

    [Fact]
    public void Draw_list_runs_canvases_by_sort_order_then_depth_first_with_group_alpha()
    {
        var f = new UIFixture();
        // The fixture's canvas exists first but gets the higher order, so creation order alone
        // would put its elements in the wrong place.
        f.Canvas.SortOrder = 1;
        var front = f.Image("front");
        var group = front.SceneObject.AddComponent(new CanvasGroup { Alpha = 0.5f });
        var inner = f.Image("inner", front.Transform);
        inner.SceneObject.AddComponent(new CanvasGroup { Alpha = 0.5f });
        inner.Color = new Color(1, 0, 0, 0.8f);
        var after = f.Image("after");

        var backRoot = f.Host.Objects.Create("Back canvas");
        backRoot.AddComponent(new Canvas { SortOrder = 0 });
        var back = f.Image("back", backRoot.Transform);
        var hidden = f.Image("hidden");
        hidden.SceneObject.SetActive(false);

        f.Host.RunFrame(1 / 60.0);
        // The lower sort order comes first. Within a canvas a child follows its parent and
        // precedes the parent's next sibling, and the inactive image is left out.
        Assert.Equal(new Graphic[] { back, front, inner, after }, f.UI.DrawList);
        // The image's own alpha is multiplied by the groups on it and above it: 0.8 * 0.5 * 0.5 =
        // 0.2.
        Assert.Equal(0.2f, inner.GetDrawColor().A, 4);
        Assert.Equal(0.5f, front.GetDrawColor().A, 4);

        group.Alpha = 0f;
        // Index 2 is inner. The group's new alpha reaches it with no further frame, so draw
        // colours are worked out when asked for.
        Assert.Equal(0f, f.UI.DrawList[2].GetDrawColor().A);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, 0f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.3f, 0.7f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0.25f, 0f, 0f, 1f, 0.25f)]
    [InlineData(FillMethod.Horizontal, 0, 2f, 0f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Horizontal, 0, -1f, 0f, 0f, 0f, 1f)]
    public void A_filled_image_draws_its_fraction_from_its_origin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var f = new UIFixture();
        var img = f.Image("bar");
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;

        // Both results are fractions of the whole image. Region and uv must agree, which crops the
        // texture instead of squeezing it. Origin 1 starts from the far end, so 0.3 begins at 1 -
        // 0.3 = 0.7, and amounts outside 0..1 are clamped.
        img.GetDrawRegion(out var region, out var uv);
        AssertRect(new Rect(x, y, w, h), region);
        AssertRect(new Rect(x, y, w, h), uv);
    }

    [Fact]
    public void Preserve_aspect_centres_the_texture()
    {
        var f = new UIFixture();
        var img = f.Image("logo", size: new Vector2(100, 100));
        img.Sprite = new Knockabout.Engine.Rendering.Texture2D("wide", 20, 10);
        img.PreserveAspect = true;
        img.GetDrawRegion(out var region, out _);
        // A 2:1 texture in a square fills the width and half the height, leaving (1 - 0.5) / 2 =
        // 0.25 above and below.
        AssertRect(new Rect(0, 0.25f, 1, 0.5f), region);
    }

    [Fact]
    public void Tweens_move_fade_and_fill_ui_elements()
    {
        var f = new UIFixture();
        var img = f.Image("panel", pos: new Vector2(0, 1000));
        var r = img.Rect!;
        // The X and Y tweens run on the same rectangle together, so neither may write back an old
        // value for the other axis.
        f.Host.Tweens.AnchorPosY(r, 0, 0.5f);
        f.Host.Tweens.AnchorPosX(r, 300, 0.5f);
        f.Host.Tweens.Fade(img, 0.9f, 0.5f);
        f.Host.Tweens.UIScale(r, new Vector2(2, 2), 0.5f);
        // Half a second is 30 frames at 60 a second; the extra one makes sure the tweens have
        // ended before exact values are compared.
        f.Host.RunFrames(31);
        Assert.Equal(new Vector2(300, 0), r.AnchoredPosition);
        Assert.Equal(0.9f, img.Alpha, 4);
        Assert.Equal(new Vector2(2, 2), r.Scale);
    }

    /// <summary>
    /// Rectangles here come from float arithmetic, so position and size may each differ by just
    /// under 0.01, in pixels or in fractions depending on the caller. The message shows both
    /// rectangles, which a bare Assert.True would not.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f &&
                    MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
