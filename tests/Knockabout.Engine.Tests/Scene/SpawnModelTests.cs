/*
 * Builds a template that has both looks and behaviour, spawns a model of it under a moved parent,
 * runs a few frames, and checks what came across. The template's Probe writes to a journal the
 * test holds, so any hook that ran on it would leave a line there.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Scene;

/// <summary>A still model of a template: its look only, none of its behaviour.</summary>
public sealed class SpawnModelTests
{
    /// <summary>
    /// One triangle is enough, as the test counts renderers and reads placements but never looks at
    /// the shape.
    /// </summary>
    private static readonly Mesh Cube = new("Cube", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        [Vector2.Zero, Vector2.Zero, Vector2.Zero], [0, 1, 2]);

    private static Template Throwable(List<string> journal) => new("Throwable", root =>
    {
        root.AddComponent(new MeshRenderer { Mesh = Cube, Material = new Material("Body", Color.White) });
        root.AddComponent<BoxCollider>();
        root.AddComponent(new RigidBody { Mass = 2 });
        root.AddComponent(new Probe { Journal = journal, Id = "behaviour" });
        var look = root.Host.Objects.Create("Look", root.Transform);
        look.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        look.Transform.LocalScale = new Vector3(2, 1, 1);
        look.AddComponent(new MeshRenderer { Mesh = Cube, Material = new Material("Lid", Color.Red) });
    });

    [Fact]
    public void A_model_copies_the_mesh_renderers_and_their_placements_and_nothing_of_the_template_ever_runs()
    {
        var host = new GameHost();
        var journal = new List<string>();
        var parent = host.Objects.Create("Stand");
        parent.Transform.Position = new Vector3(10, 0, 0);

        var model = host.Objects.SpawnModel(Throwable(journal), new Vector3(10, 1, 0), Quaternion.Identity, parent.Transform);
        // Leaked behaviour would have three frames to write to the journal or add a physics body.
        host.RunFrames(3);

        Assert.Empty(journal);
        Assert.Equal(0, host.GetSystem<PhysicsWorld>().BodyCount);
        Assert.Null(model.GetComponent<RigidBody>());
        Assert.Null(model.GetComponent<Collider>());
        Assert.Same(parent.Transform, model.Transform.Parent);
        // The position given to SpawnModel is in world space: under a parent at x = 10 the model
        // stands at x = 10, not 20.
        Assert.Equal(new Vector3(10, 1, 0), model.Transform.Position);
        var lid = Assert.Single(model.Transform.Children).SceneObject;
        Assert.Equal("Lid", lid.GetComponent<MeshRenderer>()!.Material!.Name);
        // The lid keeps its local offset: 1 for the model plus 0.5 gives y = 1.5.
        Assert.Equal(new Vector3(10, 1.5f, 0), lid.Transform.Position);
        Assert.Equal(new Vector3(2, 1, 1), lid.Transform.LocalScale);
        // One renderer for the body and one for the lid; renderers left from a scratch copy would
        // raise the count.
        Assert.Equal(2, host.Render.Renderers.Count);
        // The scratch copy is gone by the end of the frame.
        Assert.DoesNotContain(host.Objects.All, o => o.Name.Contains("scratch"));
    }
}
