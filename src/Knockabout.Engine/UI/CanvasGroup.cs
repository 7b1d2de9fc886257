using Knockabout.Engine.Scene;

namespace Knockabout.Engine.UI;

/// <summary>Settings for its object's whole subtree: an alpha multiplied into every graphic, whether its buttons work, whether it catches the pointer.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>False: buttons and sliders below do nothing (they still catch the pointer).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False: graphics below let the pointer through.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
