using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Geometry;

/// <summary>
/// Cuts a box into convex pieces ahead of time, so a prop can shatter into bodies that each have their
/// own convex collider. Each cut splits the largest piece so far by a plane of random direction through a
/// point near its middle; every piece is the intersection of half-spaces and therefore convex.
/// </summary>
public static class MeshFracture
{
    private const float Epsilon = 1e-5f;

    /// <summary>Cuts a box of <paramref name="size"/> centred on the origin into <paramref name="pieces"/> convex pieces.</summary>
    /// <param name="size">The box's size.</param>
    /// <param name="pieces">How many pieces to cut.</param>
    /// <param name="seed">The same seed gives the same pieces.</param>
    /// <param name="color">Vertex colour of the outside faces.</param>
    /// <param name="innerColor">Vertex colour of the cut faces.</param>
    public static List<FracturePiece> CutBox(Vector3 size, int pieces, int seed, Color color, Color innerColor)
    {
        if (pieces < 1) throw new ArgumentOutOfRangeException(nameof(pieces), pieces, "at least one piece");
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0)) throw new ArgumentOutOfRangeException(nameof(size), size, "a box has a positive size");
        var rng = new Random(seed);
        var solids = new List<Solid> { Box(size) };
        while (solids.Count < pieces)
        {
            int biggest = 0;
            for (int i = 1; i < solids.Count; i++)
                if (solids[i].Volume() > solids[biggest].Volume()) biggest = i;
            var s = solids[biggest];
            var centre = s.Centroid();
            var ext = s.Extent();
            // Cuts across the longest side most often, so the pieces come out chunky rather than slivers.
            var n = new Vector3(
                (float)(rng.NextDouble() * 2 - 1) * ext.X,
                (float)(rng.NextDouble() * 2 - 1) * ext.Y,
                (float)(rng.NextDouble() * 2 - 1) * ext.Z);
            if (n.LengthSquared() < 1e-8f) n = Vector3.UnitY;
            n = Vector3.Normalize(n);
            var through = centre + new Vector3(
                (float)(rng.NextDouble() - 0.5) * ext.X * 0.3f,
                (float)(rng.NextDouble() - 0.5) * ext.Y * 0.3f,
                (float)(rng.NextDouble() - 0.5) * ext.Z * 0.3f);
            var (a, b) = s.Split(n, Vector3.Dot(n, through));
            if (a is null || b is null) continue;
            solids[biggest] = a;
            solids.Add(b);
        }
        var result = new List<FracturePiece>(solids.Count);
        for (int i = 0; i < solids.Count; i++) result.Add(solids[i].ToPiece($"Piece{i}", color, innerColor));
        return result;
    }

    private static Solid Box(Vector3 size)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        var s = new Solid();
        // Each face wound counter-clockwise seen from outside.
        s.Faces.Add(new Face([P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1)], Vector3.UnitX, false));
        s.Faces.Add(new Face([P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1)], -Vector3.UnitX, false));
        s.Faces.Add(new Face([P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1)], Vector3.UnitY, false));
        s.Faces.Add(new Face([P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1)], -Vector3.UnitY, false));
        s.Faces.Add(new Face([P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1)], Vector3.UnitZ, false));
        s.Faces.Add(new Face([P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1)], -Vector3.UnitZ, false));
        return s;
    }

    private sealed record Face(List<Vector3> Points, Vector3 Normal, bool Inner);

    private sealed class Solid
    {
        public readonly List<Face> Faces = new();

        public Vector3 Centroid()
        {
            var sum = Vector3.Zero;
            int n = 0;
            foreach (var f in Faces)
                foreach (var p in f.Points) { sum += p; n++; }
            return n == 0 ? Vector3.Zero : sum / n;
        }

        public Vector3 Extent()
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var f in Faces)
                foreach (var p in f.Points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            return max - min;
        }

        /// <summary>Volume by the divergence theorem over the fan-triangulated faces.</summary>
        public float Volume()
        {
            float v = 0;
            foreach (var f in Faces)
                for (int i = 1; i + 1 < f.Points.Count; i++)
                    v += Vector3.Dot(f.Points[0], Vector3.Cross(f.Points[i], f.Points[i + 1])) / 6f;
            return MathF.Abs(v);
        }

        /// <summary>The parts of the solid below (n·x &lt; d) and above the plane; null for a side that is empty or too thin.</summary>
        public (Solid? Below, Solid? Above) Split(Vector3 n, float d)
        {
            var below = new Solid();
            var above = new Solid();
            var cut = new List<Vector3>();
            foreach (var f in Faces)
            {
                var lo = Clip(f.Points, n, d, keepBelow: true, cut);
                var hi = Clip(f.Points, n, d, keepBelow: false, null);
                if (lo.Count >= 3) below.Faces.Add(f with { Points = lo });
                if (hi.Count >= 3) above.Faces.Add(f with { Points = hi });
            }
            var cap = OrderAround(Distinct(cut), n);
            if (cap.Count < 3) return (null, null);
            var reversed = new List<Vector3>(cap);
            reversed.Reverse();
            below.Faces.Add(new Face(cap, n, true));
            above.Faces.Add(new Face(reversed, -n, true));
            // A sliver would make a degenerate hull for the physics: refuse the cut.
            float whole = Volume();
            if (below.Volume() < whole * 0.05f || above.Volume() < whole * 0.05f) return (null, null);
            return (below, above);
        }

        private static List<Vector3> Clip(List<Vector3> poly, Vector3 n, float d, bool keepBelow, List<Vector3>? onPlane)
        {
            var result = new List<Vector3>(poly.Count + 2);
            for (int i = 0; i < poly.Count; i++)
            {
                var a = poly[i];
                var b = poly[(i + 1) % poly.Count];
                float da = Vector3.Dot(n, a) - d, db = Vector3.Dot(n, b) - d;
                if (!keepBelow) { da = -da; db = -db; }
                bool ina = da <= Epsilon, inb = db <= Epsilon;
                if (ina) result.Add(a);
                if (MathF.Abs(da) <= Epsilon) onPlane?.Add(a);
                if (ina != inb && MathF.Abs(da - db) > 1e-9f)
                {
                    var p = a + (b - a) * (da / (da - db));
                    result.Add(p);
                    onPlane?.Add(p);
                }
            }
            return result;
        }

        private static List<Vector3> Distinct(List<Vector3> points)
        {
            var list = new List<Vector3>();
            foreach (var p in points)
            {
                bool seen = false;
                foreach (var q in list)
                    if (Vector3.DistanceSquared(p, q) < 1e-8f) { seen = true; break; }
                if (!seen) list.Add(p);
            }
            return list;
        }

        /// <summary>Sorts points of a convex cap counter-clockwise about <paramref name="n"/>.</summary>
        private static List<Vector3> OrderAround(List<Vector3> pts, Vector3 n)
        {
            if (pts.Count < 3) return pts;
            var c = Vector3.Zero;
            foreach (var p in pts) c += p;
            c /= pts.Count;
            var u = Vector3.Normalize(MathF.Abs(n.X) < 0.9f ? Vector3.Cross(n, Vector3.UnitX) : Vector3.Cross(n, Vector3.UnitY));
            var v = Vector3.Cross(n, u);
            pts.Sort((a, b) =>
                MathF.Atan2(Vector3.Dot(a - c, v), Vector3.Dot(a - c, u)).CompareTo(MathF.Atan2(Vector3.Dot(b - c, v), Vector3.Dot(b - c, u))));
            return pts;
        }

        public FracturePiece ToPiece(string name, Color outer, Color inner)
        {
            var centre = Centroid();
            var verts = new List<Vector3>();
            var normals = new List<Vector3>();
            var uvs = new List<Vector2>();
            var colors = new List<Color>();
            var indices = new List<int>();
            foreach (var f in Faces)
            {
                int start = verts.Count;
                var u = Vector3.Normalize(MathF.Abs(f.Normal.Y) < 0.9f ? Vector3.Cross(f.Normal, Vector3.UnitY) : Vector3.Cross(f.Normal, Vector3.UnitX));
                var v = Vector3.Cross(f.Normal, u);
                foreach (var p in f.Points)
                {
                    verts.Add(p - centre);
                    normals.Add(f.Normal);
                    uvs.Add(new Vector2(Vector3.Dot(p, u), Vector3.Dot(p, v)));
                    colors.Add(f.Inner ? inner : outer);
                }
                for (int i = 1; i + 1 < f.Points.Count; i++)
                {
                    // Keep the winding counter-clockwise from outside whatever order clipping left.
                    var a = f.Points[0]; var b = f.Points[i]; var c = f.Points[i + 1];
                    if (Vector3.Dot(Vector3.Cross(b - a, c - a), f.Normal) >= 0) indices.AddRange([start, start + i, start + i + 1]);
                    else indices.AddRange([start, start + i + 1, start + i]);
                }
            }
            var hull = Distinct(verts);
            var mesh = new Mesh(name, verts.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray(), colors.ToArray());
            return new FracturePiece(centre, mesh, hull.ToArray(), Volume());
        }
    }
}
