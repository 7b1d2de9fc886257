using System.Diagnostics;

namespace Knockabout.Desktop.Backend;

/// <summary>
/// For measuring the opaque pass (<c>KNOCKABOUT_OPAQUE_TRIAL=&lt;way&gt;</c>): every other frame draws it the
/// other way, and both ways' time is kept apart, split into the submitting of the draws (the driver's own
/// thread) and the wait for their pixels. Frames side by side see the same load, so the two figures
/// compare on a busy machine. The ways, joined by commas: <c>whole</c> (every batch with the whole
/// per-corner lit shader, no variants), <c>split</c> (instanced groups as one draw a copy),
/// <c>statesort</c> (ordered by texture instead of nearest first), <c>skip=MatA+MatB</c> (those
/// materials left out). The log gives both ways' medians every 200 frames.
/// </summary>
internal sealed class OpaqueTrial
{
    private readonly Stopwatch _clock = new();
    private readonly List<double>[] _submit = [new(), new()];
    private readonly List<double>[] _wait = [new(), new()];
    private double _submitted;
    private long _frames;

    // The way's options, "name" or "name=value", read once: the measured frames split no strings.
    private readonly string[] _options;

    private OpaqueTrial(string way)
    {
        Way = way;
        _options = way.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Skip = Value(_options, "skip")?.Split('+') ?? [];
    }

    public string Way { get; }

    /// <summary>This frame draws the other way.</summary>
    public bool Other { get; private set; }

    public static OpaqueTrial? FromEnvironment() =>
        Environment.GetEnvironmentVariable("KNOCKABOUT_OPAQUE_TRIAL") is { Length: > 0 } way ? new OpaqueTrial(way) : null;

    /// <summary>Whether a way's option is on this frame: "name" in a way "name,other=…".</summary>
    public bool Has(string option)
    {
        if (!Other) return false;
        foreach (var p in _options)
            if (p == option || p.Length > option.Length && p[option.Length] == '=' && p.StartsWith(option, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The materials the way leaves out (<c>skip=MatA+MatB</c>) on the frames it draws; empty on the others.</summary>
    public string[] SkippedThisFrame => Other ? Skip : [];

    private string[] Skip { get; }

    private static string? Value(string[] options, string option)
    {
        foreach (var p in options)
            if (p.Length > option.Length && p[option.Length] == '=' && p.StartsWith(option, StringComparison.Ordinal)) return p[(option.Length + 1)..];
        return null;
    }

    /// <summary>Picks this frame's way; call before anything the way changes is gathered.</summary>
    public void Next()
    {
        _frames++;
        Other = (_frames & 1) == 0;
    }

    public void Begin()
    {
        GlNative.Finish();
        _clock.Restart();
    }

    public void Submitted() => _submitted = _clock.Elapsed.TotalMilliseconds;

    public void End()
    {
        GlNative.Finish();
        if (_frames <= 60) return;
        int k = Other ? 1 : 0;
        _submit[k].Add(_submitted);
        _wait[k].Add(_clock.Elapsed.TotalMilliseconds - _submitted);
    }

    public string? Report()
    {
        if (_frames % 200 != 0 || _submit[1].Count == 0) return null;
        return $"Opaque trial '{Way}': usual submit {Median(_submit[0]):0.00} + wait {Median(_wait[0]):0.00} = {MedianSum(0):0.00} ms; " +
               $"other submit {Median(_submit[1]):0.00} + wait {Median(_wait[1]):0.00} = {MedianSum(1):0.00} ms; ratio {MedianSum(1) / MedianSum(0):0.000} over {_submit[1].Count} frames each";
    }

    private double MedianSum(int k)
    {
        var s = new double[_submit[k].Count];
        for (int i = 0; i < s.Length; i++) s[i] = _submit[k][i] + _wait[k][i];
        return Median(s);
    }

    private static double Median(IReadOnlyList<double> v)
    {
        var a = v.ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }
}
