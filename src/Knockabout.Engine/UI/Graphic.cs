using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.UI;

/// <summary>
/// Something the UI draws in its object's <see cref="UIRect"/>: an <see cref="Image"/> or a <see cref="Text"/>.
/// What to draw is <see cref="GetDrawColor"/>: its colour, tinted by a button's state, with the alpha of
/// every <see cref="CanvasGroup"/> above it. A <see cref="RaycastTarget"/> catches the pointer.
/// </summary>
public abstract class Graphic : Component
{
    private UIRect? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha: the element's own opacity.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f };
    }

    /// <summary>Catches the pointer: taps on it go to the button or slider it belongs to, and not into the scene.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The state colour a <see cref="Selectable"/> puts on its target graphic; white otherwise.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The product of the canvas groups' alphas above it, at the latest UI pass.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    internal bool FrameBlocksRaycasts = true;
    internal bool FrameInteractable = true;
    internal Canvas? FrameCanvas;

    /// <summary>The element's rectangle, or null when its object has none.</summary>
    public UIRect? Rect => _rect is { IsAlive: true } ? _rect : _rect = SceneObject.GetComponent<UIRect>();

    /// <summary>Colour × tint, alpha × canvas-group alpha: what the renderer fills with.</summary>
    public Color GetDrawColor()
    {
        var c = Color * Tint;
        return c with { A = c.A * GroupAlpha };
    }

    /// <summary>Where to draw it this frame (the layout of the latest UI pass).</summary>
    public UIPlacement Placement => Rect?.FramePlacement ?? default;
}
