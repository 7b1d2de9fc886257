/*
 * Builds the objects that the brick, wall and weight tests put into a host. The template methods
 * return recipes that run for each spawned copy, while the extension methods on GameHost create an
 * object at once and return it or its component. The class keeps no host or scene of its own, so
 * tests do not affect each other through it.
 */
using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Physics.Joints;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Toys;

namespace Knockabout.Game.Tests.Toys;

/// <summary>Small scenes for the wall and weight toys: a ground, a brick template, a camera looking down.</summary>
internal static class ToysFixture
{
    /// <summary>
    /// Slightly smaller than the wall's steps of 0.4064 along and 0.2 up, which leaves gaps of
    /// 0.0064 and 0.01 between neighbours.
    /// </summary>
    public static readonly Vector3 BrickSize = new(0.4f, 0.19f, 0.2f);

    public static Template BrickTemplate(float mass = 1f)
    {
        // One material for every copy, as a level's template has.
        var material = new Material("Brick", Color.White);
        return new Template("Brick", o =>
        {
            o.AddComponent<BoxCollider>().Size = BrickSize;
            o.AddComponent<RigidBody>().Mass = mass;
            o.AddComponent(new MeshRenderer { Material = material });
            o.AddComponent<Brick>();
        });
    }

    public static Template Weight(string name = "Weight") => new(name, o =>
    {
        o.AddComponent<SphereCollider>().Radius = 0.2f;
        o.AddComponent<RigidBody>().Mass = 5;
    });

    public static SceneObject Ground(this GameHost host, string tag = "Untagged", float y = 0)
    {
        var g = host.Objects.Create("Ground");
        g.Tag = tag;
        // The box is 1 high, so placing its centre half a unit lower puts the walking surface
        // exactly at y.
        g.Transform.Position = new Vector3(0, y - 0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        return g;
    }

    /// <summary>A main camera 20 m up looking straight down, so the screen's centre is over the origin.</summary>
    public static Camera CameraAbove(this GameHost host)
    {
        var o = host.Objects.Create("Main Camera");
        o.Tag = Camera.MainCameraTag;
        o.Transform.Position = new Vector3(0, 20, 0);
        // The view runs along the Y axis, so Y cannot also serve as the up direction; Z is given
        // instead.
        o.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        return o.AddComponent<Camera>();
    }

    public static WallCreator Wall(this GameHost host, Action<WallCreator>? set = null)
    {
        var o = host.Objects.Create("Wall");
        var w = new WallCreator { elementPrefab = BrickTemplate() };
        // Runs after the default template is set, so a caller can replace it, even with null, and
        // before the component is attached.
        set?.Invoke(w);
        return o.AddComponent(w);
    }

    /// <summary>
    /// Counts joints in the whole host and uses the wall only to reach it, so joints of other
    /// objects count too unless the filter leaves them out.
    /// </summary>
    public static int Joints(this WallCreator wall, Func<FixedJoint, bool>? where = null)
    {
        int n = 0;
        foreach (var j in wall.Host.Objects.FindAll<FixedJoint>())
            if (where is null || where(j)) n++;
        return n;
    }
}
