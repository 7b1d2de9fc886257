/*
 * Checks that a brick turns red while it moves faster than two units a second and returns to white
 * once it slows. Flying builds a host without gravity or drag and gives one brick a velocity, so
 * the speed a test sets holds from frame to frame. The last test spawns two bricks from one
 * template instead, to check that tinting one leaves the other alone.
 */
using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Game.Toys;

namespace Knockabout.Game.Tests.Toys;

public sealed class BrickTests
{
    private static (GameHost Host, Brick Brick) Flying(float speed)
    {
        var host = new GameHost();
        host.GetSystem<PhysicsWorld>().Gravity = Vector3.Zero;
        var o = host.Objects.Spawn(ToysFixture.BrickTemplate(), Vector3.Zero, Quaternion.Identity);
        var body = o.GetComponent<RigidBody>()!;
        body.Drag = 0;
        body.Velocity = new Vector3(speed, 0, 0);
        return (host, o.GetComponent<Brick>()!);
    }

    [Theory]
    [InlineData(2.0f, false)]
    [InlineData(2.05f, true)]
    [InlineData(0f, false)]
    public void A_brick_glows_only_when_strictly_faster_than_two_units_a_second(float speed, bool glows)
    {
        var (host, brick) = Flying(speed);
        // Half a second of frames, so that the colour has finished changing before it is compared.
        host.RunFrames(30);
        var c = brick.Material!.Color;
        if (glows) Assert.True(c.G < 0.2f && c.R > 0.95f, $"expected red, got {c}");
        else Assert.Equal(Color.White, c);
    }

    [Fact]
    public void A_brick_that_slows_down_fades_back_to_its_stable_colour()
    {
        var (host, brick) = Flying(5);
        host.RunFrames(30);
        brick.SceneObject.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        host.RunFrames(10);
        float midway = brick.Material!.Color.G;
        // Ten frames after the stop, green is neither at its tinted value (below 0.2) nor back at
        // 1, which shows a gradual fade and not a jump.
        Assert.InRange(midway, 0.3f, 0.99f);
        host.RunFrames(60);
        Assert.True(brick.Material.Color.G > 0.99f, $"still tinted: {brick.Material.Color}");
    }

    [Fact]
    public void Each_brick_keeps_one_tween_and_draws_with_its_own_material_only_while_tinted()
    {
        var host = new GameHost();
        host.GetSystem<PhysicsWorld>().Gravity = Vector3.Zero;
        var template = ToysFixture.BrickTemplate();
        var a = host.Objects.Spawn(template, Vector3.Zero, Quaternion.Identity).GetComponent<Brick>()!;
        // At rest and ten units away along Z, so the first brick, flying along X, cannot hit it
        // and set it moving.
        var b = host.Objects.Spawn(template, new Vector3(0, 0, 10), Quaternion.Identity).GetComponent<Brick>()!;
        var body = a.SceneObject.GetComponent<RigidBody>()!;
        body.Drag = 0;
        body.Velocity = new Vector3(5, 0, 0);
        for (int i = 0; i < 50; i++)
        {
            host.RunFrames(1);
            Assert.True(host.Tweens.Count <= 1, $"{host.Tweens.Count} tweens after {i + 1} frames");
        }
        Assert.True(a.IsTinted);
        Assert.False(b.IsTinted);
        Assert.NotSame(a.Material, b.Material);

        body.Velocity = Vector3.Zero;
        host.RunFrames(120);
        Assert.False(a.IsTinted);
        Assert.Same(a.Material, b.Material);
        // The material is the shared one again, so white here also shows that no tint was left on
        // it.
        Assert.Equal(Color.White, a.Material!.Color);
        Assert.Equal(0, host.Tweens.Count);
    }
}
