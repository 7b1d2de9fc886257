using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Rendering;

/// <summary>The unit of a position along a <see cref="CameraPath"/>.</summary>
public enum PathPositionUnits
{
    /// <summary>Waypoint index: 0 at the first waypoint, 1 at the second, fractions between them.</summary>
    PathUnits,

    /// <summary>Metres along the curve from the first waypoint.</summary>
    Distance,

    /// <summary>0 at the start of the path, 1 at its end (once round, for a looped path).</summary>
    Normalized,
}

/// <summary>
/// A smooth path through waypoints (a Catmull-Rom curve that passes through every one), given in its
/// object's local space, so moving the object moves the path. A position along it can be given in
/// waypoint units, in metres or normalised; <see cref="StandardizeUnit"/> brings a position into range:
/// an open path clamps it to its two ends, a looped path wraps it round. Arc length is measured from a
/// table of samples per segment, rebuilt when the waypoints or the object's placement change.
/// </summary>
public sealed class CameraPath : Component
{
    private readonly List<Vector3> _waypoints = new();
    private bool _looped;
    private int _resolution = 20;

    // Cumulative distance at each sample; sample k sits at path units k / _resolution.
    private float[] _distances = [];
    private bool _dirty = true;
    private Matrix4x4 _tableMatrix;

    /// <summary>The waypoints, in the object's local space. Set them through <see cref="SetWaypoints"/>.</summary>
    public IReadOnlyList<Vector3> Waypoints => _waypoints;

    /// <summary>Whether the path runs back from the last waypoint to the first.</summary>
    public bool Looped
    {
        get => _looped;
        set { _looped = value; _dirty = true; }
    }

    /// <summary>Samples per segment for measuring arc length (at least 1).</summary>
    public int Resolution
    {
        get => _resolution;
        set { _resolution = Math.Max(1, value); _dirty = true; }
    }

    public void SetWaypoints(IEnumerable<Vector3> localPoints)
    {
        ArgumentNullException.ThrowIfNull(localPoints);
        _waypoints.Clear();
        _waypoints.AddRange(localPoints);
        _dirty = true;
    }

    /// <summary>Number of segments: one fewer than the waypoints on an open path, as many on a looped one.</summary>
    public int SegmentCount => _waypoints.Count < 2 ? 0 : _looped ? _waypoints.Count : _waypoints.Count - 1;

    /// <summary>Length of the whole path in metres.</summary>
    public float PathLength
    {
        get
        {
            EnsureTable();
            return _distances.Length == 0 ? 0 : _distances[^1];
        }
    }

    public float MaxUnit(PathPositionUnits units) => units switch
    {
        PathPositionUnits.PathUnits => SegmentCount,
        PathPositionUnits.Distance => PathLength,
        _ => SegmentCount == 0 ? 0 : 1,
    };

    /// <summary>
    /// Brings a position into the path's range in these units: clamped to the ends of an open path,
    /// wrapped round a looped one. A position that is not a number goes to the start.
    /// </summary>
    public float StandardizeUnit(float position, PathPositionUnits units)
    {
        float max = MaxUnit(units);
        if (!float.IsFinite(position))
        {
            if (float.IsNaN(position) || _looped) return 0;
            return position > 0 ? max : 0;
        }
        if (max <= 0) return 0;
        if (!_looped) return Math.Clamp(position, 0, max);
        float wrapped = position % max;
        if (wrapped < 0) wrapped += max;
        // A full lap lands on the start, not on an end that would read as a different place.
        return wrapped >= max ? 0 : wrapped;
    }

    /// <summary>Converts a position (brought into range first) to waypoint units.</summary>
    public float ToPathUnits(float position, PathPositionUnits units)
    {
        position = StandardizeUnit(position, units);
        return units switch
        {
            PathPositionUnits.PathUnits => position,
            PathPositionUnits.Normalized => position * SegmentCount,
            _ => DistanceToPathUnits(position),
        };
    }

    /// <summary>Converts a position in waypoint units (brought into range first) to these units.</summary>
    public float FromPathUnits(float pathUnits, PathPositionUnits units)
    {
        pathUnits = StandardizeUnit(pathUnits, PathPositionUnits.PathUnits);
        return units switch
        {
            PathPositionUnits.PathUnits => pathUnits,
            PathPositionUnits.Normalized => SegmentCount == 0 ? 0 : pathUnits / SegmentCount,
            _ => PathUnitsToDistance(pathUnits),
        };
    }

    /// <summary>The world position at a position along the path (brought into range first).</summary>
    public Vector3 EvaluatePosition(float position, PathPositionUnits units)
    {
        if (_waypoints.Count == 0) return Transform.Position;
        return Transform.TransformPoint(LocalPoint(ToPathUnits(position, units)));
    }

    private Vector3 LocalPoint(float pathUnits)
    {
        if (SegmentCount == 0) return _waypoints[0];
        int seg = Math.Min((int)pathUnits, SegmentCount - 1);
        float t = pathUnits - seg;
        Control(seg, out var p0, out var p1, out var p2, out var p3);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    private Vector3 LocalDerivative(int seg, float t)
    {
        Control(seg, out var p0, out var p1, out var p2, out var p3);
        return 0.5f * ((p2 - p0) + 2 * (2 * p0 - 5 * p1 + 4 * p2 - p3) * t + 3 * (3 * p1 - p0 - 3 * p2 + p3) * t * t);
    }

    // The four control points of a segment; an open path's ends are extended by reflection, so the
    // curve leaves its first waypoint heading for the second.
    private void Control(int seg, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        int n = _waypoints.Count;
        p1 = _waypoints[seg];
        p2 = _waypoints[(seg + 1) % n];
        if (_looped)
        {
            p0 = _waypoints[(seg - 1 + n) % n];
            p3 = _waypoints[(seg + 2) % n];
            return;
        }
        p0 = seg > 0 ? _waypoints[seg - 1] : 2 * p1 - p2;
        p3 = seg + 2 < n ? _waypoints[seg + 2] : 2 * p2 - p1;
    }

    private void EnsureTable()
    {
        var m = _waypoints.Count == 0 ? Matrix4x4.Identity : Transform.LocalToWorld;
        if (!_dirty && m == _tableMatrix) return;
        _tableMatrix = m;
        _dirty = false;
        int samples = SegmentCount * _resolution;
        if (SegmentCount == 0)
        {
            _distances = [];
            return;
        }
        if (_distances.Length != samples + 1) _distances = new float[samples + 1];
        var prev = Vector3.Transform(LocalPoint(0), m);
        _distances[0] = 0;
        for (int k = 1; k <= samples; k++)
        {
            var p = Vector3.Transform(LocalPoint(k / (float)_resolution), m);
            _distances[k] = _distances[k - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    private float DistanceToPathUnits(float distance)
    {
        EnsureTable();
        if (_distances.Length < 2) return 0;
        int i = Array.BinarySearch(_distances, distance);
        if (i >= 0)
        {
            // Equal distances (a repeated waypoint): the first sample that reaches it.
            while (i > 0 && _distances[i - 1] == distance) i--;
            return i / (float)_resolution;
        }
        int hi = ~i;
        if (hi <= 0) return 0;
        if (hi >= _distances.Length) return SegmentCount;
        float d0 = _distances[hi - 1], d1 = _distances[hi];
        float f = d1 > d0 ? (distance - d0) / (d1 - d0) : 0;
        return (hi - 1 + f) / _resolution;
    }

    private float PathUnitsToDistance(float pathUnits)
    {
        EnsureTable();
        if (_distances.Length < 2) return 0;
        float k = pathUnits * _resolution;
        int lo = Math.Min((int)k, _distances.Length - 2);
        return MathUtil.Lerp(_distances[lo], _distances[lo + 1], k - lo);
    }
}
