/*
 * Builds the small scenes the physics tests share and listens to what happens in them. The
 * extension methods add a ground, balls and crates to a host, and reach its PhysicsWorld and an
 * object's RigidBody in one call. A Recorder attached to an object stores the contact, trigger,
 * joint and tap reports that reach it, for a test to examine after running frames. Its OnBegin
 * hook lets a test act from inside a contact report.
 */
using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Physics.Events;
using Knockabout.Engine.Physics.Joints;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes: a host, a ground box, balls and crates.</summary>
internal static class PhysicsFixture
{
    public static GameHost Host(ulong seed = 1) => new(new HostOptions { Seed = seed });

    public static PhysicsWorld World(this GameHost host) => host.GetSystem<PhysicsWorld>();

    /// <summary>A static 100 x 1 x 100 box whose top face is at y = 0.</summary>
    public static SceneObject Ground(this GameHost host, string tag = "Untagged")
    {
        var g = host.Objects.Create("Ground");
        g.Tag = tag;
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        // No RigidBody is added, and that is what makes the box static; it does not fall or count
        // as a body.
        g.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        return g;
    }

    public static SceneObject Ball(this GameHost host, Vector3 position, float radius = 0.5f, float mass = 1f, string name = "Ball")
    {
        var o = host.Objects.Create(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        o.AddComponent<RigidBody>().Mass = mass;
        return o;
    }

    public static SceneObject Crate(this GameHost host, Vector3 position, Vector3 size, float mass = 1f, string name = "Crate")
    {
        var o = host.Objects.Create(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        o.AddComponent<RigidBody>().Mass = mass;
        return o;
    }

    /// <summary>
    /// The object must have a RigidBody: the ! quiets the compiler but checks nothing, so a missing
    /// body comes back as null and fails where the caller uses it.
    /// </summary>
    public static RigidBody Body(this SceneObject o) => o.GetComponent<RigidBody>()!;
}

/// <summary>Records every physics report that reaches its object.</summary>
internal sealed class Recorder : Component, IContactHandler, ITriggerHandler, IJointBreakHandler, ITapHandler
{
    public readonly List<ContactReport> Begins = new();
    public readonly List<ContactReport> Ends = new();
    public readonly List<Collider> Enters = new();
    public readonly List<Collider> Stays = new();
    public readonly List<Collider> Exits = new();
    public readonly List<(Joint Joint, float Force)> Breaks = new();
    public int Taps;
    public Action<Recorder, ContactReport>? OnBegin { get; set; }

    /// <summary>What the body itself said its pre-impact velocity was, inside the first begin report.</summary>
    public Vector3 VelocityAtBegin { get; private set; }

    public void OnContactBegin(in ContactReport contact)
    {
        // The count is tested before the report is added, so only the first begin can set the
        // velocity. On an object without a body, such as the ground, it stays zero.
        if (Begins.Count == 0 && contact.Body is { } b) VelocityAtBegin = b.VelocityBeforeStep;
        Begins.Add(contact);
        // The hook runs last, so the report is already in Begins if the hook throws or destroys
        // things.
        OnBegin?.Invoke(this, contact);
    }

    public void OnContactEnd(in ContactReport contact) => Ends.Add(contact);

    public void OnTriggerEnter(Collider other) => Enters.Add(other);

    public void OnTriggerStay(Collider other) => Stays.Add(other);

    public void OnTriggerExit(Collider other) => Exits.Add(other);

    public void OnJointBreak(Joint joint, float force) => Breaks.Add((joint, force));

    public void OnTapped() => Taps++;
}
