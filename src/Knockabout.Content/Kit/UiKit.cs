using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;

namespace Knockabout.Content.Kit;

/// <summary>The few shapes every screen of the game is made of: rectangles, panels, labels, buttons and sliders, in one look.</summary>
public static class UiKit
{
    public static readonly Color PanelColor = new(0.09f, 0.11f, 0.2f, 0.94f);
    public static readonly Color ButtonColor = new(0.95f, 0.55f, 0.12f);
    public static readonly Color AccentColor = new(0.2f, 0.62f, 0.9f);
    public static readonly Color TitleColor = new(1f, 0.86f, 0.2f);

    /// <summary>The smallest font the screens use, in canvas units: still 14 px at 800×480.</summary>
    public const int MinFontSize = 22;

    /// <summary>A canvas for a 1280×720 layout, scaled halfway between the screen's width and height.</summary>
    public static Canvas MakeCanvas(GameHost host, string name, int sortOrder = 0)
    {
        var o = host.Objects.Create(name);
        return o.AddComponent(new Canvas { ReferenceResolution = new Vector2(1280, 720), MatchWidthOrHeight = 0.5f, SortOrder = sortOrder });
    }

    /// <summary>A rectangle anchored at one point of its parent (the centre unless told).</summary>
    public static UIRect Rect(GameHost host, Transform parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var o = host.Objects.Create(name, parent);
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        return o.AddComponent(new UIRect { AnchorMin = a, AnchorMax = a, Pivot = pivot ?? a, AnchoredPosition = position, SizeDelta = size });
    }

    /// <summary>A rectangle over the whole parent.</summary>
    public static UIRect Stretched(GameHost host, Transform parent, string name)
    {
        var o = host.Objects.Create(name, parent);
        var r = o.AddComponent(new UIRect());
        r.Stretch();
        return r;
    }

    public static Image Panel(GameHost host, Transform parent, string name, Vector2 position, Vector2 size, Color? color = null)
    {
        var r = Rect(host, parent, name, position, size);
        return r.SceneObject.AddComponent(new Image { Color = color ?? PanelColor });
    }

    public static Text Label(GameHost host, Transform parent, string name, string text, int fontSize, Vector2 position, Vector2 size,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? anchor = null, Vector2? pivot = null)
    {
        if (fontSize < MinFontSize) throw new ArgumentOutOfRangeException(nameof(fontSize), fontSize, $"text under {MinFontSize} units cannot be read on small screens");
        var r = Rect(host, parent, name, position, size, anchor, pivot);
        return r.SceneObject.AddComponent(new Text
        {
            Value = text,
            FontSize = fontSize,
            Color = color ?? Color.White,
            Alignment = alignment,
            Bold = true,
            Outline = true,
        });
    }

    public static Button Button(GameHost host, Transform parent, string label, Vector2 position, Vector2 size, Action onClick,
        Color? color = null, int fontSize = 30, Vector2? anchor = null, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        var r = Rect(host, parent, "Button " + label, position, size, anchor, pivot);
        r.SceneObject.AddComponent(new Image { Color = color ?? ButtonColor });
        var b = r.SceneObject.AddComponent(new Button());
        var l = Stretched(host, r.Transform, "Label");
        l.SceneObject.AddComponent(new Text { Value = label, FontSize = fontSize, Bold = true, Outline = true, Color = Color.White });
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A horizontal slider with a track, a fill and a handle; its value is set quietly.</summary>
    public static Slider Slider(GameHost host, Transform parent, string name, Vector2 position, Vector2 size, float min, float max, float value)
    {
        var r = Rect(host, parent, name, position, size);
        r.SceneObject.AddComponent(new Image { Color = new Color(0.03f, 0.04f, 0.08f) });
        var fill = Stretched(host, r.Transform, "Fill");
        fill.SceneObject.AddComponent(new Image { Color = AccentColor, RaycastTarget = false });
        var handleArea = Stretched(host, r.Transform, "Handle Area");
        var handle = handleArea.SceneObject.Transform;
        var h = host.Objects.Create("Handle", handle);
        var hr = h.AddComponent(new UIRect { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(0, 1), SizeDelta = new Vector2(28, 16) });
        h.AddComponent(new Image { Color = Color.White, RaycastTarget = false });
        var s = r.SceneObject.AddComponent(new Slider { FillRect = fill, HandleRect = hr });
        s.MinValue = min;
        s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }
}
