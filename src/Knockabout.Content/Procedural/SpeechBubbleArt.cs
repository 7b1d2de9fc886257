using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Procedural;

/// <summary>
/// Draws the boss's line pictures: a white comic speech bubble with a black outline and a tail at the
/// lower left, with the line in black capitals, wrapped and centred.
/// </summary>
public static class SpeechBubbleArt
{
    public const int Width = 256;
    public const int Height = 144;
    private const int TailHeight = 28;
    private const int Outline = 4;
    private const int Radius = 22;
    private const int Margin = 3;

    /// <summary>
    /// Where the tail's tip is, as a share of the picture from its top left: the tail points down and to
    /// the left (or, with <c>tailRight</c>, down and to the right) from the bubble's bottom edge.
    /// </summary>
    public static System.Numerics.Vector2 TailTip(bool tailRight = false) =>
        new((tailRight ? Width - 22f : 22f) / Width, (Height - Margin) / (float)Height);

    public static Texture2D Make(string line, bool tailRight = false)
    {
        ArgumentNullException.ThrowIfNull(line);
        var tex = new Texture2D("Dialogue: " + line, Width, Height) { Repeat = false };
        var mask = new bool[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                mask[y * Width + x] = InShape(tailRight ? Width - (x + 0.5f) : x + 0.5f, y + 0.5f);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (!mask[y * Width + x]) continue;
                bool edge = false;
                for (int dy = -Outline; dy <= Outline && !edge; dy++)
                    for (int dx = -Outline; dx <= Outline && !edge; dx++)
                    {
                        if (dx * dx + dy * dy > Outline * Outline) continue;
                        int nx = x + dx, ny = y + dy;
                        edge = nx < 0 || ny < 0 || nx >= Width || ny >= Height || !mask[ny * Width + nx];
                    }
                if (edge) tex.SetPixel(x, y, 0, 0, 0);
                else tex.SetPixel(x, y, 255, 255, 255);
            }
        DrawText(tex, line);
        tex.MarkChanged();
        return tex;
    }

    private static bool InShape(float x, float y)
    {
        float left = Margin, top = Margin, right = Width - Margin, bottom = Height - TailHeight;
        if (InRoundedRect(x, y, left, top, right, bottom, Radius)) return true;
        // The tail points down and to the left, toward the speaker.
        return InTriangle(x, y, 48, bottom - 6, 92, bottom - 6, 22, Height - Margin);
    }

    private static bool InRoundedRect(float x, float y, float l, float t, float r, float b, float rad)
    {
        if (x < l || x > r || y < t || y > b) return false;
        float cx = Math.Clamp(x, l + rad, r - rad), cy = Math.Clamp(y, t + rad, b - rad);
        float dx = x - cx, dy = y - cy;
        return dx * dx + dy * dy <= rad * rad;
    }

    private static bool InTriangle(float px, float py, float ax, float ay, float bx, float by, float cx, float cy)
    {
        float d1 = (px - bx) * (ay - by) - (ax - bx) * (py - by);
        float d2 = (px - cx) * (by - cy) - (bx - cx) * (py - cy);
        float d3 = (px - ax) * (cy - ay) - (cx - ax) * (py - ay);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    private static void DrawText(Texture2D tex, string line)
    {
        int boxW = Width - 2 * (Margin + Outline + 10);
        int boxH = Height - TailHeight - 2 * (Margin + Outline + 6);
        for (int scale = 4; scale >= 1; scale--)
        {
            var lines = Wrap(line, boxW / scale);
            int lineH = (PixelFont.GlyphHeight + 2) * scale;
            int total = lines.Count * lineH - 2 * scale;
            bool fits = total <= boxH && lines.All(l => PixelFont.MeasureWidth(l) * scale <= boxW);
            if (!fits && scale > 1) continue;
            int top = Margin + Outline + 6 + (boxH - total) / 2;
            for (int i = 0; i < lines.Count; i++)
            {
                int w = PixelFont.MeasureWidth(lines[i]) * scale;
                PixelFont.Draw(tex, lines[i], (Width - w) / 2, top + i * lineH, scale, 0, 0, 0);
            }
            return;
        }
    }

    /// <summary>Words into lines of at most <paramref name="maxWidth"/> font pixels (a longer word gets a line of its own).</summary>
    public static List<string> Wrap(string text, int maxWidth)
    {
        var lines = new List<string>();
        var current = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var tryLine = current.Length == 0 ? word : current + " " + word;
            if (PixelFont.MeasureWidth(tryLine) <= maxWidth || current.Length == 0) current = tryLine;
            else
            {
                lines.Add(current);
                current = word;
            }
        }
        if (current.Length > 0 || lines.Count == 0) lines.Add(current);
        return lines;
    }
}
