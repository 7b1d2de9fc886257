using System.Numerics;

namespace Knockabout.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by dragging across its rectangle
/// (left is the minimum) or from code. <see cref="OnValueChanged"/> runs whenever the value changes, from
/// the pointer or from code alike; <see cref="SetValueWithoutNotify"/> sets it quietly. It places
/// <see cref="FillRect"/>'s right anchor and <see cref="HandleRect"/>'s anchors at the value, so the
/// renderer draws it like any other element.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _whole;

    public UIEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value, notify: true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, notify: true); }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _whole;
        set { _whole = value; Set(_value, notify: true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction from minimum (0) to maximum (1).</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Stretched from the left of its parent to the value.</summary>
    public UIRect? FillRect { get; set; }

    /// <summary>Anchored at the value along its parent.</summary>
    public UIRect? HandleRect { get; set; }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private float Clamp(float v)
    {
        if (!float.IsFinite(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        return v;
    }

    private void Set(float value, bool notify)
    {
        float v = Clamp(value);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) RunHandlers(static s => ((Slider)s).OnValueChanged.Invoke(((Slider)s)._value));
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect is { } f) f.AnchorMax = new Vector2(t, f.AnchorMax.Y);
        if (HandleRect is { } h)
        {
            h.AnchorMin = new Vector2(t, h.AnchorMin.Y);
            h.AnchorMax = new Vector2(t, h.AnchorMax.Y);
        }
    }

    protected internal override void OnCreated() => UpdateVisuals();

    internal override void PointerDown(Vector2 point) => PointerDrag(point);

    internal override void PointerDrag(Vector2 point)
    {
        if (!IsInteractable || SceneObject.GetComponent<UIRect>() is not { } r) return;
        NormalizedValue = r.NormalizedPoint(point).X;
    }
}
