using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.UI;

/// <summary>What both shops do to their showroom every frame: the camera rig glides along z toward the item on show, which turns.</summary>
internal static class ShowroomMotion
{
    public static void Step(SceneObject? camera, SceneObject? currentObject, float speed, float rotateSpeed, float dt)
    {
        if (currentObject is null) return;
        if (camera is not null)
        {
            var rig = camera.Transform;
            var p = rig.Position;
            float k = MathF.Min(1f, speed * dt);
            rig.Position = new Vector3(p.X, p.Y, p.Z + (currentObject.Transform.Position.Z - p.Z) * k);
        }
        // A turn about its own up axis, in its own frame.
        var t = currentObject.Transform;
        t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotateSpeed * dt * MathUtil.Deg2Rad);
    }

    /// <summary>The display position brought into range: below 0 wraps to the last, beyond the last to the first.</summary>
    public static int Wrap(int id, int count)
    {
        if (id < 0) id = count - 1;
        if (id > count - 1) id = 0;
        return id;
    }
}
