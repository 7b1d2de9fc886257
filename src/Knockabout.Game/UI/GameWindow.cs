using Knockabout.Engine.Sequences;
using Knockabout.Engine.UI;

namespace Knockabout.Game.UI;

/// <summary>
/// A window the window manager switches: showing slides its panel down onto the screen, hiding slides
/// it up and away. <see cref="bProcess"/> is true while either runs; a request meanwhile is ignored.
/// </summary>
public class GameWindow : Knockabout.Engine.Scene.Component
{
    /// <summary>Anchored height of a hidden panel: far enough above to be off any screen.</summary>
    public const float HiddenOffset = 1000f;

    public bool bProcess;
    public float animSpeed = 0.5f;
    public UIRect? tran;

    public virtual void ShowWindow()
    {
        if (bProcess) return;
        StartSequence(Show());
    }

    public virtual void HideWindow()
    {
        if (bProcess) return;
        StartSequence(Hide());
    }

    private IEnumerator<Wait> Show() => Slide(0f);

    private IEnumerator<Wait> Hide() => Slide(HiddenOffset);

    private IEnumerator<Wait> Slide(float to)
    {
        bProcess = true;
        if (tran is not null) Host.Tweens.AnchorPosY(tran, to, animSpeed);
        yield return Wait.ForSeconds(animSpeed);
        bProcess = false;
        yield return Wait.Frame;
    }
}
