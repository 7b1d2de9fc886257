/*
 * Sets up a host with scripted input and one canvas, and offers helpers that build on each other:
 * Button calls Image, and Image calls Rect. Elements go on the canvas unless a parent is given,
 * and later siblings lie on top of earlier ones.
 */
using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.UI;

/// <summary>A host with a 1280×720 canvas and helpers to hang elements on it.</summary>
internal sealed class UIFixture
{
    public UIFixture(Vector2? screen = null, float match = 0f)
    {
        Input = new ScriptedInput();
        Host = new GameHost(new HostOptions { Input = Input, ScreenSize = screen ?? new Vector2(1280, 720) });
        var root = Host.Objects.Create("Canvas");
        // The reference resolution stays fixed whatever screen is passed, so a 2560x1440 screen
        // gives a scale of 2.
        Canvas = root.AddComponent(new Canvas { ReferenceResolution = new Vector2(1280, 720), MatchWidthOrHeight = match });
        root.AddComponent<UIRect>();
        UI = Host.GetSystem<UISystem>();
    }

    public GameHost Host { get; }
    public ScriptedInput Input { get; }
    public Canvas Canvas { get; }
    public UISystem UI { get; }

    public UIRect Rect(string name, Transform? parent = null, Vector2? size = null, Vector2? pos = null)
    {
        var o = Host.Objects.Create(name, parent ?? Canvas.Transform);
        // With the default size and position the element covers x 540..740 and y 310..410 on a
        // 1280x720 screen.
        return o.AddComponent(new UIRect { SizeDelta = size ?? new Vector2(200, 100), AnchoredPosition = pos ?? Vector2.Zero });
    }

    public Image Image(string name, Transform? parent = null, Vector2? size = null, Vector2? pos = null) =>
        Rect(name, parent, size, pos).SceneObject.AddComponent(new Image { Color = Color.White });

    /// <summary>A button with an image and a child label, counting its clicks.</summary>
    public (Button Button, List<string> Clicks) Button(string label, Transform? parent = null, Vector2? pos = null, List<string>? clicks = null)
    {
        var img = Image(label + " button", parent, null, pos);
        // TargetGraphic is not set here, though tests read it, so the button must find its graphic
        // itself.
        var b = img.SceneObject.AddComponent<Button>();
        var text = Rect(label + " text", img.Transform);
        text.Stretch();
        text.SceneObject.AddComponent(new Text { Value = label });
        // A list passed in is shared, letting a test see the order of clicks on several buttons.
        clicks ??= new List<string>();
        var list = clicks;
        b.OnClick.AddListener(() => list.Add(label));
        return (b, clicks);
    }
}
