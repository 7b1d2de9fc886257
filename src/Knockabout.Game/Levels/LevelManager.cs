using Knockabout.Engine.Audio;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Sequences;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Game.Levels;

/// <summary>
/// The level's flow: records the level when it starts and asks for its first window (the main menu on
/// a first entry, play straight away after a restart); loads another level behind a cover, saving
/// first; restarts this one.
/// </summary>
public sealed class LevelManager : SceneSingleton<LevelManager>
{
    public int currentLevel;
    public bool bProcess;
    public Image? backGround;
    public Text? loading;
    public float animSpeed = 0.5f;

    /// <summary>Each level's picture by scene number: the cover shows the one being loaded.</summary>
    public Dictionary<int, Texture2D> levelPictures = new();

    protected override void OnLevelStart()
    {
        BossGame.bCanShoot = false;
        BossGame.currentLevel = currentLevel;
        if (BossGame.bFirst)
        {
            GUIManager.Instance?.SelectGameGUI();
            Host.Log.Info("GAME  GUI  SELECTED");
        }
        else
        {
            GUIManager.Instance?.SelectMainMenu();
            BossGame.bFirst = true;
            Host.Log.Info("MainMenu  SELECTED");
        }
    }

    public void LoadLevel(int id)
    {
        BossGame.levelForLoad = id;
        BossGame.currentLevel = id;
        StartTransition();
    }

    public void StartTransition()
    {
        if (bProcess) return;
        StartSequence(loadingLevel());
    }

    /// <summary>Saves, then reloads the current level at once, without the cover.</summary>
    public void RestartLevel()
    {
        BossGame.SaveResults();
        Host.Scenes.LoadScene(BossGame.currentLevel);
    }

    private IEnumerator<Wait> loadingLevel()
    {
        bProcess = true;
        var audio = Host.GetSystem<AudioSystem>();
        audio.MasterVolume = 0f;
        if (backGround is not null && levelPictures.TryGetValue(BossGame.levelForLoad, out var picture))
        {
            backGround.Sprite = picture;
            backGround.Color = Color.White.WithAlpha(backGround.Alpha);
        }
        SetCover(true);
        Fade(1f);
        yield return Wait.ForSeconds(animSpeed);

        BossGame.SaveResults();
        BossGame.bFirst = false;
        Host.Scenes.LoadScene(BossGame.levelForLoad);
        yield return Wait.ForSeconds(animSpeed);

        // Only reached where the level keeps this manager alive across the load.
        Fade(0f);
        yield return Wait.ForSeconds(animSpeed);
        SetCover(false);
        audio.MasterVolume = 1f;
        bProcess = false;
        yield return Wait.Frame;
    }

    private void SetCover(bool on)
    {
        backGround?.SceneObject.SetActive(on);
        loading?.SceneObject.SetActive(on);
    }

    private void Fade(float to)
    {
        if (backGround is not null) Host.Tweens.Fade(backGround, to, animSpeed);
        if (loading is not null) Host.Tweens.Fade(loading, to, animSpeed);
    }
}
