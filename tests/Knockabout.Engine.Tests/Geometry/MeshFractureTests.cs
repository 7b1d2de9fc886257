/*
 * Checks that a box is cut into convex pieces that fill it, repeatably for a seed, and that the
 * pieces work as physics bodies. The geometry tests look only at the data CutBox returns. The
 * physics test feeds each piece's hull points to a ConvexCollider and lets the pieces drop onto
 * the ground, so it relies on hull points being relative to the piece's centre.
 */
using System.Numerics;
using Knockabout.Engine.Geometry;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Tests.Physics;

namespace Knockabout.Engine.Tests.Geometry;

public class MeshFractureTests
{
    [Theory]
    [InlineData(1, 1f, 1f, 1f)]
    [InlineData(5, 1f, 1f, 1f)]
    [InlineData(8, 2f, 0.3f, 0.6f)]
    [InlineData(12, 0.5f, 1.2f, 0.5f)]
    public void A_box_cuts_into_the_asked_number_of_convex_pieces_that_fill_it(int count, float x, float y, float z)
    {
        var size = new Vector3(x, y, z);
        var pieces = MeshFracture.CutBox(size, count, seed: 3, Color.White, Color.Black);

        Assert.Equal(count, pieces.Count);
        // Lost or doubled volume shows here; the 3 is decimal places, so 2 × 0.3 × 0.6 must come
        // out as 0.36.
        Assert.Equal(x * y * z, pieces.Sum(p => p.Volume), 3);
        foreach (var p in pieces)
        {
            // Inside the box, and convex: every hull point lies on or behind every face plane of its own mesh.
            var half = size * 0.5f + new Vector3(1e-3f);
            // Hull points are relative to the piece, so Center is added to bring them back into
            // the box's space.
            foreach (var h in p.HullPoints)
                Assert.True(Vector3.Abs(h + p.Center).X <= half.X && Vector3.Abs(h + p.Center).Y <= half.Y && Vector3.Abs(h + p.Center).Z <= half.Z);
            var m = p.Mesh;
            for (int t = 0; t < m.Indices.Length; t += 3)
            {
                var a = m.Vertices[m.Indices[t]];
                var n = Vector3.Cross(m.Vertices[m.Indices[t + 1]] - a, m.Vertices[m.Indices[t + 2]] - a);
                // The cross product is twice the triangle's area, so slivers under about 5e-7 are
                // passed over: their direction is too unreliable to normalize.
                if (n.LengthSquared() < 1e-12f) continue;
                n = Vector3.Normalize(n);
                Assert.True(Vector3.Dot(n, m.Normals[m.Indices[t]]) > 0.99f, "triangles wind outward, as their normals point");
                // The plane goes through a with its normal outward, so a positive distance means a
                // point in front of the face; 1e-3 absorbs rounding.
                foreach (var h in p.HullPoints) Assert.True(Vector3.Dot(h - a, n) <= 1e-3f, "a piece is convex");
            }
        }
    }

    [Fact]
    public void The_same_seed_cuts_the_same_pieces()
    {
        var a = MeshFracture.CutBox(Vector3.One, 6, 9, Color.White, Color.Black);
        var b = MeshFracture.CutBox(Vector3.One, 6, 9, Color.White, Color.Black);
        Assert.Equal(a.Select(p => p.Center), b.Select(p => p.Center));
    }

    [Fact]
    public void Each_piece_is_a_body_of_its_own_that_rests_on_the_ground()
    {
        var host = PhysicsFixture.Host();
        host.Ground();
        var pieces = MeshFracture.CutBox(new Vector3(1, 1, 1), 6, 2, Color.White, Color.Black);
        var bodies = new List<Knockabout.Engine.Physics.RigidBody>();
        foreach (var p in pieces)
        {
            var o = host.Objects.Create("Piece");
            // Placing each object at its piece's centre reassembles the box, lifted so that it
            // spans heights 1.5 to 2.5.
            o.Transform.Position = p.Center + new Vector3(0, 2, 0);
            o.AddComponent<ConvexCollider>().SetPoints(p.HullPoints);
            bodies.Add(o.AddComponent(new Knockabout.Engine.Physics.RigidBody { Mass = 0.5f }));
        }
        host.RunFrames(240);
        foreach (var b in bodies)
        {
            Assert.True(b.IsSimulated);
            // The lower bound catches a piece that sank through the ground, while the upper one
            // leaves room for pieces lying on each other.
            Assert.InRange(b.Transform.Position.Y, -0.05f, 1.5f);
            Assert.True(MathUtil.IsFinite(b.Transform.Position));
        }
    }

    [Fact]
    public void A_hull_of_fewer_than_four_points_is_refused()
    {
        var host = PhysicsFixture.Host();
        var c = host.Objects.Create("Flat").AddComponent<ConvexCollider>();
        // Three points lie in one plane and enclose no volume.
        Assert.Throws<ArgumentException>(() => c.SetPoints([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]));
    }
}
