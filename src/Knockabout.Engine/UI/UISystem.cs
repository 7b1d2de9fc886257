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
    private readonly List<Selectable> _focusable = new();
    private Vector2 _lastPointer = new(float.NaN);

    /// <summary>
    /// The control the keyboard and the controller work: Tab, the arrows (where the game leaves them to
    /// it) and the D-pad move it through the visible controls in reading order, Enter or the south button
    /// presses it, and on a slider left and right change the value. The controller's stick moving the
    /// pointer onto a control focuses it too, so a pointer snapped to a button is ready for the south
    /// button; the mouse does not (Enter after a click still means what the window makes it mean).
    /// </summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The focus should be drawn: there is one and the keyboard or the controller was used last.</summary>
    public bool ShowFocus => Focused is not null && Host.Input.LastDevice != Input.InputDevice.Pointer;

    /// <summary>The focused control took this frame's confirm press: no one else should act on it.</summary>
    public bool FocusTookConfirm { get; private set; }

    /// <summary>Puts the focus on a control (null clears it); one that cannot be seen or used is refused.</summary>
    public bool Focus(Selectable? control)
    {
        if (control is not null)
        {
            EnsureBuilt();
            CollectFocusable();
            if (!_focusable.Contains(control)) return false;
        }
        Focused = control;
        return true;
    }

    /// <summary>The centre of the visible, usable button nearest a point (within a third of the screen's height), or null.</summary>
    public Vector2? NearestButtonCenter(Vector2 point)
    {
        EnsureBuilt();
        CollectFocusable();
        float best = Host.Input.ScreenSize.Y / 3f;
        best *= best;
        Vector2? at = null;
        foreach (var s in _focusable)
        {
            if (s is not Button || s.SceneObject.GetComponent<UIRect>()?.GetScreenRect() is not { } r) continue;
            float d = Vector2.DistanceSquared(r.Center, point);
            if (d < best)
            {
                best = d;
                at = r.Center;
            }
        }
        return at;
    }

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

    /// <summary>The immediate-mode GUI's context (its keyboard focus is read here).</summary>
    internal GuiContext ImmediateGui => _gui;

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
        if (Focused == s) Focused = null;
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

    // A controller's pointer let go in a menu lands on the nearest button.
    protected internal override void OnAttached() => Host.PadPointer.Snap = NearestButtonCenter;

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

        // An open overlay (the developer panel) has the keyboard: its own controls take the focus keys.
        bool overlayOpen = false;
        for (int i = 0; i < _overlays.Count && !overlayOpen; i++) overlayOpen = _overlays[i].Area is not null;
        if (overlayOpen) FocusTookConfirm = false;
        else MoveFocus(input, target);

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

    // The visible controls one can use, in reading order (rows top to bottom, then left to right).
    private void CollectFocusable()
    {
        _focusable.Clear();
        var screen = Host.Input.ScreenSize;
        for (int i = 0; i < _drawList.Count; i++)
        {
            var g = _drawList[i];
            if (g.GroupAlpha <= 0.5f || !g.FrameBlocksRaycasts) continue;
            if (FindSelectable(g) is not { } s || !s.IsInteractable || _focusable.Contains(s)) continue;
            if (!ReferenceEquals(s.SceneObject, g.SceneObject)) continue;
            var r = g.Rect?.GetScreenRect();
            if (r is not { } rect || rect.Width <= 0 || rect.XMax <= 0 || rect.X >= screen.X || rect.YMax <= 0 || rect.Y >= screen.Y) continue;
            // Something drawn over its centre (a window over another, a reveal) hides it.
            if (Covered(g, rect.Center)) continue;
            _focusable.Add(s);
        }
        _focusable.Sort(static (a, b) =>
        {
            var ra = a.SceneObject.GetComponent<UIRect>()!.GetScreenRect();
            var rb = b.SceneObject.GetComponent<UIRect>()!.GetScreenRect();
            // A row is what overlaps in height; within it, left to right.
            if (ra.YMax <= rb.Y + 4) return -1;
            if (rb.YMax <= ra.Y + 4) return 1;
            return ra.Center.X.CompareTo(rb.Center.X);
        });
    }

    private bool WhollyOnScreen(Selectable s)
    {
        var r = s.SceneObject.GetComponent<UIRect>()!.GetScreenRect();
        var screen = Host.Input.ScreenSize;
        return r.X >= 0 && r.Y >= 0 && r.XMax <= screen.X && r.YMax <= screen.Y;
    }

    private bool Covered(Graphic g, Vector2 point)
    {
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var top = _drawList[i];
            if (ReferenceEquals(top, g)) return false;
            if (!top.RaycastTarget || !top.FrameBlocksRaycasts || top.Rect is not { } r || !r.FrameContains(point)) continue;
            // Its own label, or anything else of its own, does not hide it.
            if (FindSelectable(top) is { } owner && FindSelectable(g) == owner) continue;
            return true;
        }
        return false;
    }

    private void MoveFocus(Input.InputState input, Selectable? underPointer)
    {
        FocusTookConfirm = false;
        var p = input.PointerPosition;
        bool pointerMoved = p != _lastPointer && !float.IsNaN(_lastPointer.X);
        // Only the stick's moves (and its snap as it is let go) carry the focus along.
        bool stickMoved = pointerMoved && (input.GetKey(Input.Key.PadStick) || input.GetKeyUp(Input.Key.PadStick));
        _lastPointer = p;
        bool next = Input.InputActions.Pressed(input, Input.GameAction.FocusNext);
        bool previous = Input.InputActions.Pressed(input, Input.GameAction.FocusPrevious);
        bool confirm = Input.InputActions.Pressed(input, Input.GameAction.Confirm);
        // Nothing to do in most frames: no list is made.
        if (!next && !previous && !confirm && !pointerMoved && Focused is null) return;
        CollectFocusable();
        if (Focused is not null && !_focusable.Contains(Focused)) Focused = null;
        if (pointerMoved)
        {
            if (stickMoved && underPointer is not null && _focusable.Contains(underPointer)) Focused = underPointer;
            // Aiming, the pointer leaves the buttons for the street: the south button throws again.
            else if (input.ArrowsAim) Focused = null;
        }
        if (Focused is Slider slider && (previous || next))
        {
            // Left and right (arrow or D-pad) move the slider; up, down and Tab leave it.
            int step = input.GetKeyDown(Input.Key.Left) || input.GetKeyDown(Input.Key.PadLeft) ? -1
                : input.GetKeyDown(Input.Key.Right) || input.GetKeyDown(Input.Key.PadRight) ? 1 : 0;
            if (step != 0)
            {
                slider.Value += step * (slider.MaxValue - slider.MinValue) / 10f;
                return;
            }
        }
        if (_focusable.Count > 0 && (next || previous))
        {
            int at = Focused is null ? -1 : _focusable.IndexOf(Focused);
            at = at < 0 ? (next ? 0 : _focusable.Count - 1) : (at + (next ? 1 : -1) + _focusable.Count) % _focusable.Count;
            Focused = _focusable[at];
        }
        // Enter with nothing marked presses a window's one button (OK, CONTINUE): the key a player
        // reaches for without first stepping to it. The controller's south button is left alone here,
        // where it may be the throw.
        // A button still sliding in or out (partly off the screen) is not taken for the window's own.
        if (confirm && Focused is null && _focusable.Count == 1 && _focusable[0] is Button only && input.GetKeyDown(Input.Key.Enter)
            && WhollyOnScreen(only))
        {
            FocusTookConfirm = true;
            only.Click();
        }
        else if (confirm && Focused is Button button && button.IsInteractable)
        {
            FocusTookConfirm = true;
            button.Click();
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
        _gui.BeginKeyboard();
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
        _gui.EndKeyboard();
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
        Focused = null;
        _hovered = null;
        _pressed = null;
    }
}
