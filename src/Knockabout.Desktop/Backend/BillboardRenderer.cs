/*
 * Gathers the enabled sprites on the wanted layers, sorts them far to near and emits them ahead of
 * the particle systems, whose particles go out unsorted in list order. Draw switches the GL state,
 * hands Quad a centre and two half-axes per item, then flushes and restores the state. Quad
 * fetches the texture through the GpuCache and writes four vertices into the batch. The sort
 * comparison reads the eye from a field, so Draw stores it before sorting.
 */
using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Particles;
using Knockabout.Engine.Rendering;
using Raylib_cs;
using EngineTexture = Knockabout.Engine.Rendering.Texture2D;

namespace Knockabout.Desktop.Backend;

/// <summary>
/// Draws the world-space sprites and the particles as textured quads through raylib's batch, after
/// the opaque scene, blended and without writing depth. Particles without a texture are soft dots.
/// </summary>
internal sealed class BillboardRenderer
{
    private readonly GpuCache _cache;
    /// <summary>
    /// One shared instance, because the cache looks textures up by reference and a new dot per draw
    /// would be uploaded again.
    /// </summary>
    private readonly EngineTexture _dot;
    private readonly List<SpriteRenderer> _sorted = new();
    private Vector3 _eye;
    private readonly Comparison<SpriteRenderer> _order;

    public BillboardRenderer(GpuCache cache)
    {
        _cache = cache;
        _dot = MakeDot();
        // Lower sorting orders come first; within one order the farther sprite does, so nearer
        // ones blend over it. With a at distance 5 and b at 10, 100 compared with 25 is positive
        // and b is drawn first.
        _order = (a, b) =>
        {
            int c = a.SortingOrder.CompareTo(b.SortingOrder);
            if (c != 0) return c;
            return Vector3.DistanceSquared(_eye, b.Transform.Position).CompareTo(Vector3.DistanceSquared(_eye, a.Transform.Position));
        };
    }

    /// <summary>Quads drawn in the last call (sprites and particles).</summary>
    public int Quads { get; private set; }

    /// <summary>Particles drawn in the last call.</summary>
    public int ParticlesDrawn { get; private set; }

    /// <summary>Draws the sprites, then at most <paramref name="particleBudget"/> particles.</summary>
    public void Draw(GameHost host, Vector3 eye, Vector3 camRight, Vector3 camUp, int particleBudget = int.MaxValue, int cullingMask = ~0)
    {
        Quads = 0;
        ParticlesDrawn = 0;
        var sprites = host.TryGetSystem<SpriteWorld>();
        var particles = host.TryGetSystem<ParticleSystemWorld>();
        if ((sprites is null || sprites.Sprites.Count == 0) && (particles is null || particles.Systems.Count == 0)) return;

        // Geometry already queued must go out under the old state, since the changes below affect
        // whatever is flushed after them.
        Rlgl.DrawRenderBatchActive();
        // A sprite that follows its own transform can be seen from behind, where culling would
        // drop it.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);

        if (sprites is not null)
        {
            _eye = eye;
            _sorted.Clear();
            // Layer 3 tests bit value 8 of the mask.
            for (int i = 0; i < sprites.Sprites.Count; i++)
                if (sprites.Sprites[i].IsActiveAndEnabled && (cullingMask & (1 << sprites.Sprites[i].SceneObject.Layer)) != 0) _sorted.Add(sprites.Sprites[i]);
            // List.Sort is not stable, so sprites equal in both order and distance have no
            // guaranteed sequence.
            _sorted.Sort(_order);
            for (int i = 0; i < _sorted.Count; i++)
            {
                var s = _sorted[i];
                var t = s.Transform;
                var size = s.WorldSize;
                var right = s.Billboard ? camRight : t.Right;
                var up = s.Billboard ? camUp : t.Up;
                Quad(s.Texture ?? _dot, t.Position, right * (size.X * 0.5f), up * (size.Y * 0.5f), GpuCache.ToColor(s.Color));
            }
        }
        if (particles is not null)
        {
            int left = Math.Max(0, particleBudget);
            for (int i = 0; i < particles.Systems.Count && left > 0; i++)
            {
                var ps = particles.Systems[i];
                if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0 || (cullingMask & (1 << ps.SceneObject.Layer)) == 0) continue;
                var tex = ps.Texture ?? _dot;
                var list = ps.Particles;
                // The budget is shared in list order: with 100 left, systems of 80 and 50
                // particles draw 80 and 20, and later systems draw none.
                int n = Math.Min(list.Length, left);
                left -= n;
                ParticlesDrawn += n;
                for (int k = 0; k < n; k++)
                {
                    ref readonly var p = ref list[k];
                    float h = p.Size * 0.5f;
                    Quad(tex, p.Position, camRight * h, camUp * h, GpuCache.ToColor(p.Color));
                }
            }
        }

        // The quads must be flushed while blending is on and depth writes are off, so this comes
        // before the restore.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void Quad(EngineTexture texture, Vector3 c, Vector3 halfRight, Vector3 halfUp, Color color)
    {
        var tex = _cache.Get(texture);
        // Makes room for all four vertices before Begin, so a full batch is not flushed in the
        // middle of a quad.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var a = c - halfRight - halfUp;
        var b = c + halfRight - halfUp;
        var d = c + halfRight + halfUp;
        var e = c - halfRight + halfUp;
        // V is 1 along the bottom edge and 0 along the top, which puts the texture's first row at
        // the top.
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(e.X, e.Y, e.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Quads++;
    }

    private static EngineTexture MakeDot()
    {
        const int size = 32;
        var t = new EngineTexture("ParticleDot", size, size) { Repeat = false };
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Maps texel centres into -1 to 1: x = 0 gives -0.96875 and x = 31 gives 0.96875.
            float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
            float a = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
            // White lets the vertex colour tint the dot. The factor 2.2 keeps it opaque out to a
            // radius of about 0.55, then alpha falls to 0 at radius 1.
            t.SetPixel(x, y, 255, 255, 255, (byte)(255 * MathF.Min(1, a * 2.2f)));
        }
        return t;
    }
}
