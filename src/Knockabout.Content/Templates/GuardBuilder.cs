/*
 * Assembles a walking figure from primitive meshes under one root object. Build places the root,
 * makes four materials from a Look, hangs the torso, head and hat directly on it, and gives each
 * arm and leg a pivot object with its mesh below. The four pivots go to the Guard component that
 * Build returns, while the root alone carries the collider and rigid body. Points makes the
 * markers for a route separately, and Facing gives a rotation that suits Build's facing argument.
 */
using System.Numerics;
using Knockabout.Content.Procedural;
using Knockabout.Engine;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Machinery;

namespace Knockabout.Content.Templates;

/// <summary>
/// A simple walking figure for <see cref="Guard"/>: a body, a head with a cap or helmet, and arms and legs
/// hung from their pivots so the guard can swing them. One capsule is his body for the physics.
/// </summary>
public static class GuardBuilder
{
    /// <summary>
    /// The hat's sizes are in the figure's own units; a Look that leaves them out gets a hat 0.1
    /// high with a radius of 0.15.
    /// </summary>
    public sealed record Look(Color Uniform, Color Trousers, Color Hat, Color Skin, float HatHeight = 0.1f, float HatRadius = 0.15f);

    public static readonly Look SecurityGuard = new(new Color(0.2f, 0.26f, 0.45f), new Color(0.12f, 0.14f, 0.2f), new Color(0.1f, 0.12f, 0.22f), new Color(0.85f, 0.66f, 0.52f));
    public static readonly Look Worker = new(new Color(0.95f, 0.45f, 0.1f), new Color(0.22f, 0.3f, 0.5f), new Color(0.98f, 0.82f, 0.1f), new Color(0.72f, 0.52f, 0.4f), 0.12f, 0.16f);
    public static readonly Look Astronaut = new(new Color(0.93f, 0.93f, 0.9f), new Color(0.85f, 0.85f, 0.82f), new Color(0.9f, 0.75f, 0.3f), new Color(0.9f, 0.9f, 0.88f), 0.26f, 0.2f);

    public static Guard Build(GameHost host, string name, Look look, Vector3 position, Quaternion facing, Transform? parent = null)
    {
        var root = host.Objects.Create(name, parent);
        root.Transform.SetPositionAndRotation(position, facing);
        var uniform = Materials.New(name + " Uniform", look.Uniform);
        var trousers = Materials.New(name + " Trousers", look.Trousers);
        var skin = Materials.New(name + " Skin", look.Skin);
        var hat = Materials.New(name + " Hat", look.Hat);

        Part(host, root.Transform, "Torso", Meshes.RoundedBox(new Vector3(0.46f, 0.62f, 0.26f), 0.08f, 3), uniform, new Vector3(0, 1.16f, 0));
        Part(host, root.Transform, "Head", Meshes.Sphere(0.13f, 14, 10), skin, new Vector3(0, 1.64f, 0));
        // The hat's origin rises by only 0.3 of its height: 0.1 puts it at y 1.75, and the
        // astronaut's 0.26 at about 1.8.
        Part(host, root.Transform, "Hat", Meshes.Cylinder(look.HatRadius, look.HatHeight, 14), hat, new Vector3(0, 1.72f + look.HatHeight * 0.3f, 0.01f));

        // The figure faces +Z, so his left is +X. A leg of 0.84 hung from 0.85 ends 0.01 above the
        // root's origin, which is therefore at his feet.
        var leftLeg = Limb(host, root.Transform, "LeftLeg", new Vector3(0.12f, 0.85f, 0), new Vector3(0.17f, 0.84f, 0.2f), trousers);
        var rightLeg = Limb(host, root.Transform, "RightLeg", new Vector3(-0.12f, 0.85f, 0), new Vector3(0.17f, 0.84f, 0.2f), trousers);
        var leftArm = Limb(host, root.Transform, "LeftArm", new Vector3(0.31f, 1.42f, 0), new Vector3(0.12f, 0.64f, 0.13f), uniform);
        var rightArm = Limb(host, root.Transform, "RightArm", new Vector3(-0.31f, 1.42f, 0), new Vector3(0.12f, 0.64f, 0.13f), uniform);

        root.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        // Kinematic, so collisions and gravity do not move him; his transform has to be driven by
        // code.
        root.AddComponent(new RigidBody { Mass = 80, IsKinematic = true });
        return root.AddComponent(new Guard
        {
            leftLeg = leftLeg, rightLeg = rightLeg, leftArm = leftArm, rightArm = rightArm,
        });
    }

    private static void Part(GameHost host, Transform parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var o = host.Objects.Create(name, parent);
        o.Transform.LocalPosition = at;
        Scenery.Renderer(o, mesh, material);
    }

    // A limb hangs from its pivot, so turning the pivot swings it.
    private static Transform Limb(GameHost host, Transform parent, string name, Vector3 pivot, Vector3 size, Material material)
    {
        var p = host.Objects.Create(name, parent);
        p.Transform.LocalPosition = pivot;
        // Lowering the mesh by half its length puts its top end at the pivot; centred there, it
        // would spin about its middle.
        Part(host, p.Transform, name + " Mesh", Meshes.RoundedBox(size, 0.05f, 2), material, new Vector3(0, -size.Y * 0.5f, 0));
        return p.Transform;
    }

    /// <summary>Point markers (empty objects) for a round or a set of waypoints.</summary>
    public static List<SceneObject> Points(GameHost host, string name, Transform? parent, params Vector3[] at)
    {
        var list = new List<SceneObject>();
        for (int i = 0; i < at.Length; i++)
        {
            var o = host.Objects.Create($"{name} {i}", parent);
            // Set in world space, so a parent that is moved or turned does not shift the points
            // given here. The list keeps the order of the arguments.
            o.Transform.Position = at[i];
            list.Add(o);
        }
        return list;
    }

    /// <summary>
    /// Turns the figure's front, +Z, towards the direction.
    /// </summary>
    internal static Quaternion Facing(Vector3 direction) => MathUtil.LookRotation(direction);
}
