using System.Diagnostics;

namespace Knockabout.Desktop.Backend;

/// <summary>
/// A frame's time pass by pass (<c>--profile</c>). Every mark first waits for the GPU to finish what it
/// was given, so a pass's figure is its own drawing and not the driver's queue; that makes the frame
/// slower than usual, and the sum of the passes is the profiled frame, not the plain one.
/// </summary>
public sealed class RenderProfile
{
    private readonly Stopwatch _clock = new();
    private readonly List<string> _names = new();
    private readonly Dictionary<string, List<double>> _frames = new();
    private readonly Dictionary<string, double> _current = new();
    private int _frameCount;
    private bool _open;

    /// <summary>Frames at the start left out (uploads, the first scene's set-up).</summary>
    public int SkipFrames { get; init; } = 30;

    /// <summary>Starts a frame: waits for the previous one to leave the GPU.</summary>
    public void BeginFrame()
    {
        GlNative.Finish();
        _current.Clear();
        _open = true;
        _clock.Restart();
    }

    /// <summary>Ends the pass running since the last mark under <paramref name="pass"/>.</summary>
    public void Mark(string pass)
    {
        if (!_open) return;
        GlNative.Finish();
        double ms = _clock.Elapsed.TotalMilliseconds;
        _current[pass] = _current.GetValueOrDefault(pass) + ms;
        _clock.Restart();
    }

    /// <summary>Ends a frame: its passes are added to the figures (a pass it did not run counts 0).</summary>
    public void EndFrame()
    {
        if (!_open) return;
        _open = false;
        _frameCount++;
        if (_frameCount <= SkipFrames) return;
        foreach (var name in _current.Keys)
        {
            if (_frames.ContainsKey(name)) continue;
            _names.Add(name);
            // A pass first seen now ran in none of the frames before.
            _frames[name] = new List<double>(new double[_frameCount - SkipFrames - 1]);
        }
        foreach (var name in _names) _frames[name].Add(_current.GetValueOrDefault(name));
    }

    /// <summary>Frames counted in the figures.</summary>
    public int Frames => Math.Max(0, _frameCount - SkipFrames);

    /// <summary>One line per pass (median, mean and worst milliseconds), then the total.</summary>
    public IEnumerable<string> Report()
    {
        if (Frames == 0) yield break;
        yield return $"Profile over {Frames} frames (GPU finished after each pass), ms: median / mean / worst";
        var totals = new double[Frames];
        foreach (var name in _names)
        {
            var v = _frames[name];
            for (int i = 0; i < v.Count; i++) totals[i] += v[i];
            yield return $"  {name,-28} {Median(v),7:0.00} {v.Average(),7:0.00} {v.Max(),7:0.00}";
        }
        yield return $"  {"whole frame",-28} {Median(totals),7:0.00} {totals.Average(),7:0.00} {totals.Max(),7:0.00}";
    }

    private static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
