using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Boss;

namespace Knockabout.Game.UI;

/// <summary>
/// The money of each paying hit, "+N$", rising from where the hit struck and fading. The labels are made
/// with the level and taken in turn (the oldest again when all are up), so a hit allocates nothing. A hit
/// harder than every one before it in the play gets the accent: a larger, brighter label and a short
/// flash of the screen.
/// </summary>
public sealed class HitPopups : Knockabout.Engine.Scene.Component
{
    /// <summary>The labels, made inactive by the content, in a rectangle over the whole screen.</summary>
    public List<Text> labels = new();

    /// <summary>The rectangle over the whole screen that holds the labels, anchored at its lower left.</summary>
    public UIRect? area;

    /// <summary>The full-screen picture that flashes on the heaviest hit (none: no flash).</summary>
    public Image? flash;

    public float lifeSeconds = 1.1f;
    /// <summary>Canvas units a label rises over its life.</summary>
    public float rise = 90f;
    public int fontSize = 34;
    public int accentFontSize = 58;
    public Color color = new(1f, 0.86f, 0.2f);
    public Color accentColor = new(1f, 0.96f, 0.45f);

    /// <summary>Canvas units a label starts above the ones still rising, so hits in a row do not print over each other.</summary>
    public float stackStep = 30f;
    public float flashAlpha = 0.28f;
    public float flashSeconds = 0.18f;

    /// <summary>Hits this close after the last label add to it: one throw's knocks on several parts read as one sum.</summary>
    public float mergeSeconds = 0.2f;

    /// <summary>An accent needs a hit this much harder than the heaviest before it, so a run of near-equal knocks does not flash each time.</summary>
    public float accentMargin = 1.1f;

    /// <summary>The strongest hit of this play so far (squared speed); a new play starts from none.</summary>
    public float Heaviest { get; private set; }

    /// <summary>How many accents this play has had (tests and the log read it).</summary>
    public int Accents { get; private set; }

    private Vector3[] _at = [];
    private float[] _age = [];
    private bool[] _accent = [];
    private int[] _amount = [];
    private float[] _lift = [];
    private int _last = -1;
    private int _next;
    private int _paid;
    private float _flashLeft;
    private CashManager? _cash;
    private readonly Action<int, float, Vector3> _onPaid;

    public HitPopups() => _onPaid = Show;

    protected override void OnLevelStart()
    {
        _at = new Vector3[labels.Count];
        _age = new float[labels.Count];
        _accent = new bool[labels.Count];
        _amount = new int[labels.Count];
        _lift = new float[labels.Count];
        for (int i = 0; i < labels.Count; i++)
        {
            _age[i] = float.PositiveInfinity;
            labels[i].SceneObject.SetActive(false);
        }
        flash?.SceneObject.SetActive(false);
        _cash = Host.Objects.FindFirst<CashManager>(includeInactive: true);
        if (_cash is not null) _cash.HitPaid += _onPaid;
    }

    protected override void OnDestroyed()
    {
        if (_cash is not null) _cash.HitPaid -= _onPaid;
    }

    /// <summary>Puts up "+<paramref name="amount"/>$" at a world point; the accent if no hit of the play was harder.</summary>
    public void Show(int amount, float strength, Vector3 where)
    {
        if (labels.Count == 0) return;
        // The first paying hits set the mark; only a hit that clearly beats the earlier ones is the heaviest so far.
        bool accent = _paid > 1 && strength > Heaviest * accentMargin;
        _paid++;
        if (strength > Heaviest) Heaviest = strength;
        int i;
        if (_last >= 0 && _age[_last] < mergeSeconds)
        {
            // The same throw still landing: its sum grows where it started.
            i = _last;
            _amount[i] = Knockabout.Game.Core.Saturating.Add(_amount[i], amount);
            accent |= _accent[i];
        }
        else
        {
            i = _next;
            _next = (_next + 1) % labels.Count;
            // Above the labels of the last half second, which are still near where they started.
            int rising = 0;
            for (int k = 0; k < _age.Length; k++)
                if (k != i && _age[k] < 0.5f) rising++;
            _lift[i] = stackStep * Math.Min(rising, 3);
            _amount[i] = amount;
            _at[i] = where;
            _age[i] = 0f;
        }
        _last = i;
        var label = labels[i];
        label.SetNumber("+", _amount[i], "$");
        label.FontSize = accent ? accentFontSize : fontSize;
        label.Color = accent ? accentColor : color;
        label.SceneObject.SetActive(true);
        bool newAccent = accent && !_accent[i];
        _accent[i] = accent;
        Place(i);
        if (newAccent)
        {
            Accents++;
            if (flash is not null)
            {
                _flashLeft = flashSeconds;
                flash.SceneObject.SetActive(true);
                flash.Alpha = flashAlpha;
            }
        }
    }

    protected override void OnFrame()
    {
        float dt = Host.Time.Delta;
        for (int i = 0; i < labels.Count; i++)
        {
            if (float.IsPositiveInfinity(_age[i])) continue;
            _age[i] += dt;
            if (_age[i] >= lifeSeconds)
            {
                _age[i] = float.PositiveInfinity;
                labels[i].SceneObject.SetActive(false);
                continue;
            }
            Place(i);
        }
        if (flash is not null && _flashLeft > 0f)
        {
            _flashLeft -= dt;
            if (_flashLeft <= 0f) flash.SceneObject.SetActive(false);
            else flash.Alpha = flashAlpha * (_flashLeft / flashSeconds);
        }
    }

    // Over the hit's point on the screen, risen by its age; fading over the last part of its life. An
    // accent swells for an instant as it comes up.
    private void Place(int i)
    {
        var label = labels[i];
        var rect = label.Rect;
        var camera = Camera.Main(Host);
        if (rect is null || area is null || camera is null) return;
        var screen = Host.Input.ScreenSize;
        var p = camera.WorldToScreenPoint(_at[i], screen);
        if (p.Z <= 0f)
        {
            label.Alpha = 0f;
            return;
        }
        float ppu = MathF.Max(1e-3f, area.PixelsPerUnit);
        float k = _age[i] / lifeSeconds;
        // Eased out: quick off the hit, slowing as it fades.
        float up = _lift[i] + rise * (1f - (1f - k) * (1f - k));
        // The area may be sliding with its window: the label keeps to the screen point all the same.
        var origin = area.GetScreenRect();
        // The interface gone (a shop, the result): its popups wait unseen rather than cover the window.
        if (origin.Y >= screen.Y * 0.5f || origin.YMax <= screen.Y * 0.5f)
        {
            label.Alpha = 0f;
            return;
        }
        rect.AnchoredPosition = new Vector2((p.X - origin.X) / ppu, (origin.YMax - p.Y) / ppu + up);
        float hold = _accent[i] ? 0.75f : 0.6f;
        label.Alpha = k < hold ? 1f : 1f - (k - hold) / (1f - hold);
        float swell = _accent[i] && k < 0.25f ? 1f + 0.35f * MathF.Sin(k / 0.25f * MathF.PI) : 1f;
        rect.Scale = new Vector2(swell, swell);
    }
}
