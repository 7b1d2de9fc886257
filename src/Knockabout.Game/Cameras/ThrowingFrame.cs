using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Cameras;

/// <summary>
/// The throwing view's rule: the boss is the subject. The camera looks at him along a given direction,
/// from the distance at which he stands <c>share</c> of the screen's height, turned so that the middle
/// of his body sits at the middle of the throwing area (the screen below the top bar).
/// </summary>
public static class ThrowingFrame
{
    /// <summary>A third of the screen's height: big enough to read his face and aim at a limb.</summary>
    public const float DefaultShare = 1f / 3f;

    /// <summary>
    /// Places <paramref name="camera"/> so that a subject standing at <paramref name="feet"/>,
    /// <paramref name="height"/> tall, fills <paramref name="share"/> of the screen's height with his
    /// middle at <paramref name="areaCentre"/> (pixels, origin top left), seen along
    /// <paramref name="direction"/> (from the camera toward him).
    /// </summary>
    public static void Place(Camera camera, Vector3 feet, float height, Vector3 direction, float share, Vector2 areaCentre, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (!(height > 0) || !(share > 0) || direction.LengthSquared() < 1e-8f || screen.X < 1 || screen.Y < 1) return;
        var d = Vector3.Normalize(direction);
        var middle = feet + new Vector3(0, height * 0.5f, 0);
        var head = feet + new Vector3(0, height, 0);
        var t = camera.Transform;
        float tan = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float distance = height / (2f * share * tan);
        var forward = d;
        // A few rounds of: aim the area's centre at him, then step to the distance that gives his height.
        for (int round = 0; round < 6; round++)
        {
            t.SetPositionAndRotation(middle - d * distance, MathUtil.LookRotation(forward));
            var through = camera.ScreenPointToRay(areaCentre, screen).Direction;
            forward = Vector3.Normalize(Vector3.Transform(forward, FromTo(through, d)));
            t.SetPositionAndRotation(middle - d * distance, MathUtil.LookRotation(forward));
            float top = camera.WorldToScreenPoint(head, screen).Y;
            float bottom = camera.WorldToScreenPoint(feet, screen).Y;
            float measured = MathF.Abs(bottom - top) / screen.Y;
            if (measured > 1e-4f) distance *= measured / share;
        }
        t.SetPositionAndRotation(middle - d * distance, MathUtil.LookRotation(forward));
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        float s = axis.Length();
        if (s < 1e-7f) return Quaternion.Identity;
        float angle = MathF.Atan2(s, Vector3.Dot(from, to));
        return Quaternion.CreateFromAxisAngle(axis / s, angle);
    }
}
