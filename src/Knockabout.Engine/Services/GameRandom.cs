using System.Numerics;

namespace Knockabout.Engine.Services;

/// <summary>
/// Seedable random numbers (xoshiro128**), the same sequence for the same seed on every machine.
/// Integer ranges exclude their upper bound; float ranges include both bounds.
/// </summary>
public sealed class GameRandom
{
    private uint _s0, _s1, _s2, _s3;

    public GameRandom(ulong seed) => Reseed(seed);

    public ulong Seed { get; private set; }

    public void Reseed(ulong seed)
    {
        Seed = seed;
        // SplitMix64 spreads any seed, 0 included, over the whole state.
        ulong x = seed;
        ulong Next()
        {
            x += 0x9E3779B97F4A7C15UL;
            ulong z = x;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
        ulong a = Next(), b = Next();
        _s0 = (uint)a; _s1 = (uint)(a >> 32); _s2 = (uint)b; _s3 = (uint)(b >> 32);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A uniformly random integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        // Rejection keeps every value equally likely.
        ulong limit = (ulong)uint.MaxValue + 1 - (((ulong)uint.MaxValue + 1) % span);
        ulong r;
        do r = NextUInt(); while (r >= limit);
        return (int)(minInclusive + (long)(r % span));
    }

    /// <summary>A uniformly random float in [min, max]; either bound can come out.</summary>
    public float Range(float min, float max)
    {
        // In doubles: the width of a wide float range does not fit in a float.
        float v = (float)(min + ((double)max - min) * Value);
        // Rounding must never step outside the range.
        if (min <= max) return Math.Clamp(v, min, max);
        return Math.Clamp(v, max, min);
    }

    /// <summary>A uniformly random float in [0, 1], both included.</summary>
    public float Value => (float)(NextUInt() / (double)uint.MaxValue);

    /// <summary>A point uniformly inside the unit sphere.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    /// <summary>A uniformly random unit vector.</summary>
    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var p = InsideUnitSphere();
            var l = p.LengthSquared();
            if (l > 1e-6f) return p / MathF.Sqrt(l);
        }
    }

    /// <summary>
    /// A uniformly random orientation: every rotation equally likely (Shoemake's method, from three
    /// uniform numbers). Random Euler angles would not do: they crowd orientations near the poles.
    /// </summary>
    public Quaternion Rotation()
    {
        double u1 = NextUnitExclusive(), u2 = NextUnitExclusive(), u3 = NextUnitExclusive();
        double a = Math.Sqrt(1 - u1), b = Math.Sqrt(u1);
        double t2 = 2 * Math.PI * u2, t3 = 2 * Math.PI * u3;
        var q = new Quaternion((float)(a * Math.Sin(t2)), (float)(a * Math.Cos(t2)), (float)(b * Math.Sin(t3)), (float)(b * Math.Cos(t3)));
        return Quaternion.Normalize(q);
    }

    // [0, 1) in doubles, for the rotation's angles and weights.
    private double NextUnitExclusive() => NextUInt() / ((double)uint.MaxValue + 1);
}
