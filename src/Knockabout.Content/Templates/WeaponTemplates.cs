using System.Numerics;
using Knockabout.Content.Procedural;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Core;

namespace Knockabout.Content.Templates;

/// <summary>
/// The throwable of every weapon in the catalogue, by item id: its look, collider and rigid body.
/// The brick (id 0) is what every player starts with.
/// </summary>
public static class WeaponTemplates
{
    /// <summary>A house brick, a little larger than life so it reads from across the street.</summary>
    public static readonly Template Brick = MakeBrick();

    /// <summary>
    /// The throwable of each catalogue weapon, keyed by the weapon's catalogue name. A template is found
    /// by its item, never by its place in a list, so reordering this table cannot sell one weapon as another.
    /// </summary>
    public static IReadOnlyDictionary<string, Template> ByName => Table.Value;

    /// <summary>The template of a catalogue weapon.</summary>
    /// <exception cref="KeyNotFoundException">The catalogue names a weapon that has no template.</exception>
    public static Template For(Item weapon) =>
        Table.Value.TryGetValue(weapon.itemName, out var t)
            ? t
            : throw new KeyNotFoundException($"weapon '{weapon.itemName}' (id {weapon.itemID}) has no template");

    /// <summary>
    /// Templates in the order of the weapon manager's list: position i holds the template of the catalogue
    /// weapon with id i. The catalogue's weapon ids must run 0, 1, 2 … without a gap.
    /// </summary>
    public static List<Template> All() => All(Data.Catalogue.Shared);

    /// <inheritdoc cref="All()"/>
    public static List<Template> All(ItemsDataBase catalogue)
    {
        var weapons = catalogue.itemsList.OrderBy(i => i.itemID).ToList();
        var list = new List<Template>(weapons.Count);
        for (int i = 0; i < weapons.Count; i++)
        {
            if (weapons[i].itemID != i)
                throw new InvalidDataException($"weapon ids must run from 0 without a gap; position {i} holds id {weapons[i].itemID}");
            list.Add(For(weapons[i]));
        }
        return list;
    }

    private static readonly Lazy<Dictionary<string, Template>> Table = new(() => new()
    {
        ["Brick"] = Brick,
        ["Pistol"] = Solid("Pistol", 1.2f, new Vector3(0.06f, 0.16f, 0.26f), new Color(0.12f, 0.12f, 0.14f), 0.02f),
        ["Pipe"] = Cylinder("Pipe", 2.5f, 0.045f, 0.9f, new Color(0.45f, 0.47f, 0.5f)),
        ["Toilet"] = Solid("Toilet", 12f, new Vector3(0.42f, 0.45f, 0.6f), new Color(0.95f, 0.95f, 0.97f), 0.12f),
        ["MusicBox"] = Solid("MusicBox", 1.5f, new Vector3(0.22f, 0.16f, 0.16f), new Color(0.55f, 0.32f, 0.16f), 0.02f),
        ["FuelCan"] = Solid("FuelCan", 4f, new Vector3(0.18f, 0.32f, 0.28f), new Color(0.8f, 0.1f, 0.08f), 0.04f),
        ["Bees"] = Ball("Bees", 1f, 0.16f, new Color(0.95f, 0.78f, 0.15f)),
        ["Knife"] = Solid("Knife", 0.6f, new Vector3(0.03f, 0.02f, 0.32f), new Color(0.78f, 0.8f, 0.84f), 0.005f),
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
