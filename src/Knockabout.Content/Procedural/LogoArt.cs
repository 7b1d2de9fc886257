/*
 * Draws a title into a new point-filtered texture by stamping it in black at small offsets, then
 * once in yellow on top.
 */
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Procedural;

/// <summary>Title pictures: yellow capitals with a thick black outline on a clear ground.</summary>
public static class LogoArt
{
    public static Texture2D Make(string title, int scale = 6)
    {
        int pad = scale * 2;
        int w = PixelFont.MeasureWidth(title) * scale + pad * 2;
        int h = PixelFont.GlyphHeight * scale + pad * 2;
        var tex = new Texture2D("Logo: " + title, w, h) { Repeat = false, Filter = TextureFilter.Point };
        // At scale 6 the outline reaches 3 pixels, well within the 12-pixel pad, so the offsets
        // stay inside the border.
        int o = Math.Max(1, scale / 2);
        for (int dy = -o; dy <= o; dy++)
            for (int dx = -o; dx <= o; dx++)
                PixelFont.Draw(tex, title, pad + dx, pad + dy, scale, 0, 0, 0);
        PixelFont.Draw(tex, title, pad, pad, scale, 255, 214, 40);
        tex.MarkChanged();
        return tex;
    }
}
