/*
 * Checks how transforms turn local placement into world placement and back, what reparenting
 * keeps, and how lookup, directions and the active state follow the hierarchy. Each test makes its
 * own objects on a fresh host and reads the results without running a frame, so changes must show
 * at once. The Near helpers compare within a tolerance, since the values pass through float
 * rotations.
 */
using System.Numerics;

namespace Knockabout.Engine.Tests.Scene;

public sealed class TransformTests
{
    private readonly GameHost _host = new();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped; for unit quaternions it is 1 when the rotations match.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_follows_the_parent_and_local_follows_world()
    {
        var parent = _host.Objects.Create("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = _host.Objects.Create("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // A quarter turn about +Y takes +Z to +X; the parent's scale doubles the offset.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(parent.Rotation, child.Rotation);

        child.Position = new Vector3(10, 4, 0);
        // World to local undoes the parent step by step: (10, 4, 0) less (10, 0, 0) is (0, 4, 0),
        // the turn about Y leaves that alone, and halving for the scale gives (0, 2, 0).
        Near(new Vector3(0, 2, 0), child.LocalPosition);

        parent.Position = new Vector3(0, 0, 0); // children see the change at once
        // The local offset (0, 2, 0) stays as it was and is doubled by the parent's scale, now
        // from the origin.
        Near(new Vector3(0, 4, 0), child.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_placement_unless_told_not_to(bool keepWorld)
    {
        var a = _host.Objects.Create("a").Transform;
        // The two parents and the child turn about different axes, so a mistake in the order of
        // multiplying rotations cannot cancel out.
        a.SetPositionAndRotation(new Vector3(1, 2, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f));
        a.LocalScale = new Vector3(3, 3, 3);
        var b = _host.Objects.Create("b").Transform;
        b.SetPositionAndRotation(new Vector3(-5, 0, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.1f));
        var obj = _host.Objects.Create("obj", a).Transform;
        obj.LocalPosition = new Vector3(1, 1, 1);
        obj.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        var worldPos = obj.Position;
        var worldRot = obj.Rotation;
        var local = obj.LocalPosition;

        obj.SetParent(b, keepWorld);

        Assert.Same(b, obj.Parent);
        Assert.Contains(obj, b.Children);
        Assert.DoesNotContain(obj, a.Children);
        if (keepWorld)
        {
            Near(worldPos, obj.Position);
            Near(worldRot, obj.Rotation);
            // The old parent has scale 3 and the new one scale 1, so the child's local scale has
            // to change from 1 to 3 for the world scale to stay.
            Near(new Vector3(3, 3, 3), obj.LossyScale);
        }
        else
        {
            // Here the local position is what stays, and the world placement moves with the new
            // parent.
            Near(local, obj.LocalPosition);
        }

        // Null detaches the object, which must also take it off the old parent's child list.
        obj.SetParent(null);
        Assert.Null(obj.Parent);
        Assert.DoesNotContain(obj, b.Children);
    }

    [Fact]
    public void A_parent_cannot_go_under_its_own_descendant()
    {
        var a = _host.Objects.Create("a").Transform;
        var b = _host.Objects.Create("b", a).Transform;
        // Since b is already under a, this would close a loop; putting a under itself is the
        // shortest such loop.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void Find_looks_at_direct_children_by_exact_name()
    {
        var root = _host.Objects.Create("root").Transform;
        var arm = _host.Objects.Create("Arm", root).Transform;
        _host.Objects.Create("Hand", arm);

        Assert.Same(arm, root.Find("Arm"));
        Assert.Null(root.Find("Hand")); // a grandchild
        Assert.Null(root.Find("arm"));
        Assert.NotNull(root.FindDeep("Hand"));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, -1f, 0f, 0f)]
    [InlineData(90f, 1f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(180f, 0f, 0f, -1f, 1f, 0f, 0f)]
    public void Directions_follow_our_axes_forward_z_up_y_right_minus_x(float yawDegrees, float fx, float fy, float fz, float rx, float ry, float rz)
    {
        var t = _host.Objects.Create("t").Transform;
        // For the 90 degree row, +Z turns to +X, which is forward, and -X turns to +Z, which is
        // right.
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180);
        Near(new Vector3(fx, fy, fz), t.Forward);
        Near(new Vector3(rx, ry, rz), t.Right);
        Near(Vector3.UnitY, t.Up);
        // Fixes the handedness at each yaw: with no turn, Z cross Y is -X, the expected right.
        Near(Vector3.Cross(t.Forward, t.Up), t.Right);
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_its_children_in_the_hierarchy()
    {
        var a = _host.Objects.Create("a");
        var b = _host.Objects.Create("b", a.Transform);
        a.SetActive(false);
        Assert.False(b.ActiveInHierarchy);
        // ActiveSelf is the object's own flag and is untouched by the parent; once b is detached,
        // that flag alone decides ActiveInHierarchy.
        Assert.True(b.ActiveSelf);
        b.Transform.SetParent(null);
        Assert.True(b.ActiveInHierarchy);
    }
}
