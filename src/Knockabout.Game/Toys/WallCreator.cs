using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Joints;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Toys;

/// <summary>
/// Builds a brick wall when the level starts: rows of <see cref="elementPrefab"/> in a running bond
/// (every odd row shifted by <see cref="offset_per_Y_increment"/>), each brick glued to its
/// neighbours by breakable fixed joints, so that a blow knocks bricks out instead of toppling the
/// whole wall at once.
/// </summary>
public sealed class WallCreator : Component
{
    /// <summary>One brick; it must carry a rigid body, since the joints hold on to it.</summary>
    public Template? elementPrefab;

    public int wall_X_Length = 10;
    public int wall_Z_Length = 1;
    public int wall_Y_Height = 8;
    public float element_X_increment = 0.4064f;
    public float element_Z_increment = 0.2032f;
    public float element_Y_increment = 0.2f;
    public float element_breakforce = 0.1f;
    public float element_breaktorque = 0.1f;

    /// <summary>The shift of every odd row, in the wall's own axes (right, up, forward).</summary>
    public Vector3 offset_per_Y_increment = new(0.2032f, 0, 0);

    /// <summary>The built bricks, [x, y, z].</summary>
    public SceneObject?[,,]? _wall;

    protected override void OnLevelStart() => BuildWall();

    public void BuildWall()
    {
        _wall ??= new SceneObject?[Math.Max(0, wall_X_Length), Math.Max(0, wall_Y_Height), Math.Max(0, wall_Z_Length)];
        if (elementPrefab is null) return;
        var t = Transform;
        var origin = t.Position;
        var rotation = t.Rotation;
        Vector3 right = t.Right, up = t.Up, forward = t.Forward;
        var o = Vector3.Zero;
        for (int y = 0; y < wall_Y_Height; y++)
        {
            for (int x = 0; x < wall_X_Length; x++)
            {
                for (int z = 0; z < wall_Z_Length; z++)
                {
                    var position = origin
                        + right * (o.X + element_X_increment * x)
                        + up * (o.Y + element_Y_increment * y)
                        + forward * (o.Z + element_Z_increment * z);
                    var brick = Host.Objects.Spawn(elementPrefab, position, rotation, t);
                    _wall[x, y, z] = brick;
                    // The order matters to the solver: along the row, down, the diagonal from the left neighbour, then through the wall.
                    if (x > 0) Join(brick, _wall[x - 1, y, z]);
                    if (y > 0) Join(brick, _wall[x, y - 1, z]);
                    if (y > 0 && x > 0) Join(_wall[x - 1, y, z], _wall[x, y - 1, z]);
                    if (z > 0) Join(brick, _wall[x, y, z - 1]);
                }
            }
            o = (y + 1) % 2 == 1 ? offset_per_Y_increment : Vector3.Zero;
        }
    }

    private void Join(SceneObject? on, SceneObject? to)
    {
        if (on is null || to is null) return;
        var joint = on.AddComponent<FixedJoint>();
        joint.BreakForce = element_breakforce;
        joint.BreakTorque = element_breaktorque;
        joint.ConnectedBody = to.GetComponent<RigidBody>();
    }
}
