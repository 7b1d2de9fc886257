using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Sequences;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Levels;

/// <summary>
/// The start-up scene: the logo fades in and out, the warning window follows, and the chosen location
/// is loaded behind its picture and the loading label. The logo and the warning belong to the first
/// start of a run: coming back (LOCATIONS) goes straight to the choice. Neither saves nor changes the
/// game state.
/// </summary>
public sealed class MainLevelLoad : Component
{
    // Once the warning has been seen in this run, it is not shown again until the next run.
    private static bool _introSeen;

    static MainLevelLoad() => Core.GameStatics.Register(static () => _introSeen = false);

    /// <summary>Whether this run has shown the logo and the warning already.</summary>
    public static bool IntroSeen => _introSeen;

    public const float LogoFadeSeconds = 2f;
    public const float LoadingFadeSeconds = 2f;

    public Image? kkLogo;
    public Text? loading;
    public SceneObject? warningWin;
    public int levelForLoad;
    public SceneObject? selectLoc;

    /// <summary>The cover that shows the chosen level's picture while it loads (optional).</summary>
    public Image? loadingPicture;

    /// <summary>Each level's picture by scene number, for <see cref="loadingPicture"/>.</summary>
    public Dictionary<int, Texture2D> levelPictures = new();

    protected override void OnLevelStart() => StartSequence(play());

    /// <summary>The warning window's button: on to the choice of location.</summary>
    public void StartPlay()
    {
        _introSeen = true;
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
        if (_introSeen)
        {
            selectLoc?.SetActive(true);
            yield break;
        }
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
        if (loadingPicture is not null && levelPictures.TryGetValue(levelForLoad, out var picture))
        {
            loadingPicture.Sprite = picture;
            loadingPicture.SceneObject.SetActive(true);
            Host.Tweens.Fade(loadingPicture, 1f, LoadingFadeSeconds / 2);
        }
        if (loading is not null) Host.Tweens.Fade(loading, 1f, LoadingFadeSeconds);
        yield return Wait.ForSeconds(LoadingFadeSeconds);
        Host.Scenes.LoadScene(levelForLoad);
    }
}
