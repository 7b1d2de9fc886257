using System.Numerics;
using Knockabout.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Knockabout.Engine.Rendering.Camera;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Knockabout.Desktop.Backend;

/// <summary>
/// The sun's shadows. Two depth maps from the sun's side: one of what stands still (the scenery, and
/// thrown things once they have come to rest), drawn again only when that set or the sun's box changes,
/// and one of what moves (the boss, things in flight), drawn every frame. At a level with full shadows
/// every caster goes into the moving map every frame, as a GPU that can afford it would have it.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    /// <summary>What the renderer knows of one shadow caster between frames.</summary>
    private sealed class CasterState
    {
        public Matrix4x4 Last;
        public int StillFrames;
        public bool InStillMap;
        public long SeenFrame;
    }

    // A caster that has not moved for this many frames joins the still map at its next redraw.
    private const int SettleFrames = 30;
    // Joins wait at least this long between redraws; a still caster that moves again is redrawn at once.
    private const int StillRedrawGap = 20;
    // The sun's box follows the camera in steps of this many metres, so a moving camera redraws seldom.
    private const float FocusStep = 4f;

    private readonly Dictionary<MeshRenderer, CasterState> _casters = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _casterStale = new();
    private ShadowTarget _stillMap;
    private ShadowTarget _movingMap;
    private Matrix4x4 _stillVP;
    private bool _stillValid;
    private int _stillCount;
    private long _stillDrawnFrame = long.MinValue / 2;
    private bool _stillOn, _movingOn;
    // Where the moving casters stand in the maps' texture coordinates (min x, min y, max x, max y).
    private Vector4 _movingRect;
    private static readonly Vector4 EverywhereRect = new(-1, -1, 2, 2);

    /// <summary>Times the still map was drawn (the scenery's shadow is drawn once, then when things settle).</summary>
    public int StillShadowRedraws { get; private set; }

    /// <summary>Casters in the moving map in the last frame.</summary>
    public int MovingCasters { get; private set; }

    /// <summary>A depth-only framebuffer the lit shader reads with a hardware depth comparison.</summary>
    private struct ShadowTarget
    {
        public RenderTexture2D Target;
        public RlTexture Depth;
        public readonly bool Ok => Target.Id != 0;
    }

    private static ShadowTarget CreateShadowTarget()
    {
        // Comparison sampling needs the driver's own entry points; without them there are no shadows.
        if (!GlNative.Available) return default;
        var t = new ShadowTarget { Target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() } };
        if (t.Target.Id == 0) return default;
        Rlgl.EnableFramebuffer(t.Target.Id);
        uint depth = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        t.Depth = new RlTexture { Id = depth, Width = ShadowSize, Height = ShadowSize, Mipmaps = 1, Format = (PixelFormat)19 };
        t.Target.Texture = new RlTexture { Width = ShadowSize, Height = ShadowSize };
        t.Target.Depth = t.Depth;
        Rlgl.FramebufferAttach(t.Target.Id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(t.Target.Id);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Rlgl.UnloadTexture(depth);
            Rlgl.UnloadFramebuffer(t.Target.Id);
            return default;
        }
        // Linear filtering with comparison on: one lookup is a 2×2 percentage-closer filter in hardware.
        GlNative.TexParameter(depth, GlNative.TextureCompareMode, GlNative.CompareRefToTexture);
        GlNative.TexParameter(depth, GlNative.TextureCompareFunc, GlNative.Lequal);
        GlNative.TexParameter(depth, GlNative.TextureMinFilter, GlNative.Linear);
        GlNative.TexParameter(depth, GlNative.TextureMagFilter, GlNative.Linear);
        return t;
    }

    private static void Unload(ShadowTarget t)
    {
        if (!t.Ok) return;
        Rlgl.UnloadTexture(t.Depth.Id);
        Rlgl.UnloadFramebuffer(t.Target.Id);
    }

    /// <summary>Draws what this frame's shadows need; says which maps the lit shader reads.</summary>
    private void DrawShadows(RenderWorld world, Light? sun, bool wanted, bool fullEveryFrame)
    {
        _stillOn = _movingOn = false;
        MovingCasters = 0;
        if (!wanted || sun is not { Shadows: true } || _cameras.Count == 0 || !_stillMap.Ok || !_movingMap.Ok)
        {
            _stillValid = false;
            return;
        }

        var viewer = ShadowViewer();
        _casterMask = viewer.CullingMask;
        var lightVP = LightViewProjection(sun, viewer, out var view, out var proj, out var eye, out var focus, out var up);
        if (fullEveryFrame)
        {
            // Everything, every frame: the still map is not used and is made afresh when the level drops.
            _stillValid = false;
            _lightVP = lightVP;
            DrawDepth(_movingMap, world, view, proj, eye, focus, up, CasterPick.All);
            _movingOn = true;
            _movingRect = EverywhereRect;
            _profile?.Mark("shadows: every caster");
            return;
        }

        // Which casters stand still: the moving ones are drawn every frame, the still ones once.
        bool stillDirty = !_stillValid || lightVP != _stillVP;
        bool joinPending = false;
        int stillSeen = 0, moving = 0;
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!IsCaster(r)) continue;
            if (!_casters.TryGetValue(r, out var s))
            {
                s = new CasterState { Last = r.Transform.LocalToWorld };
                _casters[r] = s;
            }
            s.SeenFrame = Frames;
            var m = r.Transform.LocalToWorld;
            if (m != s.Last)
            {
                s.Last = m;
                s.StillFrames = 0;
                if (s.InStillMap) { s.InStillMap = false; stillDirty = true; }
            }
            else if (s.StillFrames < SettleFrames) s.StillFrames++;
            if (s.InStillMap) stillSeen++;
            else
            {
                moving++;
                if (s.StillFrames >= SettleFrames) joinPending = true;
            }
        }
        // A still caster that went away (disabled, destroyed, another scene) leaves a shadow behind it.
        if (stillSeen != _stillCount) stillDirty = true;
        if (joinPending && Frames - _stillDrawnFrame >= StillRedrawGap) stillDirty = true;
        if (Frames % 300 == 0) ForgetCasters();

        _lightVP = lightVP;
        if (stillDirty)
        {
            _stillCount = 0;
            moving = 0;
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                if (!IsCaster(r) || !_casters.TryGetValue(r, out var s)) continue;
                s.InStillMap = s.StillFrames >= SettleFrames;
                if (s.InStillMap) _stillCount++;
                else moving++;
            }
            DrawDepth(_stillMap, world, view, proj, eye, focus, up, CasterPick.Still);
            _stillVP = lightVP;
            _stillValid = true;
            _stillDrawnFrame = Frames;
            StillShadowRedraws++;
            _profile?.Mark("shadows: still (redrawn)");
        }
        _stillOn = _stillCount > 0;
        if (moving > 0)
        {
            DrawDepth(_movingMap, world, view, proj, eye, focus, up, CasterPick.Moving);
            _movingOn = true;
            MovingCasters = moving;
            _profile?.Mark("shadows: moving");
        }
    }

    private enum CasterPick { All, Still, Moving }

    // The layers the shadows' viewer draws: a caster it does not see casts nothing.
    private int _casterMask = -1;

    private bool IsCaster(MeshRenderer r) =>
        (_casterMask & (1 << r.SceneObject.Layer)) != 0 && r.Mesh is not null && r.Material is not null && r.IsActiveAndEnabled && r.CastShadows &&
        !r.Material.Transparent && r.Material.Shading != ShadingMode.Unlit;

    private void ForgetCasters()
    {
        _casterStale.Clear();
        foreach (var kv in _casters)
            if (Frames - kv.Value.SeenFrame > 120) _casterStale.Add(kv.Key);
        foreach (var r in _casterStale) _casters.Remove(r);
    }

    private static Matrix4x4 LightViewProjection(Light sun, EngineCamera viewer, out Matrix4x4 view, out Matrix4x4 proj,
        out Vector3 eye, out Vector3 focus, out Vector3 up)
    {
        // An orthographic box around what the viewer looks at, from the sun's side; its centre moves in
        // whole steps so the still map stays valid while the camera drifts.
        var vt = viewer.Transform;
        var f = vt.Position + vt.Forward * (ShadowHalfExtent * 0.6f);
        focus = new Vector3(MathF.Round(f.X / FocusStep), MathF.Round(f.Y / FocusStep), MathF.Round(f.Z / FocusStep)) * FocusStep;
        var dir = Vector3.Normalize(sun.Transform.Forward);
        eye = focus - dir * 120f;
        up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        view = Raymath.MatrixLookAt(eye, focus, up);
        proj = Raymath.MatrixOrtho(-ShadowHalfExtent, ShadowHalfExtent, -ShadowHalfExtent, ShadowHalfExtent, 1, 260);
        return proj * view;
    }

    private void DrawDepth(ShadowTarget target, RenderWorld world, Matrix4x4 view, Matrix4x4 proj, Vector3 eye, Vector3 focus, Vector3 up, CasterPick pick)
    {
        ExtractPlanes(proj * view);
        CollectCasters(world, pick);
        Raylib.BeginTextureMode(target.Target);
        if (pick == CasterPick.Moving)
        {
            // The lit shader reads the moving map only inside the moving casters' rectangle, so only
            // that needs clearing: a whole 2048² map is 16 MB of memory to write on a CPU every frame.
            int x0 = Math.Clamp((int)MathF.Floor(_movingRect.X * ShadowSize) - 2, 0, ShadowSize);
            int y0 = Math.Clamp((int)MathF.Floor(_movingRect.Y * ShadowSize) - 2, 0, ShadowSize);
            int x1 = Math.Clamp((int)MathF.Ceiling(_movingRect.Z * ShadowSize) + 2, 0, ShadowSize);
            int y1 = Math.Clamp((int)MathF.Ceiling(_movingRect.W * ShadowSize) + 2, 0, ShadowSize);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
            Raylib.ClearBackground(RlColor.White);
            Rlgl.DisableScissorTest();
        }
        else Raylib.ClearBackground(RlColor.White);
        Raylib.BeginMode3D(new Camera3D(eye, focus, up, ShadowHalfExtent * 2, CameraProjection.Orthographic));
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(proj);
        Rlgl.EnableDepthTest();
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            var gpu = _cache.Get(b.Mesh);
            if (b.Count == 1) Raylib.DrawMesh(gpu, _depthSingle.Material, b.Transforms[0]);
            else fixed (Matrix4x4* p = b.Transforms) Raylib.DrawMeshInstanced(gpu, _depthInstanced.Material, p, b.Count);
            DrawCalls++;
        }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        ReleaseBatches();
    }

    private void CollectCasters(RenderWorld world, CasterPick pick)
    {
        // Rows of the sun's P·V for x and y: a point's place in the maps, and how far a metre reaches there.
        var vp = _lightVP;
        var rx = new Vector4(vp.M11, vp.M12, vp.M13, vp.M14);
        var ry = new Vector4(vp.M21, vp.M22, vp.M23, vp.M24);
        float perMetre = 0.5f * MathF.Max(new Vector3(rx.X, rx.Y, rx.Z).Length(), new Vector3(ry.X, ry.Y, ry.Z).Length());
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!IsCaster(r)) continue;
            if (pick != CasterPick.All)
            {
                bool still = _casters.TryGetValue(r, out var s) && s.InStillMap;
                if (still != (pick == CasterPick.Still)) continue;
            }
            var m = r.Transform.LocalToWorld;
            if (!Visible(r.Mesh!.Bounds, m)) continue;
            AddToBatch(r.Mesh!, r.Material!, Matrix4x4.Transpose(m));
            if (pick == CasterPick.Moving)
            {
                var b = r.Mesh!.Bounds;
                var c = new Vector4(Vector3.Transform(b.Center, m), 1);
                float sx = new Vector3(m.M11, m.M12, m.M13).Length();
                float sy = new Vector3(m.M21, m.M22, m.M23).Length();
                float sz = new Vector3(m.M31, m.M32, m.M33).Length();
                float reach = (b.Extents * new Vector3(sx, sy, sz)).Length() * perMetre;
                var at = new Vector2(Vector4.Dot(rx, c), Vector4.Dot(ry, c)) * 0.5f + new Vector2(0.5f);
                min = Vector2.Min(min, at - new Vector2(reach));
                max = Vector2.Max(max, at + new Vector2(reach));
            }
        }
        if (pick == CasterPick.Moving) _movingRect = new Vector4(min.X, min.Y, max.X, max.Y);
    }
}
