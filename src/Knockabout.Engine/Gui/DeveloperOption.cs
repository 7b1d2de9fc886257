using System.Globalization;

namespace Knockabout.Engine.Gui;

/// <summary>
/// One entry of the developer panel: an integer property of the option set (shown as an editable value)
/// or an operation (shown as a button). Made once when the option set is shown; reads and calls go
/// straight to the option set through delegates.
/// </summary>
public sealed class DeveloperOption
{
    private readonly Func<int>? _get;
    private readonly Action<int>? _set;
    private readonly Action? _invoke;
    private int _shownValue;
    private string _shownText = "";

    internal DeveloperOption(string name, string category, Func<int> get, Action<int> set)
    {
        Name = name;
        Category = category;
        _get = get;
        _set = set;
    }

    internal DeveloperOption(string name, string category, Action invoke)
    {
        Name = name;
        Category = category;
        _invoke = invoke;
    }

    /// <summary>The member's own name.</summary>
    public string Name { get; }

    public string Category { get; }

    /// <summary>An integer property (else an operation).</summary>
    public bool IsInteger => _get is not null;

    /// <summary>The property's value now (0 for an operation).</summary>
    public int Value
    {
        get => _get?.Invoke() ?? 0;
        set => _set?.Invoke(value);
    }

    /// <summary>Runs the operation (nothing for a property).</summary>
    public void Invoke() => _invoke?.Invoke();

    /// <summary>The value as text, remade only when the value has changed.</summary>
    internal string ValueText()
    {
        int v = Value;
        if (_shownText.Length == 0 || v != _shownValue)
        {
            _shownValue = v;
            _shownText = v.ToString(CultureInfo.InvariantCulture);
        }
        return _shownText;
    }

    public override string ToString() => $"{Category}/{Name}";
}
