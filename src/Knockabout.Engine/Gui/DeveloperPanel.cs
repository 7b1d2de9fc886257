using System.ComponentModel;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Knockabout.Engine.Input;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Gui;

/// <summary>
/// The testers' panel of developer options, over every scene and in every build. It shows one option
/// set (<see cref="OptionSet"/>): each public integer property with a getter and a setter as an
/// editable value, each public parameterless void method as a button, grouped by the members'
/// <see cref="CategoryAttribute"/> (in the order the categories first appear), with the members' own
/// names. <see cref="ToggleKey"/> opens and closes it, a key nobody presses while playing. A value is
/// edited with its − and + buttons, or by clicking it, typing digits and pressing Enter (Escape
/// leaves it as it was). A press that begins on the panel belongs to it: the scene under it hears
/// nothing of that press.
/// </summary>
public sealed class DeveloperPanel : EngineSystem, IGuiOverlay
{
    /// <summary>Opens and closes the panel.</summary>
    public const Key ToggleKey = Key.F9;

    public const string Title = "DEVELOPER OPTIONS (F9)";

    private const float Width = 300, Row = 24, Pad = 8, MaxDigits = 7;

    // Nearly opaque: whatever the scene draws beneath must not show through the labels.
    private readonly GuiSkin _skin = new() { FontSize = 17, BoxColor = new Color(0.07f, 0.08f, 0.11f, 0.95f) };
    private readonly List<DeveloperOption> _options = new();
    private readonly List<string> _categories = new();
    private object? _optionSet;
    private Rect _area;
    private DeveloperOption? _editing;
    private string _editText = "";
    private string _editShown = "_";

    /// <summary>The object whose options are shown; null shows nothing.</summary>
    public object? OptionSet
    {
        get => _optionSet;
        set
        {
            if (ReferenceEquals(_optionSet, value)) return;
            _optionSet = value;
            _editing = null;
            Collect(value);
        }
    }

    public bool IsOpen { get; set; }

    /// <summary>The entries of the option set, grouped by category (categories in order of first appearance, properties before operations in each).</summary>
    public IReadOnlyList<DeveloperOption> Options => _options;

    /// <summary>The categories in the order the panel lists them.</summary>
    public IReadOnlyList<string> Categories => _categories;

    /// <summary>The entry being typed into, if any.</summary>
    public DeveloperOption? Editing => _editing;

    public Rect? Area => IsOpen && _options.Count > 0 ? _area : null;

    /// <summary>The entry with this name, or null.</summary>
    public DeveloperOption? Find(string name)
    {
        foreach (var o in _options)
            if (o.Name == name) return o;
        return null;
    }

    protected internal override void OnAttached() => Host.GetSystem<UISystem>().AddOverlay(this);

    protected internal override void BeforeFrame()
    {
        var input = Host.Input;
        if (input.GetKeyDown(ToggleKey))
        {
            IsOpen = !IsOpen;
            _editing = null;
        }
        if (!IsOpen || _editing is null) return;
        for (int d = 0; d <= 9; d++)
            if (input.GetKeyDown(Key.Alpha0 + d) && _editText.Length < MaxDigits) SetEditText(_editText + (char)('0' + d));
        if (input.GetKeyDown(Key.Backspace) && _editText.Length > 0) SetEditText(_editText[..^1]);
        if (input.GetKeyDown(Key.Enter)) CommitEdit();
        else if (input.GetKeyDown(Key.Escape)) _editing = null;
    }

    /// <summary>Starts typing a new value for an integer entry (what a click on its value does).</summary>
    public void BeginEdit(DeveloperOption option)
    {
        if (!option.IsInteger) return;
        if (_editing is not null && _editing != option) CommitEdit();
        _editing = option;
        SetEditText("");
    }

    /// <summary>Stores the typed value (an empty entry keeps the old value).</summary>
    public void CommitEdit()
    {
        var o = _editing;
        _editing = null;
        if (o is null || _editText.Length == 0) return;
        if (int.TryParse(_editText, NumberStyles.None, CultureInfo.InvariantCulture, out int v)) Run(o, () => o.Value = v);
    }

    public void OnGui(GuiContext gui)
    {
        if (!IsOpen || _options.Count == 0) return;
        var screen = Host.Input.ScreenSize;
        float x = screen.X - Width - 10, y = 10;
        // Below the buttons along the top (MAPS, MENU, BACK), so they stay in sight and in reach while it is open.
        if (Host.TryGetSystem<UISystem>() is { } ui) y = MathF.Max(y, ui.LowestButtonBottom(x, screen.X, screen.Y * 0.25f) + 8);
        float height = Row + 6 + _categories.Count * Row + _options.Count * Row + Pad;
        _area = new Rect(x, y, Width, height);
        gui.Skin = _skin;
        gui.Box(_area, Title);
        float cy = y + Row + 6;
        for (int c = 0; c < _categories.Count; c++)
        {
            var category = _categories[c];
            gui.Label(new Rect(x + Pad, cy, Width - 2 * Pad, Row - 2), category);
            cy += Row;
            for (int i = 0; i < _options.Count; i++)
            {
                var o = _options[i];
                if (!ReferenceEquals(o.Category, category)) continue;
                if (o.IsInteger) DrawInteger(gui, o, x, cy);
                else if (gui.Button(new Rect(x + Pad + 12, cy, Width - 2 * Pad - 12, Row - 3), o.Name)) Run(o, o.Invoke);
                cy += Row;
            }
        }
    }

    private void DrawInteger(GuiContext gui, DeveloperOption o, float x, float y)
    {
        float h = Row - 3;
        gui.Label(new Rect(x + Pad + 12, y, 110, h), o.Name);
        float bx = x + Width - Pad - 28 - 96 - 28 - 8;
        if (gui.Button(new Rect(bx, y, 28, h), "-")) Run(o, () => o.Value = o.Value == int.MinValue ? o.Value : o.Value - 1);
        bool editing = _editing == o;
        if (gui.Button(new Rect(bx + 32, y, 96, h), editing ? _editShown : o.ValueText()))
        {
            if (editing) CommitEdit();
            else BeginEdit(o);
        }
        if (gui.Button(new Rect(bx + 32 + 100, y, 28, h), "+")) Run(o, () => o.Value = o.Value == int.MaxValue ? o.Value : o.Value + 1);
    }

    private void SetEditText(string text)
    {
        _editText = text;
        _editShown = text + "_";
    }

    // An option that throws must not take the frame down with it.
    private void Run(DeveloperOption o, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Host.Log.Error($"Developer option {o.Name} failed: {ex.Message}");
        }
    }

    private void Collect(object? set)
    {
        _options.Clear();
        _categories.Clear();
        if (set is null) return;
        var type = set.GetType();
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        var found = new List<(MemberInfo Member, string Category)>();
        foreach (var p in type.GetProperties(flags).OrderBy(static p => p.MetadataToken))
        {
            if (p.PropertyType != typeof(int) || p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true }) continue;
            if (p.GetIndexParameters().Length > 0) continue;
            found.Add((p, CategoryOf(p)));
        }
        foreach (var m in type.GetMethods(flags).OrderBy(static m => m.MetadataToken))
        {
            if (m.IsSpecialName || m.ReturnType != typeof(void) || m.GetParameters().Length > 0 || m.IsGenericMethodDefinition) continue;
            found.Add((m, CategoryOf(m)));
        }
        foreach (var (_, category) in found)
            if (!_categories.Contains(category)) _categories.Add(category);
        // Keep one string instance per category, so drawing compares references.
        for (int c = 0; c < _categories.Count; c++)
        {
            var category = _categories[c];
            foreach (var (member, cat) in found)
            {
                if (cat != category) continue;
                if (member is PropertyInfo p)
                    _options.Add(new DeveloperOption(p.Name, category, p.GetMethod!.CreateDelegate<Func<int>>(set), p.SetMethod!.CreateDelegate<Action<int>>(set)));
            }
            foreach (var (member, cat) in found)
            {
                if (cat != category) continue;
                if (member is MethodInfo m) _options.Add(new DeveloperOption(m.Name, category, m.CreateDelegate<Action>(set)));
            }
        }
    }

    private static string CategoryOf(MemberInfo m) => m.GetCustomAttribute<CategoryAttribute>()?.Category ?? CategoryAttribute.Default.Category;
}
