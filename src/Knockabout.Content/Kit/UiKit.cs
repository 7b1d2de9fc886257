using System.Numerics;
using Knockabout.Content.Procedural;
using Knockabout.Engine;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;

namespace Knockabout.Content.Kit;

/// <summary>
/// The few shapes every screen of the game is made of: rectangles, panels, labels, buttons, cards and
/// sliders, in one look. Panels and buttons wear the faces of <see cref="UiArt"/> (rounded, outlined,
/// shadowed); buttons light up under the pointer and sink when pressed; the buttons of money, weapons,
/// maps and settings carry their icon. Build every window from these, and it gets the same finish.
/// </summary>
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
        return r.SceneObject.AddComponent(PanelFace(color));
    }

    /// <summary>The picture of a window's panel, to put on a rectangle made elsewhere.</summary>
    public static Image PanelFace(Color? color = null) => new() { Color = color ?? PanelColor, Sprite = UiArt.Panel };

    /// <summary>The icon that goes with a button of this label (money, weapons, maps, settings), or null.</summary>
    public static Texture2D? IconFor(string label) => label.ToUpperInvariant() switch
    {
        "WEAPONS" or "WEAPON SHOP" => UiArt.Weapon,
        "MAPS" or "MAP SHOP" or "LOCATIONS" => UiArt.Map,
        "SETTINGS" => UiArt.Gear,
        _ => null,
    };

    /// <summary>A small picture (an icon) in a rectangle, not catching the pointer.</summary>
    public static Image Icon(GameHost host, Transform parent, string name, Texture2D picture, Vector2 position, Vector2 size,
        Vector2? anchor = null, Vector2? pivot = null)
    {
        var r = Rect(host, parent, name, position, size, anchor, pivot);
        return r.SceneObject.AddComponent(new Image { Sprite = picture, PreserveAspect = true, RaycastTarget = false });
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
        r.SceneObject.AddComponent(new Image { Color = color ?? ButtonColor, Sprite = UiArt.Button });
        var b = r.SceneObject.AddComponent(Feel(new Button()));
        var l = Stretched(host, r.Transform, "Label");
        // The face has a lip at the bottom: the text sits on the raised part.
        l.AnchoredPosition = new Vector2(0, 2);
        float side = MathF.Min(size.Y * 0.72f, 50);
        float inset = 10 + side;
        // The icon at the left edge, the label centred in the rest; a button too narrow for both keeps its label alone.
        if (IconFor(label) is { } icon && size.X - inset - 8 >= EstimateTextWidth(label, fontSize))
        {
            Icon(host, r.Transform, "Icon", icon, new Vector2(10, 2), new Vector2(side, side), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
            l.AnchoredPosition = new Vector2(inset / 2, 2);
            l.SizeDelta = new Vector2(-inset, 0);
        }
        l.SceneObject.AddComponent(new Text { Value = label, FontSize = fontSize, Bold = true, Outline = true, Color = Color.White });
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// A card: a button with a picture above its name (the choice of location). Its label is the name,
    /// so it is clicked by its name like any button.
    /// </summary>
    public static Button Card(GameHost host, Transform parent, string label, Texture2D picture, Vector2 position, Vector2 size,
        Action onClick, int fontSize = 30)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        ArgumentNullException.ThrowIfNull(picture);
        var r = Rect(host, parent, "Card " + label, position, size);
        r.SceneObject.AddComponent(new Image { Color = new Color(0.93f, 0.93f, 0.97f), Sprite = UiArt.Button });
        var b = r.SceneObject.AddComponent(Feel(new Button()));
        const float pad = 10;
        float nameHeight = fontSize + 16;
        var pic = Rect(host, r.Transform, "Picture", new Vector2(0, -pad), new Vector2(size.X - 2 * pad, size.Y - nameHeight - 2 * pad - 4),
            new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        pic.SceneObject.AddComponent(new Image { Sprite = picture, RaycastTarget = false });
        var l = Rect(host, r.Transform, "Label", new Vector2(0, pad), new Vector2(size.X - 2 * pad, nameHeight), new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        l.SceneObject.AddComponent(new Text { Value = label, FontSize = fontSize, Bold = true, Outline = true, Color = Color.White });
        b.OnClick.AddListener(onClick);
        return b;
    }

    // About what the bold face needs: its glyphs run some 0.62 of the size wide.
    private static float EstimateTextWidth(string text, int fontSize) => text.Length * fontSize * 0.62f;

    // Brighter under the pointer, sunk when pressed: the states a player reads before clicking.
    private static T Feel<T>(T control) where T : Selectable
    {
        control.HighlightedColor = new Color(1.18f, 1.18f, 1.18f);
        control.PressedColor = new Color(0.72f, 0.72f, 0.72f);
        return control;
    }

    /// <summary>A horizontal slider with a track, a fill and a handle; its value is set quietly.</summary>
    public static Slider Slider(GameHost host, Transform parent, string name, Vector2 position, Vector2 size, float min, float max, float value)
    {
        var r = Rect(host, parent, name, position, size);
        r.SceneObject.AddComponent(new Image { Color = new Color(0.03f, 0.04f, 0.08f), Sprite = UiArt.Panel });
        var fill = Stretched(host, r.Transform, "Fill");
        fill.SceneObject.AddComponent(new Image { Color = AccentColor, Sprite = UiArt.Panel, RaycastTarget = false });
        var handleArea = Stretched(host, r.Transform, "Handle Area");
        var handle = handleArea.SceneObject.Transform;
        var h = host.Objects.Create("Handle", handle);
        var hr = h.AddComponent(new UIRect { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(0, 1), SizeDelta = new Vector2(28, 16) });
        h.AddComponent(new Image { Color = Color.White, Sprite = UiArt.Button, RaycastTarget = false });
        var s = r.SceneObject.AddComponent(Feel(new Slider { FillRect = fill, HandleRect = hr }));
        s.MinValue = min;
        s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }
}
