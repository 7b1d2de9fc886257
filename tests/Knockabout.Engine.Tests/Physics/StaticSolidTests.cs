using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>Which fixed scenery holds a point: what keeps a camera out of a solid or from under the ground.</summary>
public class StaticSolidTests
{
    private static GameHost Scene()
    {
        var host = PhysicsFixture.Host();
        // A turned slab (a slope), a boulder, a bumpy ground mesh off to the side, a trigger and a loose crate.
        var slab = host.Objects.Create("Slab");
        slab.Transform.SetPositionAndRotation(new Vector3(0, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 36f * MathF.PI / 180));
        slab.AddComponent(new BoxCollider { Size = new Vector3(20, 0.3f, 20) });
        host.Objects.Create("Boulder").AddComponent(new SphereCollider { Radius = 1.5f }).Transform.Position = new Vector3(30, 0, 0);
        var ground = host.Objects.Create("Ground Mesh");
        ground.Transform.Position = new Vector3(-30, 2, 0);
        var verts = new Vector3[] { new(-5, 0, -5), new(5, 1, -5), new(-5, 1, 5), new(5, 0, 5) };
        ground.AddComponent<MeshCollider>().SetTriangles(verts, [0, 2, 1, 1, 2, 3]);
        var zone = host.Objects.Create("Zone");
        zone.Transform.Position = new Vector3(0, 0, 30);
        zone.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 4), IsTrigger = true });
        host.Crate(new Vector3(0, 0, -30), new Vector3(2, 2, 2));
        host.World().Gravity = Vector3.Zero;
        return host;
    }

    [Theory]
    // In the thin slab, turned: its own axes count, not its bounds.
    [InlineData(0f, 0f, 0f, 0f, "Slab")]
    [InlineData(3f, 3f * 0.7265f, 0f, 0f, "Slab")]
    // Above the slope's surface at that x, but inside its world bounds: clear, unless the margin reaches it.
    [InlineData(3f, 3f * 0.7265f + 1f, 0f, 0f, null)]
    [InlineData(3f, 3f * 0.7265f + 0.3f, 0f, 0.25f, "Slab")]
    // Under the slab's raised side: a point in the open below a solid is not inside it.
    [InlineData(5f, 0f, 0f, 0f, null)]
    // In and beside the boulder.
    [InlineData(30.5f, 0.5f, 0f, 0f, "Boulder")]
    [InlineData(32f, 0f, 0f, 0f, null)]
    [InlineData(31.8f, 0f, 0f, 0.4f, "Boulder")]
    // Under the ground mesh, above it, and just above it within the margin.
    // (the ground is 2.7 high there)
    [InlineData(-28f, 2f, 1f, 0f, "Ground Mesh")]
    [InlineData(-28f, 3.5f, 1f, 0f, null)]
    [InlineData(-28f, 2.9f, 1f, 0.3f, "Ground Mesh")]
    // A trigger and a moving body are not scenery.
    [InlineData(0f, 0f, 30f, 0f, null)]
    [InlineData(0f, 0f, -30f, 0f, null)]
    public void A_point_is_held_by_the_solid_it_is_in_or_under(float x, float y, float z, float margin, string? expected)
    {
        var host = Scene();
        host.RunFrames(1);

        var solid = host.World().StaticSolidAt(new Vector3(x, y, z), margin);

        Assert.Equal(expected, solid?.SceneObject.Name);
    }
}
