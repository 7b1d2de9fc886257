using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.UI;

/// <summary>
/// The rectangle of a user-interface element, placed in its parent element's rectangle (the nearest
/// ancestor with a <see cref="UIRect"/> or a <see cref="Canvas"/>): the anchors (fractions of the parent's
/// rectangle) give a region, <see cref="SizeDelta"/> is added to its size, and the <see cref="Pivot"/>
/// sits <see cref="AnchoredPosition"/> away from the point of the region at the pivot's fraction.
/// <see cref="Rotation"/> (degrees, anticlockwise) and <see cref="Scale"/> turn and scale the element and
/// its children about the pivot. Canvas units run left to right and bottom to top, so a larger
/// anchored Y is higher on the screen. Screen results are in pixels with the origin at the top left.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Anticlockwise turn about the pivot, degrees.</summary>
    public float Rotation { get; set; }

    public Vector2 Scale { get; set; } = Vector2.One;

    // Layout of the latest UI pass (draw list or hit test), so per-frame passes walk the tree once.
    internal Rect FrameRect;
    internal Matrix3x2 FrameWorld = Matrix3x2.Identity;
    internal float FrameScale = 1f;
    internal float FrameScreenHeight;

    /// <summary>Screen pixels per canvas unit of this element at the latest UI pass (canvas scale × its own and its parents' scale).</summary>
    public float PixelsPerUnit => FrameScale * new Vector2(FrameWorld.M11, FrameWorld.M12).Length();

    /// <summary>Sets both anchors to stretch over the parent (0,0)–(1,1) with no margins.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle's size in canvas units (without its scale).</summary>
    public Vector2 Size
    {
        get
        {
            Resolve(out var rect, out _, out _, out _);
            return rect.Size;
        }
    }

    /// <summary>Lays this rectangle out in a parent rectangle; its own frame is the parent's turned and scaled about the pivot.</summary>
    internal void Layout(in Rect parent, out Rect rect, out Matrix3x2 local)
    {
        var aMin = new Vector2(parent.X, parent.Y) + parent.Size * AnchorMin;
        var aMax = new Vector2(parent.X, parent.Y) + parent.Size * AnchorMax;
        var size = aMax - aMin + SizeDelta;
        var pivotPos = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var min = pivotPos - size * Pivot;
        rect = new Rect(min.X, min.Y, size.X, size.Y);
        if (Rotation == 0 && Scale == Vector2.One)
        {
            local = Matrix3x2.Identity;
            return;
        }
        local = Matrix3x2.CreateTranslation(-pivotPos) * Matrix3x2.CreateScale(Scale) *
                Matrix3x2.CreateRotation(Rotation * MathUtil.Deg2Rad) * Matrix3x2.CreateTranslation(pivotPos);
    }

    /// <summary>The nearest ancestor object that frames this one (has a rectangle or a canvas), or null.</summary>
    internal static SceneObject? ParentFrame(SceneObject o)
    {
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (so.GetComponent<UIRect>() is not null || so.GetComponent<Canvas>() is not null) return so;
        }
        return null;
    }

    /// <summary>Fresh layout up the tree: the rectangle in its own frame, the frame's map to canvas units, the canvas scale, the screen height.</summary>
    internal void Resolve(out Rect rect, out Matrix3x2 world, out float scale, out float screenHeight)
    {
        var screen = Host.Input.ScreenSize;
        screenHeight = screen.Y;
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas is not null)
        {
            scale = canvas.GetScale(screen);
            rect = new Rect(0, 0, screen.X / scale, screen.Y / scale);
            world = Matrix3x2.Identity;
            return;
        }
        Rect parentRect;
        Matrix3x2 parentWorld;
        var frame = ParentFrame(SceneObject);
        if (frame is null)
        {
            // Not under a canvas: laid out over the screen at one unit a pixel.
            scale = 1f;
            parentRect = new Rect(0, 0, screen.X, screen.Y);
            parentWorld = Matrix3x2.Identity;
        }
        else if (frame.GetComponent<UIRect>() is { } pr)
        {
            pr.Resolve(out parentRect, out parentWorld, out scale, out _);
        }
        else
        {
            var c = frame.GetComponent<Canvas>()!;
            scale = c.GetScale(screen);
            parentRect = new Rect(0, 0, screen.X / scale, screen.Y / scale);
            parentWorld = Matrix3x2.Identity;
        }
        Layout(parentRect, out rect, out var local);
        world = local * parentWorld;
    }

    /// <summary>Canvas units to screen pixels.</summary>
    internal static Vector2 ToScreen(Vector2 canvasPoint, float scale, float screenHeight) =>
        new(canvasPoint.X * scale, screenHeight - canvasPoint.Y * scale);

    /// <summary>
    /// The four corners on the screen, in pixels: bottom left, top left, top right, bottom right (as
    /// drawn, after rotation and scale).
    /// </summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("room for four corners is needed", nameof(corners));
        Resolve(out var r, out var world, out var scale, out var h);
        Corners(r, world, scale, h, corners);
    }

    internal static void Corners(in Rect r, in Matrix3x2 world, float scale, float h, Span<Vector2> corners)
    {
        corners[0] = ToScreen(Vector2.Transform(new Vector2(r.X, r.Y), world), scale, h);
        corners[1] = ToScreen(Vector2.Transform(new Vector2(r.X, r.YMax), world), scale, h);
        corners[2] = ToScreen(Vector2.Transform(new Vector2(r.XMax, r.YMax), world), scale, h);
        corners[3] = ToScreen(Vector2.Transform(new Vector2(r.XMax, r.Y), world), scale, h);
    }

    /// <summary>The screen rectangle in pixels (origin top left) that holds the element as drawn.</summary>
    public Rect GetScreenRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetScreenCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Where and how to draw the element now (see <see cref="UIPlacement"/>).</summary>
    public UIPlacement GetDrawPlacement()
    {
        Resolve(out var r, out var world, out var scale, out var h);
        return Placement(r, world, scale, h);
    }

    internal UIPlacement Placement(in Rect r, in Matrix3x2 world, float scale, float h)
    {
        var pivotCanvas = new Vector2(r.X + r.Width * Pivot.X, r.Y + r.Height * Pivot.Y);
        var pivotScreen = ToScreen(Vector2.Transform(pivotCanvas, world), scale, h);
        // The frame's axes give the overall scale and turn.
        var ax = new Vector2(world.M11, world.M12);
        var ay = new Vector2(world.M21, world.M22);
        var size = new Vector2(r.Width * ax.Length(), r.Height * ay.Length()) * scale;
        float angle = MathF.Atan2(ax.Y, ax.X) * MathUtil.Rad2Deg;
        return new UIPlacement(pivotScreen, size, new Vector2(Pivot.X, 1 - Pivot.Y), -angle);
    }

    /// <summary>The latest UI pass's placement (what the renderer draws this frame).</summary>
    internal UIPlacement FramePlacement => Placement(FrameRect, FrameWorld, FrameScale, FrameScreenHeight);

    /// <summary>True when a screen point (pixels, origin top left) lies on the element as drawn now.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        Resolve(out var r, out var world, out var scale, out var h);
        return Contains(r, world, scale, h, screenPoint);
    }

    internal static bool Contains(in Rect r, in Matrix3x2 world, float scale, float h, Vector2 screenPoint)
    {
        var canvasPoint = new Vector2(screenPoint.X / scale, (h - screenPoint.Y) / scale);
        if (!Matrix3x2.Invert(world, out var inv)) return false;
        return r.Contains(Vector2.Transform(canvasPoint, inv));
    }

    internal bool FrameContains(Vector2 screenPoint) => Contains(FrameRect, FrameWorld, FrameScale, FrameScreenHeight, screenPoint);

    /// <summary>The point (fractions of the rectangle, 0,0 bottom left) under a screen point, through rotation and scale.</summary>
    internal Vector2 NormalizedPoint(Vector2 screenPoint)
    {
        Resolve(out var r, out var world, out var scale, out var h);
        var canvasPoint = new Vector2(screenPoint.X / scale, (h - screenPoint.Y) / scale);
        if (!Matrix3x2.Invert(world, out var inv)) return Vector2.Zero;
        var p = Vector2.Transform(canvasPoint, inv);
        return new Vector2(r.Width != 0 ? (p.X - r.X) / r.Width : 0, r.Height != 0 ? (p.Y - r.Y) / r.Height : 0);
    }
}
