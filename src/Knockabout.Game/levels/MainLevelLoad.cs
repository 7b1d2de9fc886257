using Knockabout.Engine.Scene;
using Knockabout.Engine.Sequences;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Levels;

/// <summary>
/// The start-up scene: the logo fades in and out, the warning window follows, and the chosen location
/// is loaded behind the loading label. Neither saves nor changes the game state.
/// </summary>
public sealed class MainLevelLoad : Component
{
    public const float LogoFadeSeconds = 2f;
    public const float LoadingFadeSeconds = 2f;

    public Image? kkLogo;
    public Text? loading;
    public SceneObject? warningWin;
    public int levelForLoad;
    public SceneObject? selectLoc;

    protected override void OnLevelStart() => StartSequence(play());

    /// <summary>The warning window's button: on to the choice of location.</summary>
    public void StartPlay()
    {
        warningWin?.SetActive(false);
        selectLoc?.SetActive(true);
    }

    /// <summary>A location button: loads that level after the loading label has faded in.</summary>
    public void SetLevelForLoad(int id)
    {
        levelForLoad = id;
        StartSequence(startPlay());
    }

    private IEnumerator<Wait> play()
    {
        if (kkLogo is not null) Host.Tweens.Fade(kkLogo, 1f, LogoFadeSeconds);
        yield return Wait.ForSeconds(LogoFadeSeconds);
        if (kkLogo is not null) Host.Tweens.Fade(kkLogo, 0f, LogoFadeSeconds);
        yield return Wait.ForSeconds(LogoFadeSeconds);
        warningWin?.SetActive(true);
    }

    private IEnumerator<Wait> startPlay()
    {
        warningWin?.SetActive(false);
        selectLoc?.SetActive(false);
        if (loading is not null) Host.Tweens.Fade(loading, 1f, LoadingFadeSeconds);
        yield return Wait.ForSeconds(LoadingFadeSeconds);
        Host.Scenes.LoadScene(levelForLoad);
    }
}
