/*
 * Moves several parts at once where the base window slides one panel: each part gets its own
 * tween, and all of them last animSpeed. Showing and hiding run as sequences that keep bProcess
 * true until that time has passed, and a request made meanwhile is dropped. Parts left null are
 * skipped.
 */
using Knockabout.Engine.Sequences;
using Knockabout.Engine.UI;

namespace Knockabout.Game.UI;

/// <summary>The main menu: its logos, settings button and buttons fly in from the sides and its background fades to 0.9.</summary>
public sealed class MainMenu : GameWindow
{
    public const float BackgroundOpacity = 0.9f;

    public UIRect? logo;
    /// <summary>
    /// Anchored Y at which the logo rests; logoKPos and settingsPos are anchored X, and the buttons
    /// rest at X 0.
    /// </summary>
    public float logoPostion;
    public Image? bg;
    public UIRect? buttons;
    public UIRect? logoK;
    public UIRect? settingsB;
    public float logoKPos;
    public float settingsPos;

    public override void ShowWindow()
    {
        if (bProcess) return;
        // The base Show is private, so this runs the one below and tran is not moved.
        StartSequence(Show());
    }

    public override void HideWindow()
    {
        if (bProcess) return;
        StartSequence(Hide());
    }

    private IEnumerator<Wait> Show()
    {
        // Hide leaves the background inactive, so it must be on for the fade to be seen.
        bg?.SceneObject.SetActive(true);
        bProcess = true;
        var tweens = Host.Tweens;
        if (logo is not null) tweens.AnchorPosY(logo, logoPostion, animSpeed);
        if (logoK is not null) tweens.AnchorPosX(logoK, logoKPos, animSpeed);
        if (settingsB is not null) tweens.AnchorPosX(settingsB, settingsPos, animSpeed);
        if (bg is not null) tweens.Fade(bg, BackgroundOpacity, animSpeed);
        if (buttons is not null) tweens.AnchorPosX(buttons, 0f, animSpeed);
        yield return Wait.ForSeconds(animSpeed);
        bProcess = false;
    }

    private IEnumerator<Wait> Hide()
    {
        bProcess = true;
        var tweens = Host.Tweens;
        if (logo is not null) tweens.AnchorPosY(logo, HiddenOffset, animSpeed);
        if (logoK is not null) tweens.AnchorPosX(logoK, HiddenOffset, animSpeed);
        if (settingsB is not null) tweens.AnchorPosX(settingsB, HiddenOffset, animSpeed);
        if (bg is not null) tweens.Fade(bg, 0f, animSpeed);
        if (buttons is not null) tweens.AnchorPosX(buttons, HiddenOffset, animSpeed);
        yield return Wait.ForSeconds(animSpeed);
        // Waits for the fade to end; switched off sooner, the background would vanish at once.
        bg?.SceneObject.SetActive(false);
        bProcess = false;
    }
}
