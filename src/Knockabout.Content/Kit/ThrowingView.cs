using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Cameras;

namespace Knockabout.Content.Kit;

/// <summary>
/// The one framing of the throwing view that every level uses: the boss is the subject, a third of the
/// screen's height, in the middle of the throwing area, at any window size (<see cref="ThrowingFrame"/>).
/// A level calls <see cref="Frame"/> on its main camera once the boss and the kit are built, before it
/// places anything that hangs off the camera.
/// </summary>
public static class ThrowingView
{
    /// <summary>The boss's height, shoes to the top of his head, as the boss builder makes him.</summary>
    public const float BossHeight = 1.85f;

    /// <summary>
    /// Frames the boss standing at <paramref name="feet"/>, seen along <paramref name="direction"/> (from
    /// the camera toward him: its slope sets how much of the ground beyond him shows), and keeps him framed
    /// when the window is resized.
    /// </summary>
    public static ThrowingViewCamera Frame(Camera camera, Vector3 feet, Vector3 direction, UIRect shootingArea, float share = ThrowingFrame.DefaultShare)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var rig = camera.SceneObject.GetComponent<ThrowingViewCamera>() ?? camera.SceneObject.AddComponent<ThrowingViewCamera>();
        rig.feet = feet;
        rig.height = BossHeight;
        rig.direction = direction;
        rig.share = share;
        rig.area = shootingArea;
        rig.Frame();
        return rig;
    }
}
