using System.Numerics;
using EngineImage = Knockabout.Engine.UI.Image;
using Knockabout.Engine.Gui;
using Knockabout.Engine.UI;
using Knockabout.Engine;
using Raylib_cs;

namespace Knockabout.Desktop.Backend;

/// <summary>
/// Draws the engine's user interface over the 3D frame: the retained canvases back to front, then the
/// immediate-mode GUI's commands. Textures come from the renderer's cache.
/// </summary>
internal sealed class UiRenderer
{
    /// <summary>Textures named so (the procedural UI panels) are drawn as nine slices.</summary>
    public const string PanelPrefix = "UiPanel";

    private readonly GpuCache _cache;

    public UiRenderer(GpuCache cache) => _cache = cache;

    /// <summary>
    /// Outlines drawn once from grown glyphs (<see cref="OutlineAtlas"/>) instead of a copy per
    /// direction: for the levels of a renderer that pays for every pixel. The others keep the copies,
    /// which a GPU draws for nothing, and so their exact picture.
    /// </summary>
    public bool BakedOutlines { get; set; }

    public void Draw(GameHost host)
    {
        var ui = host.TryGetSystem<UISystem>();
        if (ui is null) return;
        var list = ui.DrawList;
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (!g.IsActiveAndEnabled) continue;
            var color = GpuCache.ToColor(g.GetDrawColor());
            if (color.A == 0) continue;
            // The shops' and menus' windows wait off the screen while hidden: their dozens of outlined
            // labels would cost thousands of glyph quads a frame for nothing.
            if (OffScreen(g, screen)) continue;
            if (g is EngineImage img) DrawImage(img, color);
            else if (g is Text text) DrawText(text, color);
        }
        var commands = ui.GuiCommands;
        for (int i = 0; i < commands.Count; i++) DrawCommand(commands[i]);
    }

    internal static bool OffScreen(Graphic g, Vector2 screen) => g is Text t
        ? UiCulling.OffScreen(g.Placement, screen, MathF.Max(6, t.ScreenFontSize), t.Chars.Length)
        : UiCulling.OffScreen(g.Placement, screen);

    private void DrawImage(EngineImage img, Color color)
    {
        var p = img.Placement;
        if (p.Size.X <= 0 || p.Size.Y <= 0) return;
        img.GetDrawRegion(out var region, out var uv);
        // The region is in fractions with 0,0 at the bottom left; the placement's origin is its pivot.
        var size = new Vector2(p.Size.X * region.Width, p.Size.Y * region.Height);
        var topLeftOffset = new Vector2(p.Size.X * region.X, p.Size.Y * (1 - region.Y - region.Height));
        var origin = p.Origin - topLeftOffset;
        var dest = new Rectangle(p.PivotPoint.X, p.PivotPoint.Y, size.X, size.Y);
        if (img.Sprite is null)
        {
            Raylib.DrawRectanglePro(dest, origin, p.RotationDegrees, color);
            return;
        }
        var tex = _cache.Get(img.Sprite);
        if (img.Type == ImageType.Simple && img.Sprite.Name.StartsWith(PanelPrefix, StringComparison.Ordinal))
        {
            // Panel textures stretch as nine slices, so their rounded corners stay round at any size.
            int border = Math.Min(tex.Width, tex.Height) / 4;
            if (p.RotationDegrees == 0)
            {
                DrawNineSlice(tex, border, new Rectangle(dest.X - origin.X, dest.Y - origin.Y, dest.Width, dest.Height), color);
                return;
            }
            var info = new NPatchInfo
            {
                Source = new Rectangle(0, 0, tex.Width, tex.Height),
                Left = border, Top = border, Right = border, Bottom = border,
                Layout = NPatchLayout.NinePatch,
            };
            Raylib.DrawTextureNPatch(tex, info, dest, origin, p.RotationDegrees, color);
            return;
        }
        var src = new Rectangle(uv.X * tex.Width, (1 - uv.Y - uv.Height) * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        Raylib.DrawTexturePro(tex, src, dest, origin, p.RotationDegrees, color);
    }

    // The corners shrink with small rectangles (a button at 800×480), never past half the rectangle,
    // so a face keeps its shape where raylib's own nine-patch would squash it.
    private static void DrawNineSlice(Texture2D tex, int border, Rectangle dest, Color color)
    {
        float scale = Math.Clamp(MathF.Min(dest.Width, dest.Height) / (border * 3.2f), 0.45f, 1f);
        float b = MathF.Min(border * scale, MathF.Min(dest.Width, dest.Height) / 2);
        float tw = tex.Width, th = tex.Height;
        Span<float> sx = [0, border, tw - border, tw];
        Span<float> sy = [0, border, th - border, th];
        Span<float> dx = [dest.X, dest.X + b, dest.X + dest.Width - b, dest.X + dest.Width];
        Span<float> dy = [dest.Y, dest.Y + b, dest.Y + dest.Height - b, dest.Y + dest.Height];
        for (int j = 0; j < 3; j++)
        for (int i = 0; i < 3; i++)
        {
            if (dx[i + 1] <= dx[i] || dy[j + 1] <= dy[j]) continue;
            var src = new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
            var dst = new Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
            Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, color);
        }
    }

    private unsafe void DrawText(Text text, Color color)
    {
        var chars = text.Chars;
        if (chars.IsEmpty) return;
        // The label's characters as raylib's zero-ended UTF-8, on the stack (or in a pooled array for a
        // long text): drawing reads the characters, so a label filled from a buffer needs no string.
        int max = System.Text.Encoding.UTF8.GetMaxByteCount(chars.Length) + 1;
        byte[]? rented = max > 512 ? System.Buffers.ArrayPool<byte>.Shared.Rent(max) : null;
        Span<byte> utf8 = rented is not null ? rented : stackalloc byte[512];
        int length = System.Text.Encoding.UTF8.GetBytes(chars, utf8);
        utf8[length] = 0;
        try
        {
            fixed (byte* bytes = utf8) DrawText(text, (sbyte*)bytes, color);
        }
        finally
        {
            if (rented is not null) System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private unsafe void DrawText(Text text, sbyte* value, Color color)
    {
        var p = text.Placement;
        float pixels = MathF.Max(6, text.ScreenFontSize);
        var font = UiText.Resolve(pixels, out var size, out var spacing);
        var measure = Raylib.MeasureTextEx(font, value, size, spacing);
        var box = new Vector2(p.Size.X, p.Size.Y);
        var (ax, ay) = Align(text.Alignment);
        // Offset of the text's top left from the rectangle's top left, then from the pivot.
        var offset = new Vector2((box.X - measure.X) * ax, (box.Y - measure.Y) * ay);
        var origin = p.Origin - offset;
        float rotation = p.RotationDegrees;
        var at = p.PivotPoint;
        if (rotation == 0)
        {
            // Unrotated text starts on a whole pixel, so bilinear filtering does not blur it.
            at = UiText.Snap(at - origin);
            origin = Vector2.Zero;
        }
        if (text.Outline)
        {
            var oc = GpuCache.ToColor(text.OutlineColor);
            oc.A = color.A;
            // The outline glyphs lay out as the fill's and are drawn once under it. A label fading in or
            // out keeps the copy per direction: its copies darken each other where they overlap, which
            // one pass of the grown glyphs cannot, and the built-in font has no outline glyphs.
            if (BakedOutlines && oc.A == 255 && UiText.Fonts?.Outlined(font) is { } outline)
                Raylib.DrawTextPro(outline, value, at, origin, rotation, size, spacing, oc);
            else
            {
                float o = OutlineAtlas.Width(size);
                var offsets = OutlineAtlas.Offsets;
                for (int k = 0; k < offsets.Length; k++)
                    Raylib.DrawTextPro(font, value, at + offsets[k] * o, origin, rotation, size, spacing, oc);
            }
        }
        Raylib.DrawTextPro(font, value, at, origin, rotation, size, spacing, color);
        // The face is bold already; the flag thickens it a little more.
        if (text.Bold)
            Raylib.DrawTextPro(font, value, at + new Vector2(MathF.Max(1, MathF.Round(size / 28f)), 0), origin, rotation, size, spacing, color);
    }

    private static void DrawCommand(in GuiCommand c)
    {
        var r = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
        var fill = GpuCache.ToColor(c.Fill);
        if (fill.A > 0)
        {
            if (c.Kind is GuiCommandKind.Button or GuiCommandKind.GridCell or GuiCommandKind.Box)
                Raylib.DrawRectangleRounded(r, 0.2f, 6, fill);
            else Raylib.DrawRectangleRec(r, fill);
        }
        if (string.IsNullOrEmpty(c.Text)) return;
        float pixels = MathF.Max(6, c.FontSize);
        var font = UiText.Resolve(pixels, out var size, out var spacing);
        var measure = Raylib.MeasureTextEx(font, c.Text, size, spacing);
        var anchor = c.Kind == GuiCommandKind.Box ? TextAnchor.UpperCenter : c.Alignment;
        var (ax, ay) = Align(anchor);
        var at = new Vector2(c.Rect.X + (c.Rect.Width - measure.X) * ax, c.Rect.Y + (c.Rect.Height - measure.Y) * ay);
        Raylib.DrawTextEx(font, c.Text, UiText.Snap(at), size, spacing, GpuCache.ToColor(c.TextColor));
    }

    private static (float X, float Y) Align(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0, 0),
        TextAnchor.UpperCenter => (0.5f, 0),
        TextAnchor.UpperRight => (1, 0),
        TextAnchor.MiddleLeft => (0, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1, 0.5f),
        TextAnchor.LowerLeft => (0, 1),
        TextAnchor.LowerCenter => (0.5f, 1),
        _ => (1, 1),
    };
}

/// <summary>Which interface graphics the frame can leave out: those wholly off the screen.</summary>
public static class UiCulling
{
    /// <summary>
    /// Whether a graphic is wholly outside the screen, judged from a box that surely holds it: its
    /// rectangle, grown for text that runs past it (no character is wider than its font size), turned
    /// about its pivot as it is drawn. Text passes its font size and its length.
    /// </summary>
    public static bool OffScreen(UIPlacement p, Vector2 screen, float fontSize = 0, int chars = 0)
    {
        var size = new Vector2(MathF.Abs(p.Size.X), MathF.Abs(p.Size.Y));
        // The rectangle in its own frame, its top left at 0,0, grown for text that overflows it.
        var min = Vector2.Zero;
        var max = size;
        if (fontSize > 0)
        {
            float em = fontSize * 1.25f;
            float overX = MathF.Max(0, chars * em - size.X) + em;
            float overY = MathF.Max(0, em - size.Y) + em;
            min -= new Vector2(overX, overY);
            max += new Vector2(overX, overY);
        }
        min -= p.Origin;
        max -= p.Origin;
        var at = p.PivotPoint;
        float loX, loY, hiX, hiY;
        if (p.RotationDegrees == 0)
        {
            loX = at.X + min.X; hiX = at.X + max.X;
            loY = at.Y + min.Y; hiY = at.Y + max.Y;
        }
        else
        {
            // The turned rectangle's corners, about the pivot.
            float r = p.RotationDegrees * MathF.PI / 180f, c = MathF.Cos(r), sn = MathF.Sin(r);
            loX = loY = float.MaxValue;
            hiX = hiY = float.MinValue;
            for (int k = 0; k < 4; k++)
            {
                float x = (k & 1) == 0 ? min.X : max.X, y = (k & 2) == 0 ? min.Y : max.Y;
                float rx = at.X + x * c - y * sn, ry = at.Y + x * sn + y * c;
                loX = MathF.Min(loX, rx); hiX = MathF.Max(hiX, rx);
                loY = MathF.Min(loY, ry); hiY = MathF.Max(hiY, ry);
            }
        }
        // One pixel's grace for the bilinear filter and outlines drawn a pixel past the box.
        return hiX < -1 || hiY < -1 || loX > screen.X + 1 || loY > screen.Y + 1;
    }
}
