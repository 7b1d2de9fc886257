using System.Numerics;
using EngineCamera = Knockabout.Engine.Rendering.Camera;
using EngineMaterial = Knockabout.Engine.Rendering.Material;
using EngineMesh = Knockabout.Engine.Rendering.Mesh;
using EngineTexture = Knockabout.Engine.Rendering.Texture2D;
using Knockabout.Engine.Gui;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Services;
using Knockabout.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Knockabout.Desktop.Backend;

/// <summary>
/// Draws the run's cameras with raylib: every enabled camera in depth order into its viewport, opaque
/// objects grouped by mesh and material (a group of several is one instanced draw), then transparent
/// ones back to front. Begins the raylib frame; the runner ends it after the overlays.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderer, IDisposable
{
    private sealed class Batch
    {
        public EngineMesh Mesh = null!;
        public EngineMaterial Material = null!;
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count;
        // How near the nearest copy comes to the eye (its bounding sphere's near side), for drawing order.
        public float Near;
        public bool Unlit;
        // The shadow maps some copy can read to any effect (per-corner lit levels: the others are left out).
        public Shade Shade;

        public void Add(in Matrix4x4 m)
        {
            // Doubles when full, so the ninth instance grows the array from 8 to 16 and the copies
            // already stored are kept.
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }

    /// <summary>
    /// Compares by object identity, so two materials with the same values stay in separate batches,
    /// and changing a material's colour cannot alter the hash of a key already stored.
    /// </summary>
    private readonly record struct BatchKey(EngineMesh Mesh, EngineMaterial Material)
    {
        public bool Equals(BatchKey other) => ReferenceEquals(Mesh, other.Mesh) && ReferenceEquals(Material, other.Material);

        /// <summary>
        /// Hashes identity to agree with Equals; a hash built from contents could send equal keys
        /// to different buckets.
        /// </summary>
        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Mesh),
            System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Material));
    }

    /// <summary>
    /// One see-through object waiting for its sorted draw. World holds the transposed matrix that
    /// raylib takes, not the engine's own form.
    /// </summary>
    private readonly struct Transparent
    {
        public Transparent(MeshRenderer r, Matrix4x4 world, float distance)
        {
            Renderer = r;
            World = world;
            Distance = distance;
        }

        public MeshRenderer Renderer { get; }
        public Matrix4x4 World { get; }
        /// <summary>
        /// Squared distance from the eye to the object's origin; the square root is skipped because
        /// the order comes out the same.
        /// </summary>
        public float Distance { get; }
    }

    private readonly GpuCache _cache = new();
    private readonly ShaderSet _single;
    private readonly ShaderSet _instanced;
    private readonly ShaderSet _unlitSingle;
    private readonly ShaderSet _unlitInstanced;
    private readonly ShaderSet _plainSingle;
    private readonly ShaderSet _plainInstanced;
    private readonly ShaderSet _depthSingle;
    private readonly ShaderSet _depthInstanced;
    private readonly Dictionary<BatchKey, Batch> _batchByKey = new();
    private readonly List<Batch> _batches = new();
    private readonly List<Batch> _pool = new();
    private readonly List<Transparent> _transparent = new();
    private readonly List<EngineCamera> _cameras = new();
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly EngineTexture _white;
    private readonly EngineTexture _clear;
    private const int ShadowSize = 2048;
    private const float ShadowHalfExtent = 36f;
    private Matrix4x4 _lightVP;
    private int _level = -1;
    private Comparison<Transparent> _backToFront = (a, b) => b.Distance.CompareTo(a.Distance);

    public RaylibRenderer()
    {
        _single = new ShaderSet(LitShaderSource.Vertex, LitShaderSource.Fragment, instanced: false);
        _instanced = new ShaderSet(LitShaderSource.VertexInstanced, LitShaderSource.Fragment, instanced: true);
        _unlitSingle = new ShaderSet(LitShaderSource.UnlitVertex, LitShaderSource.UnlitFragment, instanced: false);
        _unlitInstanced = new ShaderSet(LitShaderSource.UnlitVertexInstanced, LitShaderSource.UnlitFragment, instanced: true);
        _plainSingle = new ShaderSet(LitShaderSource.PlainVertex, LitShaderSource.PlainFragment, instanced: false);
        _plainInstanced = new ShaderSet(LitShaderSource.PlainVertexInstanced, LitShaderSource.PlainFragment, instanced: true);
        _depthSingle = new ShaderSet(LitShaderSource.DepthVertex, LitShaderSource.DepthFragment, instanced: false);
        _depthInstanced = new ShaderSet(LitShaderSource.DepthVertexInstanced, LitShaderSource.DepthFragment, instanced: true);
        _white = new EngineTexture("white", 1, 1, [255, 255, 255, 255]);
        _clear = new EngineTexture("clear", 1, 1, [0, 0, 0, 0]);
        _stillMap = CreateShadowTarget();
        _movingMap = CreateShadowTarget();
        _billboards = new BillboardRenderer(_cache);
        _ui = new UiRenderer(_cache);
    }

    private readonly BillboardRenderer _billboards;
    private readonly UiRenderer _ui;

    private FontLibrary? _fonts;

    /// <summary>Draws the interface text with these fonts from now on; the renderer disposes of them.</summary>
    public void UseFonts(FontLibrary fonts)
    {
        _fonts?.Dispose();
        _fonts = fonts;
        // This reference is shared outside the renderer, which is why Dispose checks that it still
        // points at these fonts before clearing it.
        UiText.Fonts = fonts;
    }

    /// <summary>Draws the user interface over the frame; call after the frame's GUI pass, before it ends.</summary>
    public void DrawOverlay(GameHost host)
    {
        _profile?.Mark("game's gui pass");
        _ui.Draw(host);
        if (_profile is not null)
        {
            // The quads wait in raylib's batch otherwise: drawn here, so the mark is the interface's own.
            Rlgl.DrawRenderBatchActive();
            _profile.Mark("interface");
        }
        FinishScene();
    }

    /// <summary>Multisample count of the window (the quality level cannot change it once the window is made).</summary>
    public int WindowSamples { get; set; }

    /// <summary>What the quality level in use let the last frame draw.</summary>
    public RenderQuality Quality { get; private set; } = RenderQuality.Unlimited(0);

    private RenderProfile? _profile;
    private readonly OpaqueTrial? _trial = OpaqueTrial.FromEnvironment();
    private bool _filterLogged;

    /// <summary>Where the renderer says what it set up (texture filtering as the driver reports it).</summary>
    public Knockabout.Engine.Diagnostics.Log? Log { get; set; }

    /// <summary>Anisotropic filtering of textures uploaded from now on (1: trilinear only).</summary>
    public int TextureAnisotropy
    {
        get => _cache.Anisotropy;
        set => _cache.Anisotropy = value;
    }

    /// <summary>How smooth textures uploaded from now on are sampled.</summary>
    public TextureSampling TextureSampling
    {
        get => _cache.Filter;
        set => _cache.Filter = value;
    }

    /// <summary>Times every pass of each frame, waiting for the GPU after it (slows the frame; for measuring).</summary>
    public RenderProfile? Profile
    {
        get => _profile;
        set => _profile = value;
    }

    /// <summary>Raised after the runner ends a frame: the moment between frames for window changes.</summary>
    public event Action? BetweenFrames;

    /// <summary>Sun shadows from a depth map (on unless turned off, the quality level says no or the GPU cannot make one).</summary>
    public bool ShadowsEnabled { get; set; } = Environment.GetEnvironmentVariable("KNOCKABOUT_NO_SHADOWS") is null;

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Objects drawn in the last frame (after culling).</summary>
    public int ObjectsDrawn { get; private set; }

    public long TotalDrawCalls { get; private set; }

    /// <summary>Triangles the cameras drew in the last frame (the shadow maps not counted).</summary>
    public int TrianglesDrawn { get; private set; }

    /// <summary>Triangles the cameras drew over every frame so far.</summary>
    public long TotalTriangles { get; private set; }

    public long Frames { get; private set; }

    /// <summary>A raylib frame has begun and the runner has not ended it yet (its overlays go in between).</summary>
    public bool FrameOpen { get; private set; }

    /// <summary>
    /// Where the cameras draw instead of the window, while set (a clip being made off screen). The texture
    /// is left bound after <see cref="Render"/>, so overlays can follow it there; the caller ends its
    /// texture mode.
    /// </summary>
    public RenderTexture2D? Target { get; set; }

    public void Render(GameHost host)
    {
        // A frame drawn again before its interface (a replay's redraw) first puts the last one on the window.
        FinishScene();
        Raylib.BeginDrawing();
        FrameOpen = true;
        _cache.BeginFrame();
        DrawCalls = 0;
        ObjectsDrawn = 0;
        TrianglesDrawn = 0;

        // Not rlgl's framebuffer size: drawing into the shadow map leaves that at the map's size.
        var into = Target;
        int fbw = into?.Texture.Width ?? Raylib.GetRenderWidth();
        int fbh = into?.Texture.Height ?? Raylib.GetRenderHeight();
        var world = host.Render;

        _cameras.Clear();
        for (int i = 0; i < world.Cameras.Count; i++)
            if (world.Cameras[i].IsActiveAndEnabled) _cameras.Add(world.Cameras[i]);
        // Stable by depth, then by the order they were enabled.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }
        Light? sun = null;
        for (int i = 0; i < world.Lights.Count; i++)
            if (world.Lights[i].IsActiveAndEnabled) { sun = world.Lights[i]; break; }

        var settings = host.Services.TryGet<QualitySettings>();
        Quality = RenderQuality.From(settings, WindowSamples);
        _ui.BakedOutlines = !Quality.Shadows;
        if (settings is not null && settings.CurrentLevel != _level)
        {
            // The first frame only takes note; a change is worth a line.
            if (_level >= 0) host.Log.Info($"Graphics quality: {settings.Current.Name}");
            _level = settings.CurrentLevel;
        }

        _profile?.Mark("game logic");
        DrawShadows(world, sun, ShadowsEnabled, Quality.Shadows);
        if (into is { } texture)
        {
            // A clip's picture: drawn straight into it at its own size (after the shadow maps, whose
            // texture mode ends on the window's framebuffer).
            Raylib.BeginTextureMode(texture);
            if (_cameras.Count == 0) Raylib.ClearBackground(RlColor.Black);
            for (int i = 0; i < _cameras.Count; i++) DrawCamera(host, _cameras[i], world, sun, fbw, fbh);
        }
        else
        {
            if (_cameras.Count == 0) Raylib.ClearBackground(RlColor.Black);
            // Below full scale the scene is drawn into a smaller picture and stretched over the window; the
            // interface is drawn over it afterwards, at the window's own resolution.
            bool scaled = _cameras.Count > 0 && BeginScene(fbw, fbh);
            int sw = scaled ? _scene.Texture.Width : fbw, sh = scaled ? _scene.Texture.Height : fbh;
            for (int i = 0; i < _cameras.Count; i++) DrawCamera(host, _cameras[i], world, sun, sw, sh);
            if (scaled && !KeepSceneOpen(fbw, fbh)) EndScene(fbw, fbh);
        }

        Rlgl.Viewport(0, 0, fbw, fbh);
        if (!_filterLogged && _cache.FilterReadBack is { } f)
        {
            _filterLogged = true;
            Log?.Info($"Textures: min filter 0x{f.Min:X4}, mag filter 0x{f.Mag:X4}, anisotropy {f.Anisotropy:0} (read back from the driver)");
        }
        TotalDrawCalls += DrawCalls;
        TotalTriangles += TrianglesDrawn;
        Frames++;
    }

    // The shadows follow the level's view; a showroom camera drawn over it must not pull them away.
    private EngineCamera ShadowViewer()
    {
        // The list is already sorted, so with several tagged cameras the one of lowest depth is
        // chosen.
        for (int i = 0; i < _cameras.Count; i++)
            if (_cameras[i].SceneObject.CompareTag(EngineCamera.MainCameraTag)) return _cameras[i];
        // Without a tagged camera the one drawn last, on top, decides. The list must not be empty
        // here, or the index throws.
        return _cameras[^1];
    }

    /// <summary>Marks the raylib frame ended by the runner.</summary>
    public void FrameEnded()
    {
        // Cleared before the event is raised, so handlers that change the window already see the
        // frame as closed.
        FrameOpen = false;
        BetweenFrames?.Invoke();
    }

    private void DrawCamera(GameHost host, EngineCamera cam, RenderWorld world, Light? sun, int fbw, int fbh)
    {
        var vp = cam.Viewport;
        int x = (int)MathF.Round(vp.X * fbw), w = (int)MathF.Round(vp.Width * fbw);
        int h = (int)MathF.Round(vp.Height * fbh);
        int y = fbh - (int)MathF.Round(vp.Y * fbh) - h; // GL counts rows from the bottom
        if (w <= 0 || h <= 0) return;

        var t = cam.Transform;
        var pos = t.Position;
        var forward = t.Forward;
        var up = t.Up;
        var right = t.Right;
        if (world.MainCameraView is { } watch && cam.SceneObject.CompareTag(EngineCamera.MainCameraTag) && watch.Target != watch.Position)
        {
            // Drawn from the watching view; the camera object stays where the game put it.
            var rot = MathUtil.LookRotation(watch.Target - watch.Position);
            pos = watch.Position;
            forward = Vector3.Transform(Vector3.UnitZ, rot);
            up = Vector3.Transform(Vector3.UnitY, rot);
            right = Vector3.Transform(-Vector3.UnitX, rot);
        }
        var camera3D = new Camera3D(pos, pos + forward, up, cam.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera3D);
        var view = Raymath.MatrixLookAt(pos, pos + forward, up);
        var proj = Raymath.MatrixPerspective(cam.FieldOfView * MathUtil.Deg2Rad, w / (double)h, cam.NearClip, cam.FarClip);
        Rlgl.SetMatrixProjection(proj);
        Rlgl.Viewport(x, y, w, h);

        if (cam.Clear != CameraClear.Nothing)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
            var bg = GpuCache.ToColor(cam.BackgroundColor);
            Rlgl.ClearColor(bg.R, bg.G, bg.B, 255);
            if (cam.Clear == CameraClear.DepthOnly) Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableScissorTest();
        }

        // raymath's matrices are in column-vector form: clip = P·V·x.
        ExtractPlanes(proj * view);
        var lightDir = sun is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)) : sun.Transform.Forward;
        var lightColor = sun is null ? new Vector3(0.9f) : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        // The levels that leave most shadows to the still map are the ones for renderers that pay per
        // pixel: they light per corner and draw the nearest things first, so hidden pixels are not shaded.
        bool plain = !Quality.Shadows;
        var litSingle = plain ? _plainSingle : _single;
        var litInstanced = plain ? _plainInstanced : _instanced;
        litSingle.SetFrame(lightDir, lightColor, world, pos);
        litInstanced.SetFrame(lightDir, lightColor, world, pos);
        litSingle.SetShadow(_stillOn, _movingOn, _lightVP, _movingRect);
        litInstanced.SetShadow(_stillOn, _movingOn, _lightVP, _movingRect);
        if (plain) SetPlainVariantsFrame(lightDir, lightColor, world, pos);

        _trial?.Next();
        CollectBatches(world, pos, cam.CullingMask, plain);
        if (plain) SortNearFirst();
        if (_trial is not null && _trial.Has("statesort"))
            _batches.Sort((a, c) => a.Unlit != c.Unlit ? (a.Unlit ? 1 : -1) : string.CompareOrdinal(a.Material.MainTexture?.Name, c.Material.MainTexture?.Name));

        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        _trial?.Begin();
        var skip = _trial?.SkippedThisFrame;
        bool split = _trial is not null && _trial.Has("split");
        // The per-corner lit levels draw each batch with the shader variant it needs.
        bool variants = plain && !(_trial is not null && _trial.Has("whole"));
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (skip is { Length: > 0 } && Array.IndexOf(skip, b.Material.Name) >= 0) continue;
            var gpu = _cache.Get(b.Mesh);
            bool unlit = b.Material.Shading == ShadingMode.Unlit;
            if (b.Count == 1 || split)
            {
                var set = unlit ? _unlitSingle : variants ? PlainSet(false, HasDetail(b.Material), b.Shade) : litSingle;
                Bind(set, b.Material);
                for (int k = 0; k < b.Count; k++) Raylib.DrawMesh(gpu, set.Material, b.Transforms[k]);
            }
            else
            {
                var set = unlit ? _unlitInstanced : variants ? PlainSet(true, HasDetail(b.Material), b.Shade) : litInstanced;
                Bind(set, b.Material);
                fixed (Matrix4x4* p = b.Transforms) Raylib.DrawMeshInstanced(gpu, set.Material, p, b.Count);
            }
            DrawCalls++;
            ObjectsDrawn += b.Count;
            TrianglesDrawn += b.Mesh.TriangleCount * b.Count;
        }
        if (_trial is not null)
        {
            _trial.Submitted();
            _trial.End();
            if (_trial.Report() is { } line) host.Log.Info(line);
        }
        _profile?.Mark("opaque");

        _billboards.Draw(host, pos, right, up, Quality.ParticleBudget, cam.CullingMask);
        if (_billboards.Quads > 0) DrawCalls++;
        _profile?.Mark("particles");

        if (_transparent.Count > 0)
        {
            _transparent.Sort(_backToFront);
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++)
            {
                var tr = _transparent[i];
                var set = tr.Renderer.Material!.Shading == ShadingMode.Unlit ? _unlitSingle : litSingle;
                Bind(set, tr.Renderer.Material!);
                Raylib.DrawMesh(_cache.Get(tr.Renderer.Mesh!), set.Material, tr.World);
                DrawCalls++;
                ObjectsDrawn++;
                TrianglesDrawn += tr.Renderer.Mesh!.TriangleCount;
            }
            Rlgl.EnableDepthMask();
            Raylib.EndBlendMode();
            _profile?.Mark("transparent");
        }

        Raylib.EndMode3D();
        ReleaseBatches();
    }

    private void CollectBatches(RenderWorld world, Vector3 eye, int cullingMask, bool plain)
    {
        _transparent.Clear();
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.Mesh is null || r.Material is null || !r.IsActiveAndEnabled) continue;
            if ((cullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            var m = r.Transform.LocalToWorld;
            if (!Visible(r.Mesh.Bounds, m)) continue;
            var gl = Matrix4x4.Transpose(m);
            if (r.Material.Transparent)
            {
                _transparent.Add(new Transparent(r, gl, Vector3.DistanceSquared(eye, m.Translation)));
                continue;
            }
            AddOpaque(r.Mesh, r.Material, gl, eye, plain);
        }
    }

    // Into its batch, with what Visible last found of it: how near it comes and which shadows can reach it.
    private void AddOpaque(EngineMesh mesh, EngineMaterial material, in Matrix4x4 gl, Vector3 eye, bool plain)
    {
        var b = AddToBatch(mesh, material, gl);
        float near = MathF.Max(0, Vector3.Distance(eye, _lastCentre) - _lastRadius);
        if (b.Count == 1 || near < b.Near) b.Near = near;
        if (plain)
        {
            if (b.Count == 1) b.Shade = Shade.None;
            b.Shade |= LastSphereShade();
        }
    }

    private readonly Comparison<Batch> _nearFirst = (a, b) => a.Unlit != b.Unlit ? (a.Unlit ? 1 : -1) : a.Near.CompareTo(b.Near);

    // Nearest first, so the depth test turns away the pixels behind; what makes its own light (the sky
    // dome round the eye, lamps) last, as it covers only what is left.
    private void SortNearFirst()
    {
        for (int i = 0; i < _batches.Count; i++) _batches[i].Unlit = _batches[i].Material.Shading == ShadingMode.Unlit;
        _batches.Sort(_nearFirst);
    }

    private Batch AddToBatch(EngineMesh mesh, EngineMaterial material, in Matrix4x4 gl)
    {
        var key = new BatchKey(mesh, material);
        if (!_batchByKey.TryGetValue(key, out var b))
        {
            b = _pool.Count > 0 ? _pool[^1] : new Batch();
            if (_pool.Count > 0) _pool.RemoveAt(_pool.Count - 1);
            b.Mesh = mesh;
            b.Material = material;
            b.Count = 0;
            _batchByKey[key] = b;
            _batches.Add(b);
        }
        b.Add(gl);
        return b;
    }

    private void ReleaseBatches()
    {
        for (int i = 0; i < _batches.Count; i++)
        {
            // Drops the references so that a batch idle in the pool does not keep a mesh or
            // material alive.
            _batches[i].Mesh = null!;
            _batches[i].Material = null!;
            _pool.Add(_batches[i]);
        }
        _batches.Clear();
        // Cleared along with the list: a key left behind would find a pooled batch and add to it
        // without it being listed for drawing.
        _batchByKey.Clear();
    }

    /// <summary>
    /// Loads a material into the shader set's single raylib material, overwriting the previous one,
    /// so it has to be called right before each draw.
    /// </summary>
    private void Bind(ShaderSet s, EngineMaterial m)
    {
        // This copies the struct, but Maps is a pointer, so the writes below reach the set's own
        // material that the caller then draws with.
        var mat = s.Material;
        // The lit shader's comparison samplers always have a depth map bound, read or not.
        if (s.ReadsShadows)
        {
            // The occlusion and emission slots serve as carriers for the two depth maps; ShaderSet
            // ties these slots to the matching samplers.
            mat.Maps[(int)MaterialMapIndex.Occlusion].Texture = _stillMap.Depth;
            mat.Maps[(int)MaterialMapIndex.Emission].Texture = _movingMap.Depth;
        }
        mat.Maps[(int)MaterialMapIndex.Albedo].Texture = _cache.Get(m.MainTexture ?? _white);
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = GpuCache.ToColor(m.Color);
        var mask = m.GetTexture(EngineMaterial.DetailMaskSlot);
        var albedo = m.GetTexture(EngineMaterial.DetailAlbedoSlot);
        // Detail needs both textures; a material with one of them is drawn as if it had neither.
        bool detail = mask is not null && albedo is not null;
        // The mask travels in the metalness slot and the detail colour in the normal slot. Both
        // are set even without detail, so the last material's textures do not linger.
        mat.Maps[(int)MaterialMapIndex.Metalness].Texture = _cache.Get(detail ? mask! : _clear);
        mat.Maps[(int)MaterialMapIndex.Normal].Texture = _cache.Get(detail ? albedo! : _white);
        s.SetMaterial(m, detail);
    }

    // Frustum planes from the rows of P·V (column-vector form), for a bounding-sphere test.
    private void ExtractPlanes(in Matrix4x4 vp)
    {
        // A point is inside when -w <= x <= w in clip space, and likewise for y and z, so each row
        // added to or taken from the w row gives a plane. With x = 3 and w = 2, r3 - r0 yields -1:
        // outside.
        var r0 = new Vector4(vp.M11, vp.M12, vp.M13, vp.M14);
        var r1 = new Vector4(vp.M21, vp.M22, vp.M23, vp.M24);
        var r2 = new Vector4(vp.M31, vp.M32, vp.M33, vp.M34);
        var r3 = new Vector4(vp.M41, vp.M42, vp.M43, vp.M44);
        _planes[0] = r3 + r0; _planes[1] = r3 - r0;
        _planes[2] = r3 + r1; _planes[3] = r3 - r1;
        _planes[4] = r3 + r2; _planes[5] = r3 - r2;
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            // Dividing by the normal's length turns plane values into world distances, which
            // Visible compares with a radius. A zero normal is left as it is to avoid dividing by
            // zero.
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            if (len > 0) _planes[i] = p / len;
        }
    }

    // The last sphere Visible tested.
    private Vector3 _lastCentre;
    private float _lastRadius;

    private bool Visible(Bounds b, in Matrix4x4 world)
    {
        var c = Vector3.Transform(b.Center, world);
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        float radius = (b.Extents * new Vector3(sx, sy, sz)).Length();
        _lastCentre = c;
        _lastRadius = radius;
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -radius) return false;
        }
        return true;
    }

    public void Dispose()
    {
        if (_fonts is not null)
        {
            if (ReferenceEquals(UiText.Fonts, _fonts)) UiText.Fonts = null;
            _fonts.Dispose();
            _fonts = null;
        }
        _cache.Dispose();
        Unload(_stillMap);
        Unload(_movingMap);
        _single.Dispose();
        _instanced.Dispose();
        _unlitSingle.Dispose();
        _unlitInstanced.Dispose();
        _plainSingle.Dispose();
        _plainInstanced.Dispose();
        DisposePlainVariants();
        _depthSingle.Dispose();
        UnloadScene();
        _depthInstanced.Dispose();
    }

    /// <summary>One compiled variant of the lit shader, its uniform locations and its raylib material.</summary>
    private sealed class ShaderSet : IDisposable
    {
        private readonly int _shadowStill, _shadowMoving, _lightVP, _movingRect;
        private readonly int _lightDir, _lightColor, _ambient, _fogColor, _fogRange, _viewPos, _emission, _rim, _texScale, _detailOn;

        public ShaderSet(string vs, string fs, bool instanced)
        {
            Shader = Raylib.LoadShaderFromMemory(vs, fs);
            if (instanced)
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            Shader.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(Shader, "shadowMap");
            Shader.Locs[(int)ShaderLocationIndex.MapEmission] = Raylib.GetShaderLocation(Shader, "shadowMapMoving");
            // A variant may read only one of the two (the moving map alone while nothing has settled yet).
            ReadsShadows = Shader.Locs[(int)ShaderLocationIndex.MapOcclusion] >= 0 || Shader.Locs[(int)ShaderLocationIndex.MapEmission] >= 0;
            _shadowStill = Raylib.GetShaderLocation(Shader, "shadowStill");
            _shadowMoving = Raylib.GetShaderLocation(Shader, "shadowMoving");
            _lightVP = Raylib.GetShaderLocation(Shader, "lightVP");
            _movingRect = Raylib.GetShaderLocation(Shader, "movingRect");
            _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
            _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            _emission = Raylib.GetShaderLocation(Shader, "emission");
            _rim = Raylib.GetShaderLocation(Shader, "rim");
            _texScale = Raylib.GetShaderLocation(Shader, "texScale");
            _detailOn = Raylib.GetShaderLocation(Shader, "detailOn");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public RlShader Shader;

        /// <summary>The shader samples the two shadow maps.</summary>
        public bool ReadsShadows { get; }

        /// <summary>
        /// A field and not a property, because the constructor assigns a member of this struct in
        /// place.
        /// </summary>
        public RlMaterial Material;

        /// <summary>
        /// Values that hold for one camera's whole pass; those that change per material go through
        /// SetMaterial.
        /// </summary>
        public void SetFrame(Vector3 lightDir, Vector3 lightColor, RenderWorld world, Vector3 eye)
        {
            Raylib.SetShaderValue(Shader, _lightDir, Vector3.Normalize(lightDir), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
            var a = world.AmbientColor;
            Raylib.SetShaderValue(Shader, _ambient, new Vector3(a.R, a.G, a.B), ShaderUniformDataType.Vec3);
            var f = world.FogColor;
            Raylib.SetShaderValue(Shader, _fogColor, new Vector3(f.R, f.G, f.B), ShaderUniformDataType.Vec3);
            // Start and end of the fog travel as the two parts of one vector.
            Raylib.SetShaderValue(Shader, _fogRange, new Vector2(world.FogStart, world.FogEnd), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(Shader, _viewPos, eye, ShaderUniformDataType.Vec3);
        }

        /// <summary>
        /// Called for each camera even without shadows, since uniforms keep their last value and
        /// the flags must be put back to 0. They are sent as floats, 1 for on.
        /// </summary>
        public void SetShadow(bool still, bool moving, Matrix4x4 lightVP, Vector4 movingRect)
        {
            Raylib.SetShaderValue(Shader, _movingRect, movingRect, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, _shadowStill, still ? 1f : 0f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, _shadowMoving, moving ? 1f : 0f, ShaderUniformDataType.Float);
            Raylib.SetShaderValueMatrix(Shader, _lightVP, lightVP);
        }

        public void SetMaterial(EngineMaterial m, bool detail)
        {
            var e = m.Emission;
            Raylib.SetShaderValue(Shader, _emission, new Vector3(e.R, e.G, e.B), ShaderUniformDataType.Vec3);
            var r = m.Rim;
            Raylib.SetShaderValue(Shader, _rim, new Vector3(r.R, r.G, r.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _texScale, m.TextureScale, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, _detailOn, detail ? 1f : 0f, ShaderUniformDataType.Float);
        }

        public void Dispose()
        {
            // The material's maps point at textures the cache owns; only the shader is ours.
            Raylib.UnloadShader(Shader);
        }
    }
}
