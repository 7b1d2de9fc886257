/*
 * Checks that contact handlers may change the scene from inside a report, and that one failing
 * handler does not silence another. The tests hang their changes on Recorder.OnBegin, which runs
 * while the frame is still reporting contacts, then run on and compare the object, body and
 * collider counts with what should be left. The fault test uses a component that throws instead,
 * next to a Recorder on the same ball.
 */
using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Physics.Events;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Physics;

public class HandlerWorkTests
{
    [Fact]
    public void A_contact_handler_may_destroy_the_other_object_and_spawn_new_bodies()
    {
        var host = PhysicsFixture.Host();
        host.Ground();
        var spawned = new Template("Shard", root =>
        {
            root.AddComponent<SphereCollider>().Radius = 0.2f;
            root.AddComponent<RigidBody>();
        });
        var bomb = host.Ball(new Vector3(0, 2, 0), name: "Bomb");
        var victim = host.Crate(new Vector3(0, 0.5f, 0), Vector3.One, name: "Victim");
        var rec = bomb.AddComponent<Recorder>();
        rec.OnBegin = (r, c) =>
        {
            // The handler runs for each touch that begins, so this lets it act on the victim
            // alone, and not again once the victim is destroyed.
            if (!c.OtherObject.IsAlive || c.OtherObject.Name != "Victim") return;
            r.Host.Objects.Destroy(c.OtherObject);
            // The shards appear at x = 3, 4 and 5 with a radius of 0.2, so they fall clear of one
            // another and of the bomb.
            for (int i = 0; i < 3; i++) r.Host.Objects.Spawn(spawned, new Vector3(3 + i, 3, 0), Quaternion.Identity);
            r.SceneObject.Body().IsKinematic = true;
            r.SceneObject.Body().AddForce(Vector3.UnitY * 100, ForceMode.Impulse); // ignored: kinematic now
        };

        host.RunFrames(120);

        Assert.Contains(rec.Begins, c => c.OtherObject == victim);
        Assert.False(victim.IsAlive);
        var shards = host.Objects.All.Where(o => o.Name == "Shard").ToList();
        Assert.Equal(3, shards.Count);
        Assert.All(shards, s => Assert.InRange(s.Transform.Position.Y, 0.15f, 0.25f)); // fell and landed
        Assert.Equal(4, host.World().BodyCount); // bomb + shards
        Assert.True(bomb.Body().IsKinematic);
    }

    [Fact]
    public void A_handler_may_remove_colliders_and_bodies_during_reports()
    {
        var host = PhysicsFixture.Host();
        host.Ground();
        var ball = host.Ball(new Vector3(0, 2, 0));
        var other = host.Ball(new Vector3(3, 2, 0), name: "Other");
        // With no gravity and nothing touching it, the second ball stays at y = 2, so its final
        // height shows that losing its body did not move it.
        other.Body().UseGravity = false;
        var rec = ball.AddComponent<Recorder>();
        rec.OnBegin = (r, c) =>
        {
            r.SceneObject.GetComponent<Collider>()!.Enabled = false; // falls through the ground from now on
            // This destroys the RigidBody component and not its object, so the collider stays
            // behind and is counted with the ground as static.
            r.Host.Objects.Destroy(other.Body());
        };

        host.RunFrames(90);

        Assert.Single(rec.Begins);
        Assert.True(ball.Transform.Position.Y < -1, "without its collider the ball falls through");
        Assert.Equal(1, host.World().BodyCount);
        Assert.Equal(2, host.World().StaticColliderCount); // the other ball's collider is static now
        Assert.Equal(2.0f, other.Transform.Position.Y, 3);
    }
}

/// <summary>
/// Covers a host told to catch component exceptions, which is why it is built directly with that
/// option and not through the fixture.
/// </summary>
public class HandlerFaultTests
{
    private sealed class Faulty : Knockabout.Engine.Scene.Component, IContactHandler
    {
        public void OnContactBegin(in ContactReport contact) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_handlers_still_hear_the_touch()
    {
        var host = new GameHost(new HostOptions { CatchComponentExceptions = true });
        host.Ground();
        var ball = host.Ball(new Vector3(0, 1, 0));
        // The throwing component goes on before the Recorder, so if handlers are called in the
        // order they were attached, the throw comes first and the Recorder must still be reached.
        ball.AddComponent<Faulty>();
        var rec = ball.AddComponent<Recorder>();

        host.RunFrames(60);

        Assert.Single(rec.Begins);
        Assert.Contains(host.MemoryLog!.Lines, l => l.Text.Contains("boom"));
    }
}
