using System.Numerics;
using Jitter2.LinearMath;
using Knockabout.Engine.Gui;

namespace Knockabout.Engine.Ragdoll;

/// <summary>A symmetric 3x3 matrix (inertia tensors), small enough to add and invert every step.</summary>
internal readonly struct Sym3(float xx, float xy, float xz, float yy, float yz, float zz)
{
    public readonly float XX = xx, XY = xy, XZ = xz, YY = yy, YZ = yz, ZZ = zz;

    public static Sym3 From(in JSymmetricMatrix m) => new(m.M11, m.M12, m.M13, m.M22, m.M23, m.M33);

    public static Sym3 operator +(in Sym3 a, in Sym3 b) =>
        new(a.XX + b.XX, a.XY + b.XY, a.XZ + b.XZ, a.YY + b.YY, a.YZ + b.YZ, a.ZZ + b.ZZ);

    public static Vector3 operator *(in Sym3 m, Vector3 v) => new(
        m.XX * v.X + m.XY * v.Y + m.XZ * v.Z,
        m.XY * v.X + m.YY * v.Y + m.YZ * v.Z,
        m.XZ * v.X + m.YZ * v.Y + m.ZZ * v.Z);

    /// <summary>This inertia (about a body's centre) moved to a point <paramref name="r"/> away from the centre, for a mass m.</summary>
    public Sym3 AboutPoint(float m, Vector3 r)
    {
        float rr = r.LengthSquared();
        return new Sym3(
            XX + m * (rr - r.X * r.X), XY - m * r.X * r.Y, XZ - m * r.X * r.Z,
            YY + m * (rr - r.Y * r.Y), YZ - m * r.Y * r.Z,
            ZZ + m * (rr - r.Z * r.Z));
    }

    /// <summary>The inverse; zero for a singular matrix, so a missing body adds nothing.</summary>
    public Sym3 Inverse()
    {
        float c11 = YY * ZZ - YZ * YZ;
        float c12 = XZ * YZ - XY * ZZ;
        float c13 = XY * YZ - XZ * YY;
        float det = XX * c11 + XY * c12 + XZ * c13;
        if (!(MathF.Abs(det) > 1e-30f) || !float.IsFinite(det)) return default;
        float inv = 1f / det;
        float c22 = XX * ZZ - XZ * XZ;
        float c23 = XY * XZ - XX * YZ;
        float c33 = XX * YY - XY * XY;
        return new Sym3(c11 * inv, c12 * inv, c13 * inv, c22 * inv, c23 * inv, c33 * inv);
    }
}
