using System.Numerics;
using Knockabout.Content.Procedural;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Content.Templates;

/// <summary>
/// The throwable of every weapon in the catalogue, by item id: its look, collider and rigid body.
/// The brick (id 0) is what every player starts with.
/// </summary>
public static class WeaponTemplates
{
    /// <summary>A house brick, a little larger than life so it reads from across the street.</summary>
    public static readonly Template Brick = MakeBrick();

    /// <summary>Templates indexed by weapon id, as the weapon manager expects.</summary>
    public static List<Template> All() => new(Catalogue.Value);

    private static readonly Lazy<List<Template>> Catalogue = new(() => new()
    {
        Brick,
        Solid("Pistol", 1.2f, new Vector3(0.06f, 0.16f, 0.26f), new Color(0.12f, 0.12f, 0.14f), 0.02f),
        Cylinder("Pipe", 2.5f, 0.045f, 0.9f, new Color(0.45f, 0.47f, 0.5f)),
        Solid("Toilet", 12f, new Vector3(0.42f, 0.45f, 0.6f), new Color(0.95f, 0.95f, 0.97f), 0.12f),
        Solid("MusicBox", 1.5f, new Vector3(0.22f, 0.16f, 0.16f), new Color(0.55f, 0.32f, 0.16f), 0.02f),
        Solid("FuelCan", 4f, new Vector3(0.18f, 0.32f, 0.28f), new Color(0.8f, 0.1f, 0.08f), 0.04f),
        Ball("Bees", 1f, 0.16f, new Color(0.95f, 0.78f, 0.15f)),
        Solid("Knife", 0.6f, new Vector3(0.03f, 0.02f, 0.32f), new Color(0.78f, 0.8f, 0.84f), 0.005f),
    });

    private static Template MakeBrick()
    {
        // One mesh and one material for every copy: the renderer draws them all in one instanced call.
        var size = new Vector3(0.3f, 0.1f, 0.15f);
        var brick = Models.Brick();
        return new Template("Brick", root => BuildBrick(root, size, brick));
    }

    private static void BuildBrick(SceneObject root, Vector3 size, ModelPart brick)
    {
        var look = root.Host.Objects.Create("Look", root.Transform);
        look.Transform.LocalScale = size / new Vector3(0.22f, 0.07f, 0.11f);
        var r = look.AddComponent<MeshRenderer>();
        r.Mesh = brick.Mesh;
        r.Material = brick.Material;
        root.AddComponent<BoxCollider>().Size = size;
        Body(root, 3f);
    }

    private static Template Solid(string name, float mass, Vector3 size, Color color, float round)
    {
        var mesh = Meshes.RoundedBox(size, round, 3, name);
        var material = Materials.New(name, color);
        return new(name, root => BuildSolid(root, mesh, material, size, mass));
    }

    private static void BuildSolid(SceneObject root, Mesh mesh, Material material, Vector3 size, float mass)
    {
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        root.AddComponent<BoxCollider>().Size = size;
        Body(root, mass);
    }

    private static Template Cylinder(string name, float mass, float radius, float length, Color color)
    {
        var mesh = Meshes.Cylinder(radius, length, 14, name: name);
        var material = Materials.New(name, color);
        return new(name, root => BuildCylinder(root, mesh, material, radius, length, mass));
    }

    private static void BuildCylinder(SceneObject root, Mesh mesh, Material material, float radius, float length, float mass)
    {
        var look = root.Host.Objects.Create("Look", root.Transform);
        look.Transform.LocalRotation = MathUtil.Euler(90, 0, 0);
        var r = look.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        var c = root.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = length;
        c.Direction = CapsuleDirection.Z;
        Body(root, mass);
    }

    private static Template Ball(string name, float mass, float radius, Color color)
    {
        var mesh = Meshes.Sphere(radius, 16, 12, name);
        var material = Materials.New(name, color);
        return new(name, root =>
        {
            var r = root.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
            root.AddComponent<SphereCollider>().Radius = radius;
            Body(root, mass);
        });
    }

    private static void Body(SceneObject root, float mass)
    {
        var b = root.AddComponent<RigidBody>();
        b.Mass = mass;
        // Thrown fast at a thin target: sweep so it does not pass through an arm.
        b.ContinuousCollision = true;
    }
}
