/*
 * Checks the grid of bricks that WallCreator builds: how many there are, where they stand, and
 * which neighbours are joined in which order. Each test sets up a wall through ToysFixture, runs
 * one frame so that it is built, and then reads the _wall grid, indexed by x along the row, y up
 * and z through the wall. Most of them switch gravity off first, so that the bricks stay where
 * they were placed.
 */
using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Joints;
using Knockabout.Engine.Scene;
using Knockabout.Game.Toys;

namespace Knockabout.Game.Tests.Toys;

public sealed class WallCreatorTests
{
    /// <summary>
    /// Finds a brick's grid position by searching every cell, since a joint knows only the objects
    /// it connects. It throws when nothing matches, so a joint to something outside the wall fails
    /// the test instead of being miscounted.
    /// </summary>
    private static (int X, int Y, int Z) IndexOf(WallCreator wall, SceneObject brick)
    {
        var grid = wall._wall!;
        for (int x = 0; x < grid.GetLength(0); x++)
            for (int y = 0; y < grid.GetLength(1); y++)
                for (int z = 0; z < grid.GetLength(2); z++)
                    if (grid[x, y, z] == brick) return (x, y, z);
        throw new InvalidOperationException("not a brick of this wall");
    }

    [Theory]
    // x, y, z  → bricks, along the rows, vertical, diagonal, through the wall
    [InlineData(10, 8, 1, 80, 72, 70, 63, 0)]
    [InlineData(10, 0, 1, 0, 0, 0, 0, 0)]
    [InlineData(1, 8, 1, 8, 0, 7, 0, 0)]
    [InlineData(3, 2, 2, 12, 8, 6, 4, 6)]
    public void The_wall_has_its_bricks_and_joints_of_each_kind(int x, int y, int z, int bricks, int along, int vertical, int diagonal, int through)
    {
        var host = new GameHost();
        // Weightless, so that no joint is loaded (and none breaks) before they are counted.
        host.GetSystem<PhysicsWorld>().Gravity = Vector3.Zero;
        var wall = host.Wall(w => { w.wall_X_Length = x; w.wall_Y_Height = y; w.wall_Z_Length = z; });
        host.RunFrames(1);

        int built = 0;
        // Cells may be null, so the grid's length alone would not prove that bricks were built.
        foreach (var b in wall._wall!) if (b is not null) built++;
        Assert.Equal(bricks, built);
        var kinds = new int[4];
        foreach (var j in host.Objects.FindAll<FixedJoint>())
        {
            var a = IndexOf(wall, j.SceneObject);
            var c = IndexOf(wall, j.ConnectedBody!.SceneObject);
            // The offset runs from the connected brick to the brick that owns the joint, so the
            // direction matters as well as the distance. (-1, 1, 0) means the owner sits one row
            // higher and one column to the left of its partner, and a mirrored diagonal would
            // throw.
            int kind = (a.X - c.X, a.Y - c.Y, a.Z - c.Z) switch
            {
                (1, 0, 0) => 0,
                (0, 1, 0) => 1,
                (-1, 1, 0) => 2,
                (0, 0, 1) => 3,
                var d => throw new InvalidOperationException($"unexpected joint {d}"),
            };
            kinds[kind]++;
            Assert.Equal(0.1f, j.BreakForce);
            Assert.Equal(0.1f, j.BreakTorque);
        }
        Assert.Equal(new[] { along, vertical, diagonal, through }, kinds);
    }

    [Fact]
    public void Odd_rows_are_shifted_along_the_walls_own_axes_and_the_bottom_row_is_not()
    {
        var host = new GameHost();
        host.GetSystem<PhysicsWorld>().Gravity = Vector3.Zero;
        var wall = host.Wall(w => { w.wall_X_Length = 2; w.wall_Y_Height = 3; });
        // Turned a quarter round and moved: the rows must follow the wall, not the world.
        wall.Transform.SetPositionAndRotation(new Vector3(5, 1, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        host.RunFrames(1);
        var t = wall.Transform;
        Vector3 At(int x, int y) => wall._wall![x, y, 0]!.Transform.Position;
        // Odd rows are shifted by 0.2032, half the brick step of 0.4064. Brick (1, 1) is therefore
        // expected 0.6096 along the wall's Right and 0.2 along its Up.
        Vector3 Expected(float shift, int x, int y) => t.Position + t.Right * (shift + 0.4064f * x) + t.Up * (0.2f * y);

        AssertNear(Expected(0, 0, 0), At(0, 0));
        AssertNear(Expected(0, 1, 0), At(1, 0));
        AssertNear(Expected(0.2032f, 0, 1), At(0, 1));
        AssertNear(Expected(0.2032f, 1, 1), At(1, 1));
        AssertNear(Expected(0, 0, 2), At(0, 2));
        Assert.Same(t, wall._wall![0, 0, 0]!.Transform.Parent);
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(t.Rotation, wall._wall![1, 2, 0]!.Transform.Rotation)) > 0.99999f);
    }

    [Fact]
    public void Joints_are_made_along_the_row_then_down_then_the_diagonal()
    {
        var host = new GameHost();
        host.GetSystem<PhysicsWorld>().Gravity = Vector3.Zero;
        var wall = host.Wall(w => { w.wall_X_Length = 2; w.wall_Y_Height = 2; });
        host.RunFrames(1);
        var g = wall._wall!;
        RigidBody? Body(int x, int y) => g[x, y, 0]!.GetComponent<RigidBody>();
        // Keeps the order in which the components are listed, because the assertions below compare
        // sequence as well as content.
        List<RigidBody?> Targets(int x, int y) => g[x, y, 0]!.Components.OfType<FixedJoint>().Select(j => j.ConnectedBody).ToList();

        Assert.Equal(new[] { Body(0, 1), Body(1, 0) }, Targets(1, 1));
        // The left neighbour's own joint down comes first; the diagonal is added when the brick to its right is built.
        Assert.Equal(new[] { Body(0, 0), Body(1, 0) }, Targets(0, 1));
        Assert.Equal(new[] { Body(0, 0) }, Targets(1, 0));
    }

    [Fact]
    public void No_template_builds_nothing_but_the_grid()
    {
        var host = new GameHost();
        var wall = host.Wall(w => w.elementPrefab = null);
        host.RunFrames(1);
        Assert.NotNull(wall._wall);
        // No size is set here, so 80 is the number of cells in a wall with its default lengths.
        Assert.Equal(80, wall._wall!.Length);
        Assert.All(wall._wall.Cast<SceneObject?>(), Assert.Null);
    }

    /// <summary>
    /// Allows for the rounding that the turned axes bring, while staying far below the smallest
    /// step between bricks.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
