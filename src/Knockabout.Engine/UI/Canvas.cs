using System.Numerics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.UI;

/// <summary>
/// The root of a retained user interface: the elements (<see cref="UIRect"/>s) under its object are laid
/// out in canvas units and drawn over the scene. Its own rectangle covers the whole screen. With
/// <see cref="CanvasScaleMode.ScaleWithScreenSize"/>, the scale blends (in log space, so halving and
/// doubling balance out) between matching the screen's width (<see cref="MatchWidthOrHeight"/> 0) and its
/// height (1). Canvases draw in order of <see cref="SortOrder"/>, lowest first. Canvas units run
/// left to right and bottom to top.
/// </summary>
public sealed class Canvas : Component
{
    private float _match;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the layout was designed for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0: match the width; 1: match the height; between: a blend.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public int SortOrder { get; set; }

    internal int EnableIndex;

    /// <summary>Pixels per canvas unit on a screen of this size.</summary>
    public float GetScale(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor > 0 ? ScaleFactor : 1f;
        var r = ReferenceResolution;
        if (r.X <= 0 || r.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float lw = MathF.Log2(screen.X / r.X);
        float lh = MathF.Log2(screen.Y / r.Y);
        return MathF.Pow(2f, lw + (lh - lw) * _match);
    }

    /// <summary>Pixels per canvas unit on the present screen.</summary>
    public float Scale => GetScale(Host.Input.ScreenSize);

    /// <summary>The canvas's size in its own units on the present screen.</summary>
    public Vector2 Size => Host.Input.ScreenSize / Scale;

    protected internal override void OnEnabled() => Host.GetSystem<UISystem>().AddCanvas(this);

    protected internal override void OnDisabled() => Host.TryGetSystem<UISystem>()?.RemoveCanvas(this);
}
