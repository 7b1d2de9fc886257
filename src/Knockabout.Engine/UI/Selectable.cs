using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.UI;

/// <summary>
/// The base of the controls the pointer works (<see cref="Button"/>, <see cref="Slider"/>): an
/// interactable switch, a look state kept by the <see cref="UISystem"/>, and a colour per state that tints
/// <see cref="TargetGraphic"/> (the graphic on its own object unless set).
/// </summary>
public abstract class Selectable : Component
{
    private Graphic? _target;

    /// <summary>Its own switch; a <see cref="CanvasGroup"/> above can also turn it off.</summary>
    public bool Interactable { get; set; } = true;

    public SelectionState State { get; internal set; } = SelectionState.Normal;

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic its state colours tint.</summary>
    public Graphic? TargetGraphic
    {
        get => _target is { IsAlive: true } ? _target : _target = SceneObject.GetComponent<Graphic>();
        set => _target = value;
    }

    /// <summary>Enabled, active, interactable itself and in every canvas group above it.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var g = t.SceneObject.GetComponent<CanvasGroup>();
                if (g is not null && g.IsActiveAndEnabled && !g.Interactable) return false;
            }
            return true;
        }
    }

    internal void SetState(SelectionState state)
    {
        State = state;
        if (TargetGraphic is { } g)
            g.Tint = state switch
            {
                SelectionState.Highlighted => HighlightedColor,
                SelectionState.Pressed => PressedColor,
                SelectionState.Disabled => DisabledColor,
                _ => NormalColor,
            };
    }

    /// <summary>The pointer went down on it (screen pixels).</summary>
    internal virtual void PointerDown(System.Numerics.Vector2 point) { }

    /// <summary>The pointer, pressed on it, is held at a point (possibly off it).</summary>
    internal virtual void PointerDrag(System.Numerics.Vector2 point) { }

    /// <summary>The pointer, pressed on it, came up; <paramref name="over"/> when it came up still on it.</summary>
    internal virtual void PointerUp(bool over) { }

    protected internal override void OnEnabled() => Host.GetSystem<UISystem>().AddSelectable(this);

    protected internal override void OnDisabled()
    {
        Host.TryGetSystem<UISystem>()?.RemoveSelectable(this);
        SetState(SelectionState.Normal);
    }

    /// <summary>Runs handlers as the host runs component hooks (exceptions logged on the desktop, thrown in tests).</summary>
    protected void RunHandlers(Action<Selectable> call)
    {
        if (IsAttached && SceneObject.IsAlive) Host.Invoke(this, c => call((Selectable)c));
        else call(this);
    }
}
