using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Procedural;

/// <summary>
/// The finish of the menus: a panel and a button face (rounded, outlined, lit from above, with a soft
/// shadow) drawn white so a colour tints them, and the small white icons of money, weapons, maps and
/// settings. Their names start with "UiPanel" where the desktop should stretch them as nine slices.
/// </summary>
public static class UiArt
{
    /// <summary>Size of the nine-slice faces; the desktop keeps a quarter of it at each edge unstretched.</summary>
    public const int FaceSize = 96;

    private static readonly Lazy<Texture2D> PanelTex = new(() => MakeFace("UiPanel Window", lip: 0, outline: 0.35f));
    private static readonly Lazy<Texture2D> ButtonTex = new(() => MakeFace("UiPanel Button", lip: 6, outline: 0.3f));
    private static readonly Lazy<Texture2D> CoinTex = new(MakeCoin);
    private static readonly Lazy<Texture2D> WeaponTex = new(MakeWeapon);
    private static readonly Lazy<Texture2D> MapTex = new(MakeMap);
    private static readonly Lazy<Texture2D> GearTex = new(MakeGear);

    /// <summary>A window's face: rounded, a dark rim, a shadow below, light at the top.</summary>
    public static Texture2D Panel => PanelTex.Value;

    /// <summary>A button's face: as the panel, with a darker lip along the bottom so it stands proud.</summary>
    public static Texture2D Button => ButtonTex.Value;

    public static Texture2D Coin => CoinTex.Value;
    public static Texture2D Weapon => WeaponTex.Value;
    public static Texture2D Map => MapTex.Value;
    public static Texture2D Gear => GearTex.Value;

    // Signed distance from a point to a rounded rectangle's edge (negative inside).
    private static float RoundedBox(float px, float py, float x0, float y0, float x1, float y1, float r)
    {
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2;
        float hx = (x1 - x0) / 2 - r, hy = (y1 - y0) / 2 - r;
        float qx = MathF.Abs(px - cx) - hx, qy = MathF.Abs(py - cy) - hy;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    private static Texture2D MakeFace(string name, int lip, float outline)
    {
        const int size = FaceSize;
        const float radius = 16, margin = 5, shadowDrop = 4;
        var c = new PixelCanvas(size, size, Color.Clear);
        float x0 = margin, y0 = margin - 1, x1 = size - margin, y1 = size - margin - shadowDrop;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            // The shadow: the same shape dropped a little and blurred by distance.
            float ds = RoundedBox(px, py, x0 + 1, y0 + shadowDrop + 1, x1 + 1, y1 + shadowDrop + 1, radius);
            float shadow = 0.45f * MathUtil.Clamp01(1 - (ds + 1) / 5f);
            float d = RoundedBox(px, py, x0, y0, x1, y1, radius);
            float inside = MathUtil.Clamp01(0.5f - d);
            // Lit from above: bright at the top, a little darker toward the bottom, a highlight just inside the top rim.
            float u = (py - y0) / (y1 - y0);
            float v = 1f - 0.14f * u;
            if (py - y0 < 7 && d < -2.5f) v = MathF.Min(1.08f, v + 0.08f * (1 - (py - y0) / 7));
            if (lip > 0 && y1 - py < lip) v *= 0.62f;
            float rim = MathUtil.Clamp01(d + 3f);
            v = v * (1 - rim) + outline * rim;
            var face = new Color(v, v, v, 1);
            var shade = new Color(0, 0, 0, shadow);
            // Face over shadow.
            float a = inside + shade.A * (1 - inside);
            var col = a <= 0 ? Color.Clear : new Color(face.R * inside / a, face.G * inside / a, face.B * inside / a, a);
            c.Set(x, y, col);
        }
        return c.ToTexture(name, repeat: false);
    }

    private static readonly Color White = Color.White;
    private static readonly Color Dark = new(0.1f, 0.1f, 0.12f, 1);

    private static Texture2D MakeCoin()
    {
        var c = new PixelCanvas(64, 64, Color.Clear);
        c.FillEllipse(32, 33, 27, 27, Dark);
        c.FillEllipse(32, 32, 25, 25, new Color(1f, 0.8f, 0.15f));
        c.FillEllipse(32, 32, 19, 19, new Color(1f, 0.9f, 0.35f));
        // A dollar sign: an S of two arcs and a bar through it.
        var ink = new Color(0.6f, 0.38f, 0.02f);
        for (float t = 0; t <= 1; t += 0.02f)
        {
            float a = MathF.PI * (0.25f + 1.25f * t);
            c.FillEllipse(32 + MathF.Cos(a) * 8, 25 - MathF.Sin(a) * 6.5f, 2.6f, 2.6f, ink);
            float b = MathF.PI * (0.25f + 1.25f * t) + MathF.PI;
            c.FillEllipse(32 + MathF.Cos(b) * 8, 38.5f - MathF.Sin(b) * 6.5f, 2.6f, 2.6f, ink);
        }
        c.Line(32, 13, 32, 51, 3, ink);
        return c.ToTexture("Icon Coin", repeat: false);
    }

    private static Texture2D MakeWeapon()
    {
        // A brick flying, with speed lines: what the player throws.
        var c = new PixelCanvas(64, 64, Color.Clear);
        c.Line(4, 26, 20, 26, 4, White, 0.8f);
        c.Line(8, 36, 22, 36, 4, White, 0.8f);
        c.Line(4, 46, 18, 46, 4, White, 0.8f);
        c.FillRect(23, 19, 61, 51, White);
        c.FillRect(26, 22, 58, 48, new Color(0.72f, 0.22f, 0.14f));
        c.FillRect(26, 33, 58, 36, Dark);
        c.FillRect(40, 22, 43, 34, Dark);
        c.FillRect(33, 35, 36, 48, Dark);
        c.FillRect(49, 35, 52, 48, Dark);
        return c.ToTexture("Icon Weapon", repeat: false);
    }

    private static Texture2D MakeMap()
    {
        // A folded map with a pin.
        var c = new PixelCanvas(64, 64, Color.Clear);
        float[] xs = [6, 22, 42, 58];
        for (int i = 0; i < 3; i++)
        {
            float up = i % 2 == 0 ? 0 : 5;
            for (float x = xs[i]; x < xs[i + 1]; x += 0.5f)
            {
                float f = (x - xs[i]) / (xs[i + 1] - xs[i]);
                float top = 14 + (i % 2 == 0 ? f * 5 : 5 - f * 5), bottom = 54 + (i % 2 == 0 ? f * 5 : 5 - f * 5) - 5;
                c.FillRect(x, top, x + 0.5f, bottom, i == 1 ? new Color(0.85f, 0.85f, 0.85f) : White);
            }
            _ = up;
        }
        c.Line(10, 40, 26, 30, 2.5f, Dark, 0.7f);
        c.Line(26, 30, 40, 42, 2.5f, Dark, 0.7f);
        c.FillEllipse(44, 22, 9, 9, Dark);
        c.FillEllipse(44, 22, 7, 7, new Color(0.95f, 0.25f, 0.2f));
        c.Line(44, 28, 44, 38, 4, new Color(0.95f, 0.25f, 0.2f));
        c.FillEllipse(44, 22, 2.5f, 2.5f, White);
        return c.ToTexture("Icon Map", repeat: false);
    }

    private static Texture2D MakeGear()
    {
        var c = new PixelCanvas(64, 64, Color.Clear);
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.Tau / 8;
            c.Line(32 + MathF.Cos(a) * 14, 32 + MathF.Sin(a) * 14, 32 + MathF.Cos(a) * 27, 32 + MathF.Sin(a) * 27, 9, White);
        }
        c.FillEllipse(32, 32, 20, 20, White);
        c.FillEllipse(32, 32, 8, 8, Color.Clear, 1);
        // Punch the hole through: the canvas blends, so clear the middle outright.
        for (int y = 22; y < 42; y++)
        for (int x = 22; x < 42; x++)
        {
            float dx = x + 0.5f - 32, dy = y + 0.5f - 32;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d < 8.5f)
            {
                var o = c.Get(x, y);
                c.Set(x, y, o with { A = o.A * MathUtil.Clamp01(d - 7.5f) });
            }
        }
        return c.ToTexture("Icon Gear", repeat: false);
    }
}
