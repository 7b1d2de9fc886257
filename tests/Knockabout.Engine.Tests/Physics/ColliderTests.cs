/*
 * Checks colliders from two sides: the world bounds they report, and how they behave once bodies
 * fall on them. The bounds tests place one object and read Bounds at once, without running a
 * frame, then compare it with worked figures or with transformed corners. The other tests run a
 * fixed number of frames and judge by where the bodies end up, since a collider that is out of
 * play lets them fall through. Quad supplies the mesh both for a bounds case and as ground. Each
 * test builds its own host through PhysicsFixture, so nothing carries over between cases.
 */
using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Physics;

public class ColliderTests
{
    /// <summary>
    /// The centre offset is scaled as well, so the world centre is (1, 2 + 0.5 x 2, 3) = (1, 3, 3).
    /// The capsule's Height includes its round ends: half of 3, times 2, reaches 3 each way from y
    /// = 3, hence 0 to 6. The quad has no thickness, so its min and max share y = 3.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> BoundsCases => new()
    {
        // kind, expected min, expected max; each on an object at (1, 2, 3) scaled by 2, centre offset (0, 0.5, 0) local.
        { "box", new Vector3(-0.5f, 1.5f, 0), new Vector3(2.5f, 4.5f, 6) },       // size (1.5, 1.5, 3) x 2
        { "sphere", new Vector3(-1, 1, 1), new Vector3(3, 5, 5) },                // radius 1 x 2
        { "capsule", new Vector3(0, 0, 2), new Vector3(2, 6, 4) },               // radius 0.5, height 3, along Y, x 2
        { "mesh", new Vector3(-1, 3, 1), new Vector3(3, 3, 5) },                  // a flat quad from -1 to 1
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void Bounds_are_world_boxes_that_follow_centre_scale_and_placement(string kind, Vector3 min, Vector3 max)
    {
        var host = PhysicsFixture.Host();
        var o = host.Objects.Create("Thing");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        Collider c = kind switch
        {
            "box" => o.AddComponent(new BoxCollider { Size = new Vector3(1.5f, 1.5f, 3) }),
            "sphere" => o.AddComponent(new SphereCollider { Radius = 1 }),
            "capsule" => o.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 3 }),
            _ => o.AddComponent(Quad(1)),
        };
        // Center is set after the collider is attached, so bounds worked out once at attach time
        // would miss the offset and fail in Y.
        c.Center = new Vector3(0, 0.5f, 0);

        var b = c.Bounds;

        Assert.True(Vector3.Distance(min, b.Min) < 1e-4f, $"min {b.Min}");
        Assert.True(Vector3.Distance(max, b.Max) < 1e-4f, $"max {b.Max}");
    }

    [Theory]
    // Turns about more than one axis, so a box whose half extents differ shows any mix-up of the
    // rotation's rows and columns; water zones and trigger boxes test against these bounds.
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 40f, 25f)]
    [InlineData(35f, 50f, 70f)]
    [InlineData(-120f, 10f, 200f)]
    [InlineData(150f, 0f, 0f)]
    public void A_turned_box_has_the_bounds_of_its_turned_corners(float yawDegrees, float pitchDegrees, float rollDegrees)
    {
        var host = PhysicsFixture.Host();
        var o = host.Objects.Create("Zone");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180, pitchDegrees * MathF.PI / 180, rollDegrees * MathF.PI / 180);
        o.Transform.LocalScale = new Vector3(1, 2, 0.5f);
        var box = o.AddComponent(new BoxCollider { Size = new Vector3(4, 1, 2), Center = new Vector3(0.5f, -1, 2) });

        // Starting from the opposite extremes lets the first corner replace both values, whatever
        // its sign.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // The three low bits of i choose the side on X, Y and Z, using half of Size. For i = 5 the
        // offset is (2, -0.5, 1), so the local corner is (2.5, -1.5, 3); the object's scale makes
        // that (2.5, -3, 1.5) before it is turned and moved.
        for (int i = 0; i < 8; i++)
        {
            var corner = box.Center + new Vector3((i & 1) == 0 ? -2 : 2, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -1 : 1);
            var world = o.Transform.TransformPoint(corner);
            min = Vector3.Min(min, world);
            max = Vector3.Max(max, world);
        }

        var b = box.Bounds;
        Assert.True(Vector3.Distance(min, b.Min) < 1e-4f, $"min {b.Min}, corners give {min}");
        Assert.True(Vector3.Distance(max, b.Max) < 1e-4f, $"max {b.Max}, corners give {max}");
    }

    /// <summary>
    /// Builds a flat square in the XZ plane, 2 x half on a side. Both triangles are wound so that
    /// the cross product of their first two edges points to +Y; changing the index order would turn
    /// the face over.
    /// </summary>
    private static MeshCollider Quad(float half)
    {
        var m = new MeshCollider();
        m.SetTriangles(
            new[] { new Vector3(-half, 0, -half), new Vector3(half, 0, -half), new Vector3(half, 0, half), new Vector3(-half, 0, half) },
            new[] { 0, 2, 1, 0, 3, 2 });
        return m;
    }

    [Theory]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule", 0.4f)]   // lying along X: rests on its radius
    [InlineData("box", 0.25f)]
    public void Shapes_come_to_rest_on_a_triangle_mesh_ground(string kind, float restHeight)
    {
        var host = PhysicsFixture.Host();
        var ground = host.Objects.Create("Ground");
        ground.AddComponent(Quad(20));
        var o = host.Objects.Create(kind);
        o.Transform.Position = new Vector3(0, 3, 0);
        switch (kind)
        {
            case "sphere": o.AddComponent<SphereCollider>().Radius = 0.5f; break;
            case "capsule": o.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 2, Direction = CapsuleDirection.X }); break;
            default: o.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 1); break;
        }
        o.AddComponent<RigidBody>();
        var rec = o.AddComponent<Recorder>();

        host.RunFrames(180);

        Assert.InRange(o.Transform.Position.Y, restHeight - 0.05f, restHeight + 0.05f);
        // The object comes down over the origin, which lies on the diagonal the quad's two
        // triangles share, yet the landing must count as one touch.
        Assert.Single(rec.Begins);
        Assert.Same(ground.GetComponent<MeshCollider>(), rec.Begins[0].OtherCollider);
    }

    [Fact]
    public void Disabling_a_collider_takes_it_out_and_enabling_puts_it_back()
    {
        var host = PhysicsFixture.Host();
        var ground = host.Ground();
        var ball = host.Ball(new Vector3(0, 2, 0));
        var groundBox = ground.GetComponent<BoxCollider>()!;
        groundBox.Enabled = false;
        host.RunFrames(60);
        Assert.True(ball.Transform.Position.Y < 0, "no ground: the ball falls through");
        // The ray drops at x = 5, z = 5, well clear of the ball, and reaches down to y = -15, so
        // the ground box is the one thing it could have met.
        Assert.False(host.World().Raycast(new(new Vector3(5, 5, 5), -Vector3.UnitY), 20, out _));

        groundBox.Enabled = true;
        ball.Transform.Position = new Vector3(0, 2, 0);
        // The ball has gathered speed in its fall; without this reset it would start the second
        // drop already moving, and the test would no longer be a plain drop from y = 2.
        ball.Body().Velocity = Vector3.Zero;
        host.RunFrames(90);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Ignored_pairs_and_layers_pass_through_each_other()
    {
        var host = PhysicsFixture.Host();
        var ground = host.Ground();
        var ghost = host.Ball(new Vector3(-2, 2, 0), name: "Ghost");
        var layered = host.Ball(new Vector3(2, 2, 0), name: "Layered");
        // The balls stand 2 apart with a radius of 0.5, so they never meet, and this one is the
        // control: it must land while the other two fall through the same ground.
        var normal = host.Ball(new Vector3(0, 2, 0), name: "Normal");
        layered.Layer = 8;
        host.World().IgnoreCollision(ghost.Body(), ground.GetComponent<Collider>()!);
        host.World().IgnoreLayerCollision(8, 0);

        host.RunFrames(60);

        Assert.True(ghost.Transform.Position.Y < -1);
        Assert.True(layered.Transform.Position.Y < -1);
        Assert.InRange(normal.Transform.Position.Y, 0.45f, 0.55f);
        // The layers are asked for in the opposite order from the call that set them, so the rule
        // has to hold both ways round.
        Assert.True(host.World().GetIgnoreLayerCollision(0, 8));
        // Rays can leave layers out as well.
        Assert.False(host.World().Raycast(new(new Vector3(0, 5, 0), -Vector3.UnitY), 20, out _, layerMask: 1u << 8));
    }
}
