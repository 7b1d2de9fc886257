namespace Knockabout.Engine.Animation;

/// <summary>
/// A keyframed animation: poses at times, blended smoothly between them. A looping clip blends its last
/// key back into its first.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<(float Time, Pose Pose)> _keys = new();

    public AnimationClip(string name, bool loop)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }

    public bool Loop { get; }

    /// <summary>Seconds; for a loop, the time at which it is back at its first key.</summary>
    public float Length { get; private set; }

    public int KeyCount => _keys.Count;

    /// <summary>Adds a key; keys must come in time order.</summary>
    public AnimationClip Key(float time, Pose pose)
    {
        if (_keys.Count > 0 && time <= _keys[^1].Time) throw new ArgumentException("keys must come in time order", nameof(time));
        _keys.Add((time, pose));
        Length = MathF.Max(Length, time);
        return this;
    }

    /// <summary>For a loop: the length of the whole cycle (the last key blends back to the first until then).</summary>
    public AnimationClip CycleLength(float length)
    {
        if (length < Length) throw new ArgumentException("a cycle cannot be shorter than its keys", nameof(length));
        Length = length;
        return this;
    }

    /// <summary>Writes the pose at a time (wrapped for a loop, held at the ends otherwise) into <paramref name="into"/>.</summary>
    public void Sample(float time, Pose into)
    {
        if (_keys.Count == 0) return;
        if (_keys.Count == 1) { into.CopyFrom(_keys[0].Pose); return; }
        if (Loop && Length > 0)
        {
            time %= Length;
            if (time < 0) time += Length;
        }
        if (time <= _keys[0].Time) { into.CopyFrom(_keys[0].Pose); return; }
        for (int i = 0; i < _keys.Count - 1; i++)
        {
            var (t0, p0) = _keys[i];
            var (t1, p1) = _keys[i + 1];
            if (time <= t1)
            {
                into.Blend(p0, p1, Smooth((time - t0) / (t1 - t0)));
                return;
            }
        }
        var last = _keys[^1];
        if (Loop && Length > last.Time)
        {
            into.Blend(last.Pose, _keys[0].Pose, Smooth((time - last.Time) / (Length - last.Time)));
            return;
        }
        into.CopyFrom(last.Pose);
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }

    public override string ToString() => Name;
}
