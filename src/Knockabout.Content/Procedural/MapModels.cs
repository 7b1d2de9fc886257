using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Content.Procedural;

/// <summary>
/// Small table-top models of the levels for the map showroom, each on a round base about 2 m across: a
/// level's own model is in its folder (named in its definition), made of the shapes here; a catalogue map
/// whose level this build does not have yet gets a sign-post on the base.
/// </summary>
public static class MapModels
{
    /// <summary>
    /// Built on first use and then shared by all models. Cube, ball and post measure 1 across, so a
    /// part's scale is also its size in metres.
    /// </summary>
    private static readonly Lazy<Mesh> BaseMesh = new(() => Meshes.Cylinder(1f, 0.16f, 32, name: "MapBase"));
    private static readonly Lazy<Mesh> Cube = new(() => Meshes.Box(Vector3.One, name: "MapCube"));
    private static readonly Lazy<Mesh> Ball = new(() => Meshes.Sphere(0.5f, 20, 14, "MapBall"));
    private static readonly Lazy<Mesh> Post = new(() => Meshes.Cylinder(0.5f, 1f, 12, name: "MapPost"));

    /// <summary>One mesh of a map model: its place, size and turn on the base.</summary>
    public sealed record Part(string Name, Mesh Mesh, Material Material, Vector3 Position)
    {
        public Vector3 Scale { get; init; } = Vector3.One;
        public Quaternion Rotation { get; init; } = Quaternion.Identity;
    }

    /// <summary>Builds the model of a map under <paramref name="parent"/>, one object per part: its level's, or the sign-post.</summary>
    public static SceneObject Instantiate(GameHost host, string mapName, Transform parent)
    {
        var root = host.Objects.Create(mapName + " model", parent);
        foreach (var p in Levels.GameScenes.Named(mapName)?.Model?.Invoke() ?? SignPost())
        {
            var o = host.Objects.Create(p.Name, root.Transform);
            o.Transform.LocalPosition = p.Position;
            o.Transform.LocalRotation = p.Rotation;
            o.Transform.LocalScale = p.Scale;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = p.Mesh;
            r.Material = p.Material;
        }
        return root;
    }

    public static Material M(string name, Color c) => Materials.New("Map" + name, c);

    public static Part Base(Color c) => new("Base", BaseMesh.Value, M("Base" + c.GetHashCode(), c), new Vector3(0, 0.08f, 0));

    public static Part Box(string name, Vector3 at, Vector3 size, Material m) =>
        new(name, Cube.Value, m, at + new Vector3(0, size.Y * 0.5f, 0)) { Scale = size };

    public static Part Sphere(string name, Vector3 at, float d, Material m) => new(name, Ball.Value, m, at) { Scale = new Vector3(d) };

    public static Part Column(string name, Vector3 at, float d, float h, Material m) =>
        new(name, Post.Value, m, at + new Vector3(0, h * 0.5f, 0)) { Scale = new Vector3(d, h, d) };

    /// <summary>The height of the base's top, where a model stands.</summary>
    public const float Top = 0.16f;

    private static List<Part> SignPost()
    {
        var wood = M("Sign", new Color(0.6f, 0.45f, 0.25f));
        return
        [
            Base(new Color(0.35f, 0.35f, 0.4f)),
            Column("SignPost", new Vector3(0, Top, 0), 0.08f, 0.8f, wood),
            Box("SignBoard", new Vector3(0, Top + 0.6f, 0), new Vector3(0.7f, 0.35f, 0.06f), wood),
        ];
    }
}
