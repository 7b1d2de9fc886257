using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Knockabout.Desktop.Backend;

/// <summary>
/// The render scale: the 3D scene drawn at a share of the window's resolution into a picture of its
/// own, then stretched over the window with bilinear filtering. A renderer that pays for every pixel
/// draws fewer of them; the interface is drawn afterwards, at the window's resolution, so text stays sharp.
/// </summary>
public sealed partial class RaylibRenderer
{
    /// <summary>The smallest render scale: below half the window's resolution the boss's face and edges break up.</summary>
    public const float MinRenderScale = 0.5f;

    /// <summary>The full resolution.</summary>
    public const float MaxRenderScale = 1f;

    /// <summary>The scale a software rasteriser starts at: the highest at which its frames keep to 60 a second.</summary>
    public const float SoftwareRenderScale = 0.75f;

    private float _renderScale = MaxRenderScale;

    /// <summary>
    /// Draw the scene into a picture and copy that to the window even at full scale, when measuring asks
    /// for it (<c>KNOCKABOUT_SCENE_COPY=blit|quad|late</c>, on a window without multisampling). A plain
    /// window is drawn into as fast as a texture (measured on llvmpipe), so by default it is drawn into.
    /// </summary>
    public bool DrawOffscreen { get; set; }
    private RenderTexture2D _scene;

    /// <summary>
    /// Share of the window's width and height the 3D scene is drawn at (0.5 to 1; 1 draws straight into
    /// the window). May be set at any time; it applies from the next frame. Values outside the range
    /// are brought into it.
    /// </summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = ClampRenderScale(value);
    }

    /// <summary>A scale brought into the range the renderer draws at (not a number counts as full scale).</summary>
    public static float ClampRenderScale(float value) =>
        float.IsNaN(value) ? MaxRenderScale : Math.Clamp(value, MinRenderScale, MaxRenderScale);

    /// <summary>The size the scene is drawn at in a window of this size at this scale (at least a pixel each way).</summary>
    public static (int Width, int Height) SceneSize(int windowWidth, int windowHeight, float scale) =>
        (Math.Max(1, (int)MathF.Round(windowWidth * scale)), Math.Max(1, (int)MathF.Round(windowHeight * scale)));

    // Starts drawing the scene into the scaled picture; false when the scene goes straight to the window.
    // For measuring, at full scale: "blit" draws the scene and the interface into a picture and blits it
    // to the window, "quad" copies that picture with a textured quad, "late" blits it before the interface
    // is drawn (on the window).
    private static readonly string? CopyMode = Environment.GetEnvironmentVariable("KNOCKABOUT_SCENE_COPY");

    private static bool CopyAtFullScale => CopyMode is "blit" or "quad" or "late";

    private bool BeginScene(int fbw, int fbh)
    {
        // At full scale the scene goes straight into the window: a copy would cost a pass over every pixel
        // (1–2 ms on llvmpipe at 1280×720). It seemed cheaper once only because the window was wrongly
        // multisampled; a multisampled window must be drawn into anyway to keep its samples.
        bool offscreen = _renderScale < MaxRenderScale || DrawOffscreen && CopyAtFullScale && WindowSamples == 0;
        if (!offscreen || fbw <= 0 || fbh <= 0)
        {
            UnloadScene();
            return false;
        }
        var (w, h) = SceneSize(fbw, fbh, _renderScale);
        if (_scene.Id == 0 || _scene.Texture.Width != w || _scene.Texture.Height != h)
        {
            UnloadScene();
            _scene = Raylib.LoadRenderTexture(w, h);
            if (_scene.Id == 0) return false;
            Raylib.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_scene.Texture, TextureWrap.Clamp);
        }
        Raylib.BeginTextureMode(_scene);
        return true;
    }

    private void EndScene(int fbw, int fbh)
    {
        Raylib.EndTextureMode();
        Rlgl.Viewport(0, 0, fbw, fbh);
        // At full scale the picture is copied as it is: a framebuffer blit costs llvmpipe half what a
        // textured quad over the window does (the same pixels, compared). A stretched picture keeps the
        // quad and its bilinear filter.
        if (_scene.Texture.Width == fbw && _scene.Texture.Height == fbh && CopyMode != "quad"
            && GlNative.BlitToWindow(_scene.Id, fbw, fbh, fbw, fbh, GlNative.Nearest))
        {
            _profile?.Mark("scale up");
            return;
        }
        // GL keeps the picture bottom row first: read it upside down. The picture is opaque: no blending.
        var src = new Rectangle(0, 0, _scene.Texture.Width, -_scene.Texture.Height);
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_scene.Texture, src, new Rectangle(0, 0, fbw, fbh), Vector2.Zero, 0, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        _profile?.Mark("scale up");
    }

    // Size of the window the open scene picture goes to; 0 while none is open.
    private int _openWidth, _openHeight;

    // A full-scale picture (drawn only when measuring asks for one) stays bound for the interface, which
    // is then drawn into it too and goes to the window with it in one copy. A stretched picture must not
    // take the interface (it would blur).
    private bool KeepSceneOpen(int fbw, int fbh)
    {
        if (CopyMode is "quad" or "late" || _scene.Texture.Width != fbw || _scene.Texture.Height != fbh) return false;
        if (!GlNative.Available) return false;
        _openWidth = fbw;
        _openHeight = fbh;
        return true;
    }

    /// <summary>Puts a scene picture still open (with the interface drawn into it) on the window.</summary>
    private void FinishScene()
    {
        if (_openWidth == 0) return;
        int w = _openWidth, h = _openHeight;
        _openWidth = _openHeight = 0;
        EndScene(w, h);
    }

    private void UnloadScene()
    {
        if (_scene.Id == 0) return;
        Raylib.UnloadRenderTexture(_scene);
        _scene = default;
    }
}
