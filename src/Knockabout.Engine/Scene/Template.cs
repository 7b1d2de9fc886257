namespace Knockabout.Engine.Scene;

/// <summary>
/// A named builder of a fresh object hierarchy (a prefab). The builder fills in the root object it is
/// given: components, fields, children. Spawning places the copy and then runs <c>created</c> for all
/// of its components.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal void Build(SceneObject root) => _build(root);

    public override string ToString() => Name;
}
