using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>Jitter's storage sized up front: every store is found in this Jitter, and a pile falls exactly as it does without it.</summary>
public sealed class ReservedStorageTests
{
    [Fact]
    public void Every_store_sized_up_front_is_found_in_this_Jitter()
    {
        // Reached by name: a Jitter that renamed one would quietly let it grow in play again.
        var missing = PhysicsWorld.JitterStoresFound().Where(s => !s.Found).Select(s => s.Name).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void A_pile_falls_to_the_bit_as_it_does_in_a_world_without_the_reserve()
    {
        var plain = Pile(reserve: false);
        var reserved = Pile(reserve: true);
        Assert.Equal(plain, reserved);
        // The pile did settle on the ground and on each other: the reserve's sets were used.
        Assert.All(plain, p => Assert.InRange(p.Y, 0f, 6f));
    }

    private static List<JVector> Pile(bool reserve)
    {
        var world = new World { SolveMode = SolveMode.Deterministic };
        if (reserve) PhysicsWorld.Reserve(world);
        var ground = world.CreateRigidBody();
        if (reserve) PhysicsWorld.ReserveSets(ground, still: true);
        ground.AddShape(new BoxShape(40, 1, 40));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        var boxes = new List<Jitter2.Dynamics.RigidBody>();
        for (int i = 0; i < 40; i++)
        {
            var b = world.CreateRigidBody();
            if (reserve) PhysicsWorld.ReserveSets(b, still: false);
            b.AddShape(i % 2 == 0 ? new BoxShape(0.6f) : new SphereShape(0.35f));
            b.Position = new JVector((i % 4) * 0.45f, 0.5f + i * 0.7f, (i / 4 % 3) * 0.4f);
            boxes.Add(b);
        }
        for (int s = 0; s < 240; s++) world.Step(1f / 60, false);
        var poses = boxes.Select(b => b.Position).ToList();
        world.Dispose();
        return poses;
    }
}
