using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Content.Procedural;

/// <summary>
/// Merges scenery that never moves into one mesh per material, so a street of buildings is a handful
/// of draw calls instead of hundreds. Add the parts in world placement, then <see cref="Build"/>.
/// </summary>
public sealed class StaticBatch
{
    private readonly Dictionary<Material, MeshBuilder> _byMaterial = new(ReferenceEqualityComparer.Instance);
    private readonly List<Material> _order = new();

    public void Add(Mesh mesh, Material material, Matrix4x4 world)
    {
        if (!_byMaterial.TryGetValue(material, out var b))
        {
            b = new MeshBuilder();
            _byMaterial[material] = b;
            _order.Add(material);
        }
        b.Transform = world;
        b.AddMesh(mesh);
    }

    /// <summary>Adds a composite model placed at <paramref name="position"/>.</summary>
    public void Add(IReadOnlyList<ModelPart> parts, Vector3 position, Quaternion? rotation = null)
    {
        var root = Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);
        foreach (var p in parts)
            Add(p.Mesh, p.Material, Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Position) * root);
    }

    /// <summary>Makes one object per material under a new object named <paramref name="name"/>.</summary>
    public SceneObject Build(GameHost host, string name, Transform? parent = null)
    {
        var root = host.Objects.Create(name, parent);
        foreach (var m in _order)
        {
            var o = host.Objects.Create($"{name} ({m.Name})", root.Transform);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = _byMaterial[m].Build($"{name} {m.Name}");
            r.Material = m;
        }
        return root;
    }
}
