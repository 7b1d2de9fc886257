/*
 * Checks ray and box queries against the world, and the pointer tap on an object under the camera.
 * Scene lays out a ground, a trigger zone and a wall along +Z, so that a ray at y = 1 meets the
 * zone first and the wall behind it. Most tests query that scene without running a frame, so
 * colliders have to be found as soon as they exist. The last two tests run frames first, because
 * they depend on a body having moved and on scripted input being played.
 */
using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// The wall's near face is at z = 10 - 0.5 = 9.5 and the zone spans z = 4 to 6; the distances
    /// expected by the tests come from these. The zone gets no tag, so it reports the default one.
    /// </summary>
    private static GameHost Scene()
    {
        var host = PhysicsFixture.Host();
        host.Ground(tag: "NoDrop");
        var wall = host.Objects.Create("Wall");
        wall.Tag = "Wall";
        wall.Transform.Position = new Vector3(0, 1, 10);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 1);
        var zone = host.Objects.Create("Zone");
        zone.Transform.Position = new Vector3(0, 1, 5);
        var z = zone.AddComponent<BoxCollider>();
        z.Size = new Vector3(4, 2, 2);
        z.IsTrigger = true;
        return host;
    }

    [Theory]
    // Down onto the ground: hit at y = 0, tagged.
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, 100f, true, false, "NoDrop", 5f, 0f, 1f, 0f)]
    // Forward at the wall, past the trigger (skipped by default).
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f, 100f, true, false, "Wall", 9.5f, 0f, 0f, -1f)]
    // Same ray, triggers wanted: the zone comes first.
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f, 100f, true, true, "Untagged", 4f, 0f, 0f, -1f)]
    // The wall lies beyond the distance limit.
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f, 9f, false, false, "", 0f, 0f, 0f, 0f)]
    // Up into the sky: nothing.
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f, 100f, false, false, "", 0f, 0f, 0f, 0f)]
    public void Raycasts_find_the_first_hit_with_point_normal_distance_and_tag(
        float ox, float oy, float oz, float dx, float dy, float dz, float max, bool expectHit, bool triggers,
        string tag, float distance, float nx, float ny, float nz)
    {
        var host = Scene();
        var world = host.World();
        var ray = new Ray(new Vector3(ox, oy, oz), Vector3.Normalize(new Vector3(dx, dy, dz)));

        bool hit = world.Raycast(ray, max, out var h, triggers);

        Assert.Equal(expectHit, hit);
        // On an expected miss the tag, distance and normal arguments mean nothing and are not
        // compared.
        if (!hit) return;
        Assert.Equal(tag, h.Tag);
        Assert.Equal(tag, h.Collider.SceneObject.Tag);
        Assert.Equal(distance, h.Distance, 2);
        // The point is worked out from the expected distance, not the reported one, so a wrong
        // distance cannot hide a wrong point.
        Assert.True(Vector3.Distance(ray.GetPoint(distance), h.Point) < 0.01f);
        Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), h.Normal) < 0.01f, $"normal {h.Normal}");
    }

    [Fact]
    public void RaycastAll_returns_every_collider_on_the_ray_nearest_first()
    {
        var host = Scene();
        var hits = new List<RaycastHit>();

        // The ray runs level at y = 1, above the ground's top at 0, which leaves just the zone at
        // 4 and the wall at 9.5.
        int n = host.World().RaycastAll(new Ray(new Vector3(0, 1, 0), Vector3.UnitZ), 100, hits, hitTriggers: true);

        Assert.Equal(2, n);
        Assert.Equal("Zone", hits[0].SceneObject.Name);
        Assert.Equal("Wall", hits[1].SceneObject.Name);
    }

    [Fact]
    public void OverlapBox_finds_the_colliders_whose_bounds_meet_the_box()
    {
        var host = Scene();
        var found = new List<Collider>();

        // The second vector holds half extents: 3 each way from z = 7 covers 4 to 10 and reaches
        // both zone and wall, where a full size of 3 would stop at 8.5. In Y the box ends at 0.5,
        // clear of the ground.
        host.World().OverlapBox(new Vector3(0, 1, 7), new Vector3(1, 0.5f, 3), Quaternion.Identity, found);
        // The names are sorted before comparing, so the test does not rely on the order of the
        // results.
        Assert.Equal(new[] { "Wall", "Zone" }, found.Select(c => c.SceneObject.Name).OrderBy(n => n));

        // The same list is passed again, still holding two entries; the single result below
        // requires the call to clear it first.
        host.World().OverlapBox(new Vector3(0, 1, 7), new Vector3(1, 0.5f, 3), Quaternion.Identity, found, includeTriggers: false);
        Assert.Equal("Wall", Assert.Single(found).SceneObject.Name);
    }

    [Fact]
    public void Rays_see_a_dynamic_body_where_it_has_moved_to()
    {
        var host = PhysicsFixture.Host();
        host.Ground();
        var ball = host.Ball(new Vector3(0, 3, 0));
        host.RunFrames(120);

        Assert.True(host.World().Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), 10, out var h));
        Assert.Same(ball.GetComponent<Collider>(), h.Collider);
        Assert.Same(ball.Body(), h.RigidBody);
        // The resting ball's top is at 0.5 + 0.5 = 1. A ray that still saw it at its starting
        // place would hit at 3.5.
        Assert.Equal(1f, h.Point.Y, 1);
    }

    [Fact]
    public void A_press_of_the_pointer_taps_the_first_collider_under_it()
    {
        // The host is built directly here because it needs the scripted input in its options.
        var input = new ScriptedInput().Tap(2, 640, 360).Tap(4, 10, 10);
        var host = new GameHost(new HostOptions { Input = input });
        var cam = host.Objects.Create("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        var near = host.Crate(new Vector3(0, 0, 5), Vector3.One, name: "Near");
        // Gravity is off for both crates so that they stay in line in front of the camera until
        // the press comes.
        near.Body().UseGravity = false;
        var far = host.Crate(new Vector3(0, 0, 10), new Vector3(3, 3, 1), name: "Far");
        far.Body().UseGravity = false;
        var nearRec = near.AddComponent<Recorder>();
        var farRec = far.AddComponent<Recorder>();

        host.RunFrames(6);

        Assert.Equal(1, nearRec.Taps); // the centre press; the corner press hits nothing
        // The far crate lies on the same centre ray, behind the near one, so a tap here would mean
        // that the press went through.
        Assert.Equal(0, farRec.Taps);
    }
}
