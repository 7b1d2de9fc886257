/*
 * Switches on a picture and a label, either of which may be unset, and fades both to full opacity.
 */
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Levels;

/// <summary>Fades in a loading cover; it loads nothing itself.</summary>
public sealed class LoadLevelEffect : Component
{
    public Image? backGround;
    public Text? loading;
    /// <summary>
    /// The fade's duration in seconds, so a larger value is slower.
    /// </summary>
    public float animSpeed = 0.5f;

    public void StartTransition()
    {
        backGround?.SceneObject.SetActive(true);
        loading?.SceneObject.SetActive(true);
        if (backGround is not null) Host.Tweens.Fade(backGround, 1f, animSpeed);
        if (loading is not null) Host.Tweens.Fade(loading, 1f, animSpeed);
    }
}
