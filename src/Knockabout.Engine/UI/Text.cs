using Knockabout.Engine.Mathematics;

namespace Knockabout.Engine.UI;

/// <summary>
/// A text label drawn in its rectangle. The font itself is the renderer's. Unlike images it does not
/// catch the pointer unless <see cref="Graphic.RaycastTarget"/> is set, so labels over the scene do not
/// swallow throws; a button's label still clicks its button, which its image catches.
/// </summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    private string _value = "";
    private char[]? _chars;
    private int _length;
    // The buffer holds the text shown; _value is made from it only when someone reads it.
    private bool _fromChars, _valueStale;

    /// <summary>The text shown.</summary>
    public string Value
    {
        get
        {
            if (_valueStale)
            {
                _value = new string(_chars!, 0, _length);
                _valueStale = false;
            }
            return _value;
        }
        set
        {
            _value = value;
            _fromChars = _valueStale = false;
            Version++;
        }
    }

    /// <summary>The text shown, as characters: what the renderer draws, without making a string.</summary>
    public ReadOnlySpan<char> Chars => _fromChars ? _chars.AsSpan(0, _length) : _value.AsSpan();

    /// <summary>Counts the changes of the text, so a component can tell whether the text is still the one it set.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Shows a whole number followed by <paramref name="suffix"/> ("150$") from a buffer the label keeps, so
    /// a number that changes often (the money on every paying hit) makes no new string.
    /// </summary>
    public void SetNumber(int number, string suffix) => SetNumber("", number, suffix);

    /// <summary>As <see cref="SetNumber(int, string)"/>, with <paramref name="prefix"/> before the number ("+150$").</summary>
    public void SetNumber(string prefix, int number, string suffix)
    {
        int need = prefix.Length + 11 + suffix.Length;
        if (_chars is null || _chars.Length < need) _chars = new char[need];
        prefix.AsSpan().CopyTo(_chars);
        number.TryFormat(_chars.AsSpan(prefix.Length), out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        n += prefix.Length;
        suffix.AsSpan().CopyTo(_chars.AsSpan(n));
        _length = n + suffix.Length;
        _fromChars = _valueStale = true;
        Version++;
    }

    /// <summary>Height of a line, in canvas units.</summary>
    public int FontSize { get; set; } = 24;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>The font size in screen pixels as laid out by the latest UI pass.</summary>
    public float ScreenFontSize => FontSize * (Rect?.PixelsPerUnit ?? 1f);

    public bool Bold { get; set; }

    /// <summary>Draws an outline of <see cref="OutlineColor"/> around the letters.</summary>
    public bool Outline { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    public override string ToString() => $"{base.ToString()} \"{Value}\"";
}
