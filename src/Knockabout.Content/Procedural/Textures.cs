using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Procedural;

/// <summary>
/// The game's textures, painted in code on first use and shared (do not change their pixels; copy a
/// texture first). The blood stages carry their mask in the alpha channel.
/// </summary>
public static class Textures
{
    public const int BloodStageCount = 4;

    private static readonly Lazy<Texture2D[]> Blood = new(() => Enumerable.Range(0, BloodStageCount).Select(MakeBlood).ToArray());
    private static readonly Lazy<Texture2D> AsphaltTex = new(() => MakeAsphalt("Asphalt", markings: false));
    private static readonly Lazy<Texture2D> StreetTex = new(() => MakeAsphalt("Street", markings: true));
    private static readonly Lazy<Texture2D> PavementTex = new(MakePavement);
    private static readonly Lazy<Texture2D> BrickTex = new(MakeBrick);
    private static readonly Lazy<Texture2D> ConcreteTex = new(MakeConcrete);
    private static readonly Lazy<Texture2D> SnowTex = new(MakeSnow);
    private static readonly Lazy<Texture2D>[] FacadeTex =
    [
        new(() => MakeFacade(0)), new(() => MakeFacade(1)), new(() => MakeFacade(2)), new(() => MakeFacade(3)),
    ];
    private static readonly Lazy<Texture2D> SuitTex = new(() => MakeSuit(tie: false));
    private static readonly Lazy<Texture2D> TorsoTex = new(() => MakeSuit(tie: true));
    private static readonly Lazy<Texture2D> SkinTex = new(() => MakeSkin(face: false));
    private static readonly Lazy<Texture2D> FaceTex = new(() => MakeSkin(face: true));
    private static readonly Lazy<Texture2D> PanelTex = new(MakePanel);
    private static readonly Lazy<Texture2D> BallTex = new(MakeBall);

    /// <summary>Blood from a few drops (0) to heavy (3); RGB is the blood, alpha says where it is.</summary>
    public static Texture2D BloodStage(int stage) => Blood.Value[Math.Clamp(stage, 0, BloodStageCount - 1)];

    public static Texture2D Asphalt => AsphaltTex.Value;

    /// <summary>One 10 m × 10 m tile of a two-lane street: asphalt with edge lines and a dashed centre line (u across, v along).</summary>
    public static Texture2D Street => StreetTex.Value;

    /// <summary>Paving slabs, one texture per 2 m.</summary>
    public static Texture2D Pavement => PavementTex.Value;

    /// <summary>Brick courses, one texture per 1 m.</summary>
    public static Texture2D Brick => BrickTex.Value;

    public static Texture2D Concrete => ConcreteTex.Value;

    /// <summary>Packed snow: soft drifts shaded blue in their hollows, wind ripples and a glint here and there; it tiles.</summary>
    public static Texture2D Snow => SnowTex.Value;

    /// <summary>One bay of a building front: wall and a window, one texture per 3 m × 3.5 m. Four styles.</summary>
    public static Texture2D Facade(int style) => FacadeTex[Math.Abs(style) % FacadeTex.Length].Value;

    public static int FacadeStyles => FacadeTex.Length;

    public static Texture2D SuitFabric => SuitTex.Value;

    /// <summary>A suit jacket wrapped around a torso: shirt, lapels and a red tie at u = 0.5 (the front).</summary>
    public static Texture2D SuitTorso => TorsoTex.Value;

    public static Texture2D Skin => SkinTex.Value;

    /// <summary>Skin with a face (brows, eyes, nose, mouth) centred at u = 0.5, for a sphere's wrap.</summary>
    public static Texture2D Face => FaceTex.Value;

    /// <summary>A white rounded rectangle with a soft border, 64 px with 16 px corners, for 9-slice panels.</summary>
    public static Texture2D UiPanel => PanelTex.Value;

    /// <summary>A rubber ball's two-tone stripes.</summary>
    public static Texture2D Ball => BallTex.Value;

    /// <summary>Forces every texture to be painted now (start-up), not at its first use mid-game.</summary>
    public static void Warm()
    {
        var all = new List<Action>
        {
            () => _ = Blood.Value, () => _ = Asphalt, () => _ = Street, () => _ = Pavement, () => _ = Brick, () => _ = Concrete,
            () => _ = SuitFabric, () => _ = SuitTorso, () => _ = Skin, () => _ = Face, () => _ = UiPanel, () => _ = Ball,
        };
        foreach (var f in FacadeTex) all.Add(() => _ = f.Value);
        Parallel.Invoke(all.ToArray());
    }

    // Blood stays stains on the cloth at every stage: splats with their spatter and runs, and from the
    // third stage soaked patches, none painted at full strength (the weave shows through) and in shades
    // from fresh red to a dark, drying brown. The heaviest stage still leaves most of the suit its own.
    private static Texture2D MakeBlood(int stage)
    {
        const int size = 128;
        var c = new PixelCanvas(size, size, new Color(0.45f, 0.02f, 0.02f, 0));
        var rng = new Random(1000 + stage);
        int splats = new[] { 5, 14, 26, 40 }[stage];
        float scale = new[] { 0.6f, 0.85f, 1.0f, 1.15f }[stage];
        var blood = new Color(0.5f, 0.02f, 0.03f, 1);
        for (int i = 0; i < splats; i++)
        {
            float x = (float)rng.NextDouble() * size, y = (float)rng.NextDouble() * size;
            float r = (2 + (float)rng.NextDouble() * 6) * scale;
            float strength = 0.8f + (float)rng.NextDouble() * 0.12f;
            PaintAlpha(c, x, y, r, r * (0.7f + (float)rng.NextDouble() * 0.6f), blood, strength);
            // Spatter round a splat, and a run downwards for the bigger ones.
            int drops = 4 + rng.Next(6);
            for (int d = 0; d < drops; d++)
            {
                double a = rng.NextDouble() * Math.Tau;
                float dist = r * (1.3f + (float)rng.NextDouble() * 2f);
                float dr = MathF.Max(0.8f, r * (0.1f + (float)rng.NextDouble() * 0.15f));
                PaintAlpha(c, x + MathF.Cos((float)a) * dist, y + MathF.Sin((float)a) * dist, dr, dr, blood, strength);
            }
            if (r > 4.5f && rng.NextDouble() < 0.5)
                for (float k = 0; k < r * 2.5f; k += 1f) PaintAlpha(c, x + MathF.Sin(k * 0.3f), y + k, r * 0.22f, r * 0.22f, blood, strength * 0.9f);
        }
        // Heavier stages soak patches of the cloth, darker than the cloth but thinner than a splat.
        if (stage >= 2)
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = Noise.Fbm(x / 20f, y / 20f, 70 + stage, 3, 0);
                float soak = MathUtil.Clamp01((n - (stage == 2 ? 0.66f : 0.6f)) * 5);
                var o = c.Get(x, y);
                c.Set(x, y, new Color(blood.R, blood.G, blood.B, MathF.Max(o.A, soak * 0.7f)));
            }
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // From fresh red to a drying brown, darker where it is thick.
            var o = c.Get(x, y);
            float age = Noise.Fbm(x / 9f, y / 9f, 90 + stage, 2, 0);
            float grain = 0.8f + 0.2f * Noise.Value(x, y, 5);
            float thick = 1.1f - o.A * 0.3f;
            var fresh = new Color(0.8f, 0.04f, 0.05f);
            var dry = new Color(0.38f, 0.04f, 0.03f);
            var shade = Color.Lerp(fresh, dry, MathUtil.Clamp01(age * 1.6f - 0.3f));
            c.Set(x, y, new Color(shade.R * thick * grain, shade.G * grain, shade.B * grain, o.A));
        }
        var t = c.ToTexture($"Blood{stage}");
        return t;
    }

    private static void PaintAlpha(PixelCanvas c, float cx, float cy, float rx, float ry, Color color, float strength = 1)
    {
        for (int y = (int)(cy - ry - 1); y <= (int)(cy + ry + 1); y++)
        for (int x = (int)(cx - rx - 1); x <= (int)(cx + rx + 1); x++)
        {
            int wx = ((x % c.Width) + c.Width) % c.Width, wy = ((y % c.Height) + c.Height) % c.Height;
            float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
            float a = MathUtil.Clamp01((1 - MathF.Sqrt(dx * dx + dy * dy)) * MathF.Max(1, rx) + 0.5f);
            var o = c.Get(wx, wy);
            c.Set(wx, wy, new Color(color.R, color.G, color.B, MathF.Max(o.A, a * strength)));
        }
    }

    private static Texture2D MakeAsphalt(string name, bool markings)
    {
        const int size = 256;
        var c = new PixelCanvas(size, size, Color.Black);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float n = Noise.Fbm(x / 32f, y / 32f, 11, 4, 8);
            float grit = Noise.Value(x, y, 12);
            float v = 0.25f + n * 0.12f + (grit - 0.5f) * 0.08f;
            c.Set(x, y, new Color(v, v, v * 1.04f));
        }
        if (markings)
        {
            var paint = new Color(0.92f, 0.9f, 0.84f);
            var yellow = new Color(0.95f, 0.78f, 0.2f);
            // Edge lines 30 cm in from the kerbs, a dashed centre line: 3 m paint, 2 m gap per 5 m (half the tile).
            c.FillRect(size * 0.03f, 0, size * 0.045f, size, paint, 0.85f);
            c.FillRect(size * 0.955f, 0, size * 0.97f, size, paint, 0.85f);
            for (int k = 0; k < 2; k++) c.FillRect(size * 0.49f, k * size * 0.5f, size * 0.51f, k * size * 0.5f + size * 0.3f, yellow, 0.9f);
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                if (Noise.Value(x, y, 13) < 0.15f) c.Shade(x, y, 0.85f);
        }
        // Cracks and oil stains.
        var rng = new Random(markings ? 3 : 4);
        for (int i = 0; i < 6; i++)
        {
            float x = rng.Next(size), y = rng.Next(size);
            for (int s = 0; s < 12; s++)
            {
                float nx = x + rng.Next(-12, 13), ny = y + rng.Next(-12, 13);
                c.Line(x, y, nx, ny, 1f, new Color(0.14f, 0.14f, 0.14f), 0.3f);
                x = nx; y = ny;
            }
        }
        for (int i = 0; i < 4; i++) c.FillEllipse(rng.Next(size), rng.Next(size), 10 + rng.Next(14), 8 + rng.Next(10), new Color(0.1f, 0.1f, 0.11f), 0.18f);
        return c.ToTexture(name);
    }

    private static Texture2D MakePavement()
    {
        const int size = 128;
        var c = new PixelCanvas(size, size, Color.Black);
        const int slabs = 4; // 4 × 4 slabs of 50 cm in a 2 m tile
        int cell = size / slabs;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int sx = x / cell, sy = y / cell;
            float tone = 0.62f + (Noise.Value(sx, sy, 21) - 0.5f) * 0.08f;
            float n = Noise.Fbm(x / 16f, y / 16f, 22, 3, 8) * 0.1f + (Noise.Value(x, y, 23) - 0.5f) * 0.05f;
            float v = tone + n;
            int lx = x % cell, ly = y % cell;
            if (lx == 0 || ly == 0) v *= 0.6f;
            else if (lx == 1 || ly == 1) v *= 0.85f;
            else if (lx == cell - 1 || ly == cell - 1) v *= 1.05f;
            c.Set(x, y, new Color(v * 1.0f, v * 0.98f, v * 0.94f));
        }
        return c.ToTexture("Pavement");
    }

    private static Texture2D MakeBrick()
    {
        const int size = 128;
        var c = new PixelCanvas(size, size, Color.Black);
        const int rows = 8; // 12.5 cm courses
        int rowH = size / rows, brickW = size / 4;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int row = y / rowH;
            int off = row % 2 == 0 ? 0 : brickW / 2;
            int bx = (x + off) % size / brickW;
            int lx = (x + off) % brickW, ly = y % rowH;
            float h = Noise.Value(bx, row, 31);
            var brick = new Color(0.55f + h * 0.15f, 0.25f + h * 0.06f, 0.18f + h * 0.05f);
            float n = Noise.Fbm(x / 8f, y / 8f, 32, 3, 16);
            brick = new Color(brick.R * (0.85f + n * 0.3f), brick.G * (0.85f + n * 0.3f), brick.B * (0.85f + n * 0.3f));
            bool mortar = lx < 2 || ly < 2;
            c.Set(x, y, mortar ? new Color(0.68f, 0.65f, 0.6f) : brick);
        }
        return c.ToTexture("Brick");
    }

    private static Texture2D MakeSnow()
    {
        const int size = 128;
        var c = new PixelCanvas(size, size, Color.White);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Drifts: broad tiling noise; the hollows go blue, the crests stay white.
            float drift = Noise.Fbm(x / 32f, y / 32f, 71, 4, 4);
            // Wind ripples: bands across the slope, bent by the drifts.
            float ripple = 0.5f + 0.5f * MathF.Sin((y / (float)size * 10 + drift * 3.2f) * 2 * MathF.PI);
            float grain = Noise.Fbm(x / 4f, y / 4f, 72, 2, 32);
            float v = 0.86f + (drift - 0.5f) * 0.22f + (ripple - 0.5f) * 0.05f + (grain - 0.5f) * 0.05f;
            float blue = Math.Clamp(0.55f - drift, 0, 0.3f) * 0.5f;
            var col = new Color(v - blue * 0.9f, v - blue * 0.45f, MathF.Min(1, v + 0.04f));
            // A glint of ice now and then.
            if (Noise.Value(x, y, 73) > 0.996f) col = new Color(1, 1, 1);
            c.Set(x, y, col);
        }
        return c.ToTexture("Snow");
    }

    private static Texture2D MakeConcrete()
    {
        const int size = 128;
        var c = new PixelCanvas(size, size, Color.Black);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float n = Noise.Fbm(x / 16f, y / 16f, 41, 4, 8);
            float v = 0.6f + (n - 0.5f) * 0.18f + (Noise.Value(x, y, 42) - 0.5f) * 0.05f;
            if (y % 64 == 0) v *= 0.8f; // shuttering seams
            c.Set(x, y, new Color(v, v * 0.99f, v * 0.97f));
        }
        return c.ToTexture("Concrete");
    }

    private static Texture2D MakeFacade(int style)
    {
        const int w = 128, h = 150;
        var walls = new[]
        {
            new Color(0.62f, 0.32f, 0.24f), // red brick
            new Color(0.86f, 0.8f, 0.66f),  // sandstone
            new Color(0.66f, 0.68f, 0.7f),  // grey render
            new Color(0.78f, 0.58f, 0.42f), // ochre
        };
        var wall = walls[style];
        var c = new PixelCanvas(w, h, wall);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float n = Noise.Fbm(x / 12f, y / 12f, 50 + style, 3, 0) - 0.5f;
            float f = 1 + n * 0.16f;
            if (style == 0 && (y % 8 == 0 || (x + (y / 8 % 2) * 8) % 16 == 0)) f *= 0.82f; // brick joints
            c.Set(x, y, new Color(wall.R * f, wall.G * f, wall.B * f));
        }
        // The window: frame, glass with a sky reflection, mullion, sill, and a lintel above.
        float x0 = w * 0.22f, x1 = w * 0.78f, y0 = h * 0.2f, y1 = h * 0.78f;
        c.FillRect(x0 - 4, y0 - 7, x1 + 4, y0 - 2, Color.Lerp(wall, Color.White, 0.35f));
        c.FillRect(x0 - 3, y0 - 3, x1 + 3, y1 + 3, new Color(0.92f, 0.92f, 0.9f));
        for (int y = (int)y0; y < (int)y1; y++)
        for (int x = (int)x0; x < (int)x1; x++)
        {
            float t = (y - y0) / (y1 - y0);
            float streak = MathF.Max(0, 1 - MathF.Abs((x - x0) - (y - y0) * 0.6f - 20) / 10f) * 0.25f;
            var glass = Color.Lerp(new Color(0.55f, 0.68f, 0.82f), new Color(0.16f, 0.22f, 0.3f), t * 0.9f);
            glass = Color.Lerp(glass, Color.White, streak);
            // Some windows have a curtain drawn.
            if (style % 2 == 1 && x < x0 + (x1 - x0) * 0.3f) glass = Color.Lerp(glass, new Color(0.8f, 0.7f, 0.5f), 0.6f);
            c.Set(x, y, glass);
        }
        c.FillRect((x0 + x1) / 2 - 2, y0, (x0 + x1) / 2 + 2, y1, new Color(0.9f, 0.9f, 0.88f));
        c.FillRect(x0, y0 + (y1 - y0) * 0.35f, x1, y0 + (y1 - y0) * 0.35f + 3, new Color(0.9f, 0.9f, 0.88f));
        c.FillRect(x0 - 6, y1 + 3, x1 + 6, y1 + 8, Color.Lerp(wall, Color.White, 0.45f));
        for (int x = (int)x0 - 6; x < (int)x1 + 6; x++) c.Shade(x, (int)y1 + 8, 0.6f);
        return c.ToTexture($"Facade{style}");
    }

    private static Texture2D MakeSuit(bool tie)
    {
        const int size = 128;
        var navy = new Color(0.16f, 0.18f, 0.26f);
        var c = new PixelCanvas(size, size, navy);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // A faint pinstripe and weave.
            float f = 1 + (Noise.Value(x, y, 61) - 0.5f) * 0.08f;
            if (x % 8 == 0) f *= 1.25f;
            c.Set(x, y, new Color(navy.R * f, navy.G * f, navy.B * f));
        }
        if (tie)
        {
            float mid = size * 0.5f;
            var shirt = new Color(0.95f, 0.95f, 0.97f);
            // The V of the shirt between the lapels, narrowing downwards.
            for (int y = 0; y < size * 0.62f; y++)
            {
                float half = size * 0.11f * (1 - y / (size * 0.62f));
                c.FillRect(mid - half, y, mid + half, y + 1, shirt);
                c.Line(mid - half - 1, y, mid - half - 1, y + 1, 2, new Color(0.1f, 0.11f, 0.16f));
                c.Line(mid + half + 1, y, mid + half + 1, y + 1, 2, new Color(0.1f, 0.11f, 0.16f));
            }
            var red = new Color(0.75f, 0.08f, 0.1f);
            c.FillEllipse(mid, size * 0.05f, size * 0.025f, size * 0.03f, red);
            for (int y = (int)(size * 0.06f); y < size * 0.5f; y++)
            {
                float half = size * 0.014f + (y - size * 0.06f) / (size * 0.45f) * size * 0.022f;
                c.FillRect(mid - half, y, mid + half, y + 1, red);
            }
            for (int y = (int)(size * 0.5f); y < size * 0.56f; y++)
            {
                float half = size * 0.036f * (1 - (y - size * 0.5f) / (size * 0.06f));
                c.FillRect(mid - half, y, mid + half, y + 1, red);
            }
            // Buttons.
            c.FillEllipse(mid, size * 0.7f, 2, 2, new Color(0.05f, 0.05f, 0.06f));
            c.FillEllipse(mid, size * 0.82f, 2, 2, new Color(0.05f, 0.05f, 0.06f));
        }
        return c.ToTexture(tie ? "SuitTorso" : "SuitFabric");
    }

    private static Texture2D MakeSkin(bool face)
    {
        const int size = 128;
        var skin = new Color(0.93f, 0.74f, 0.6f);
        var c = new PixelCanvas(size, size, skin);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float n = Noise.Fbm(x / 10f, y / 10f, 71, 3, 0) - 0.5f;
            float f = 1 + n * 0.06f;
            c.Set(x, y, new Color(skin.R * f, skin.G * f, skin.B * f));
        }
        if (face)
        {
            // A sphere's wrap: u = 0.5 faces forward and a quarter of the width spans the face.
            // Features drawn large and dark: at play distance the head is a few dozen pixels tall.
            float mid = size * 0.5f, eyeY = size * 0.44f, span = size * 0.14f;
            var hair = new Color(0.22f, 0.15f, 0.1f);
            // Hair over the top and the back, with a receding line at the front.
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Abs(x - mid) / (size * 0.5f);
                float line = size * (0.28f + 0.06f * MathF.Cos(dx * MathF.PI * 2.2f)) - (dx > 0.3f ? (dx - 0.3f) * size * 0.35f : 0);
                if (dx > 0.6f) line = size * 0.6f;
                if (y < line) c.Blend(x, y, hair, 0.95f);
            }
            foreach (var side in new[] { -1f, 1f })
            {
                float ex = mid + side * span * 0.55f;
                c.FillEllipse(ex, eyeY, span * 0.32f, span * 0.24f, Color.White);
                c.FillEllipse(ex + side * 1, eyeY + 1, span * 0.15f, span * 0.16f, new Color(0.25f, 0.35f, 0.5f));
                c.FillEllipse(ex + side * 1, eyeY + 1, span * 0.07f, span * 0.08f, new Color(0.03f, 0.03f, 0.04f));
                c.Line(ex - span * 0.4f, eyeY - span * 0.42f + side * 2.5f, ex + span * 0.4f, eyeY - span * 0.42f - side * 2.5f, 5f, new Color(0.12f, 0.08f, 0.05f));
                c.FillEllipse(ex + side * span * 0.2f, eyeY + span * 1.05f, span * 0.28f, span * 0.14f, new Color(0.95f, 0.55f, 0.5f), 0.35f);
            }
            c.Line(mid, eyeY + span * 0.2f, mid - 2, eyeY + span * 0.8f, 2.5f, new Color(0.78f, 0.55f, 0.45f));
            c.Line(mid - 2, eyeY + span * 0.8f, mid + 3, eyeY + span * 0.85f, 2, new Color(0.78f, 0.55f, 0.45f));
            // A moustache and a frowning mouth: the boss is not amused.
            c.Line(mid - span * 0.5f, eyeY + span * 1.15f, mid + span * 0.5f, eyeY + span * 1.15f, 5, new Color(0.16f, 0.1f, 0.06f));
            for (float t = -1; t <= 1; t += 0.05f)
            {
                float x = mid + t * span * 0.45f, y = eyeY + span * 1.45f + t * t * -span * 0.15f;
                c.FillEllipse(x, y, 2.2f, 1.8f, new Color(0.45f, 0.12f, 0.12f));
            }
            // Ears at the sides.
            foreach (var side in new[] { -1f, 1f })
                c.FillEllipse(mid + side * size * 0.25f, eyeY + span * 0.4f, span * 0.25f, span * 0.5f, new Color(0.85f, 0.62f, 0.5f));
        }
        return c.ToTexture(face ? "Face" : "Skin");
    }

    private static Texture2D MakePanel()
    {
        const int size = 64;
        const float radius = 16;
        var c = new PixelCanvas(size, size, Color.Clear);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            float qx = MathF.Max(MathF.Max(radius - px, px - (size - radius)), 0);
            float qy = MathF.Max(MathF.Max(radius - py, py - (size - radius)), 0);
            float d = MathF.Sqrt(qx * qx + qy * qy) - radius; // signed distance to the rounded edge
            float alpha = MathUtil.Clamp01(0.5f - d);
            float border = MathUtil.Clamp01(d + 3.5f);
            float v = 1 - border * 0.22f - (py / size) * 0.06f;
            c.Set(x, y, new Color(v, v, v, alpha));
        }
        return c.ToTexture("UiPanel", repeat: false);
    }

    private static Texture2D MakeBall()
    {
        const int size = 64;
        var c = new PixelCanvas(size, size, new Color(0.9f, 0.15f, 0.12f));
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
            if ((x / (size / 8)) % 2 == 0 && y > size * 0.3f && y < size * 0.7f) c.Set(x, y, new Color(0.98f, 0.85f, 0.2f));
        return c.ToTexture("Ball");
    }
}
