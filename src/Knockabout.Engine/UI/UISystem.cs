using System.Numerics;
using Knockabout.Engine.Gui;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.UI;

/// <summary>
/// The run's user interface. Before each frame (after input is read) it lays the canvases out, finds
/// the topmost raycast-target graphic under the primary pointer and works the button or slider it
/// belongs to: pointer down presses, coming up on the pressed button clicks it, holding drags a slider;
/// hover and press set the controls' look states. In the GUI pass it runs the immediate-mode GUI
/// handlers. The renderer reads <see cref="DrawList"/> (canvases by sort order, each element after its
/// parent, children in order) and <see cref="GuiCommands"/>.
/// </summary>
public sealed class UISystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<Graphic> _drawList = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<IGuiHandler> _guiHandlers = new();
    private readonly List<IGuiOverlay> _overlays = new();
    private readonly GuiContext _gui = new();
    private long _builtFrame = -1;
    private FramePhase _builtPhase;
    private int _nextCanvasIndex;
    private Selectable? _hovered;
    private Selectable? _pressed;
    private Action<Component>? _callGui;

    /// <summary>The pointer is over a raycast-target element (or an immediate-mode control) this frame: a tap there is for the UI, not the scene.</summary>
    public bool PointerOverUI { get; private set; }

    /// <summary>The topmost raycast-target graphic under the pointer at the start of this frame, or null.</summary>
    public Graphic? GraphicUnderPointer { get; private set; }

    /// <summary>The enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>
    /// The graphics to draw now, back to front: canvases by <see cref="Canvas.SortOrder"/> (then the order
    /// they were enabled), and within one the elements depth first. Laid out afresh the first time it is
    /// read in each phase of a frame (on every read between frames); each graphic's <see cref="Graphic.Placement"/>,
    /// <see cref="Graphic.GetDrawColor"/> and <see cref="Graphic.GroupAlpha"/> are from that layout.
    /// </summary>
    public IReadOnlyList<Graphic> DrawList
    {
        get
        {
            EnsureBuilt();
            return _drawList;
        }
    }

    /// <summary>What the latest immediate-mode GUI pass asked to draw (over everything else), in order.</summary>
    public IReadOnlyList<GuiCommand> GuiCommands => _gui.Commands;

    /// <summary>
    /// The lowest bottom edge (screen pixels) of the visible, usable buttons whose top lies above
    /// <paramref name="maxTop"/> and which overlap the columns <paramref name="x0"/> to <paramref name="x1"/>;
    /// 0 when there are none. An overlay placed below it leaves those buttons uncovered.
    /// </summary>
    public float LowestButtonBottom(float x0, float x1, float maxTop)
    {
        EnsureBuilt();
        float lowest = 0;
        foreach (var g in _drawList)
        {
            if (g.GroupAlpha <= 0f || FindSelectable(g) is not Button { IsInteractable: true }) continue;
            if (g.Rect?.GetScreenRect() is not { } r || r.Y >= maxTop || r.XMax <= x0 || r.X >= x1) continue;
            lowest = MathF.Max(lowest, r.YMax);
        }
        return lowest;
    }

    /// <summary>
    /// The visible, interactable button whose label is exactly <paramref name="label"/>, the topmost if
    /// there are several; null if none. Visible means active and enabled under an enabled canvas, not
    /// faded out by a canvas group, and at least partly on the screen.
    /// </summary>
    public Button? FindButtonByLabel(string label)
    {
        EnsureBuilt();
        var screen = new Rect(0, 0, Host.Input.ScreenSize.X, Host.Input.ScreenSize.Y);
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var g = _drawList[i];
            if (g.GroupAlpha <= 0f) continue;
            var b = FindSelectable(g) as Button;
            if (b is null || !b.IsInteractable || b.Label != label) continue;
            var r = g.Rect?.GetScreenRect();
            if (r is not { } rect || rect.XMax <= screen.X || rect.X >= screen.XMax || rect.YMax <= screen.Y || rect.Y >= screen.YMax) continue;
            return b;
        }
        return null;
    }

    /// <summary>Registers an immediate-mode GUI handler (a <see cref="GuiComponent"/> does this itself).</summary>
    public void AddGuiHandler(IGuiHandler handler)
    {
        if (!_guiHandlers.Contains(handler)) _guiHandlers.Add(handler);
    }

    public void RemoveGuiHandler(IGuiHandler handler) => _guiHandlers.Remove(handler);

    /// <summary>
    /// Registers an overlay: drawn after every other immediate-mode handler, in every scene, and the
    /// owner of a press that begins on it (nothing under it hears that press).
    /// </summary>
    public void AddOverlay(IGuiOverlay overlay)
    {
        if (!_overlays.Contains(overlay)) _overlays.Add(overlay);
    }

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.EnableIndex = ++_nextCanvasIndex;
        _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    internal void AddSelectable(Selectable s)
    {
        if (!_selectables.Contains(s)) _selectables.Add(s);
    }

    internal void RemoveSelectable(Selectable s)
    {
        _selectables.Remove(s);
        if (_hovered == s) _hovered = null;
        if (_pressed == s) _pressed = null;
    }

    private void EnsureBuilt()
    {
        var phase = Host.Phase;
        long frame = Host.Time.FrameCount;
        // Between frames (tests, scripts) every read lays out afresh.
        if (_builtFrame == frame && _builtPhase == phase && phase != FramePhase.Idle) return;
        _builtFrame = frame;
        _builtPhase = phase;
        Build();
    }

    /// <summary>Lays out every canvas and fills the draw list; no allocation once the lists have grown.</summary>
    private void Build()
    {
        _drawList.Clear();
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            // Insertion keeps equal sort orders in the order they were enabled.
            int at = _sorted.Count;
            while (at > 0 && (_sorted[at - 1].SortOrder > c.SortOrder ||
                              (_sorted[at - 1].SortOrder == c.SortOrder && _sorted[at - 1].EnableIndex > c.EnableIndex))) at--;
            _sorted.Insert(at, c);
        }
        var screen = Host.Input.ScreenSize;
        for (int i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            float scale = c.GetScale(screen);
            var root = new Rect(0, 0, screen.X / scale, screen.Y / scale);
            Visit(c.SceneObject, c, root, Matrix3x2.Identity, scale, screen.Y, 1f, true, true, isRoot: true);
        }
    }

    private void Visit(SceneObject o, Canvas canvas, Rect parentRect, Matrix3x2 parentWorld, float scale, float screenH,
        float alpha, bool blocks, bool interactable, bool isRoot)
    {
        if (!o.ActiveInHierarchy || !o.IsAlive) return;
        var rect = parentRect;
        var world = parentWorld;
        var ui = o.GetComponent<UIRect>();
        if (!isRoot && ui is not null)
        {
            ui.Layout(parentRect, out rect, out var local);
            world = local * parentWorld;
        }
        if (ui is not null)
        {
            ui.FrameRect = rect;
            ui.FrameWorld = world;
            ui.FrameScale = scale;
            ui.FrameScreenHeight = screenH;
        }
        var group = o.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled)
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
            interactable &= group.Interactable;
        }
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled)
            {
                g.GroupAlpha = alpha;
                g.FrameBlocksRaycasts = blocks;
                g.FrameInteractable = interactable;
                g.FrameCanvas = canvas;
                _drawList.Add(g);
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            // A canvas further down is a root of its own.
            if (child.GetComponent<Canvas>() is not null) continue;
            Visit(child, canvas, rect, world, scale, screenH, alpha, blocks, interactable, isRoot: false);
        }
    }

    /// <summary>The nearest enabled button or slider on the graphic's object or above it, within its canvas.</summary>
    private static Selectable? FindSelectable(Graphic g)
    {
        for (var t = g.Transform; t is not null; t = t.Parent)
        {
            var s = t.SceneObject.GetComponent<Selectable>();
            if (s is not null && s.IsActiveAndEnabled) return s;
            if (t.SceneObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    protected internal override void BeforeFrame()
    {
        var input = Host.Input;
        var p = input.PointerPosition;
        if (input.RawPointerDown)
            for (int i = 0; i < _overlays.Count; i++)
                if (_overlays[i].Covers(p)) input.PointerCaptured = true;
        EnsureBuilt();

        Graphic? hit = null;
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var g = _drawList[i];
            if (!g.RaycastTarget || !g.FrameBlocksRaycasts) continue;
            var r = g.Rect;
            if (r is not null && r.FrameContains(p))
            {
                hit = g;
                break;
            }
        }
        GraphicUnderPointer = hit;
        bool overGui = false;
        var controls = _gui.ControlRects;
        for (int i = 0; i < controls.Count && !overGui; i++) overGui = controls[i].Contains(p);
        for (int i = 0; i < _overlays.Count && !overGui; i++) overGui = _overlays[i].Covers(p);
        PointerOverUI = hit is not null || overGui;

        var target = hit is null ? null : FindSelectable(hit);
        if (target is not null && !target.IsInteractable) target = null;
        _hovered = target;

        if (input.PointerDown)
        {
            _pressed = target;
            _pressed?.PointerDown(p);
        }
        else if (input.PointerHeld && _pressed is not null)
        {
            _pressed.PointerDrag(p);
        }
        if (input.PointerUp && _pressed is not null)
        {
            var was = _pressed;
            _pressed = null;
            if (was.IsAlive) was.PointerUp(over: target == was);
        }
        else if (!input.PointerHeld && !input.PointerUp)
        {
            _pressed = null;
        }

        for (int i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            var state = !s.IsInteractable ? SelectionState.Disabled
                : s == _pressed && (s == target || s is Slider) ? SelectionState.Pressed
                : s == _hovered ? SelectionState.Highlighted
                : SelectionState.Normal;
            s.SetState(state);
        }
    }

    protected internal override void Gui()
    {
        _gui.Begin(Host.Input);
        _callGui ??= c => ((IGuiHandler)c).OnGui(_gui);
        _gui.Shield = ShieldRect();
        for (int i = 0; i < _guiHandlers.Count; i++)
        {
            var h = _guiHandlers[i];
            if (h is Component c)
            {
                if (!c.IsActiveAndEnabled) continue;
                Host.Invoke(c, _callGui);
            }
            else h.OnGui(_gui);
        }
        _gui.Shield = null;
        for (int i = 0; i < _overlays.Count; i++)
        {
            _gui.Skin = _gui.DefaultSkin;
            _gui.Enabled = true;
            try
            {
                _overlays[i].OnGui(_gui);
            }
            catch (Exception ex)
            {
                Host.ReportException(ex, null);
            }
        }
        _gui.End();
    }

    // The union of the overlays' areas, which the scene's own controls must not answer under.
    private Rect? ShieldRect()
    {
        Rect? r = null;
        for (int i = 0; i < _overlays.Count; i++)
        {
            if (_overlays[i].Area is not { } a) continue;
            r = r is { } u ? Rect.FromMinMax(System.Numerics.Vector2.Min(new(u.X, u.Y), new(a.X, a.Y)), System.Numerics.Vector2.Max(new(u.XMax, u.YMax), new(a.XMax, a.YMax))) : a;
        }
        return r;
    }

    protected internal override void SceneUnloaded()
    {
        _hovered = null;
        _pressed = null;
    }
}
