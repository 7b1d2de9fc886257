using Knockabout.Engine.Audio;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;

namespace Knockabout.Game.UI;

/// <summary>
/// The pause of a play (Escape or Start while throwing is on the screen): game time, physics, timers
/// and sounds stand still under a panel with RESUME, RESTART, SETTINGS and QUIT. It is opened and closed
/// only by the frame's input, so a recorded play with a pause in it replays the same. It shows at once,
/// with no slide: a slide would need the very clock the pause stops.
/// </summary>
public sealed class PauseMenu : SceneSingleton<PauseMenu>
{
    /// <summary>The panel over the play (built inactive by the level's content).</summary>
    public SceneObject? panel;

    /// <summary>The button that has the focus when the pause opens.</summary>
    public Button? resumeButton;

    private bool _couldShoot;

    public bool IsPaused { get; private set; }

    /// <summary>Pauses the play on the screen; nothing happens anywhere else (a shop, a menu) or mid-switch.</summary>
    public bool Pause()
    {
        var gui = GUIManager.Instance;
        if (IsPaused || gui is null || gui.bProcces || gui.currentwindowMenu is null || gui.currentwindowMenu.bProcess) return false;
        if (gui.windowMenus.IndexOf(gui.currentwindowMenu) != GUIManager.GameGuiId) return false;
        IsPaused = true;
        Host.Time.Paused = true;
        Host.GetSystem<AudioSystem>().Paused = true;
        // No throw goes off through the panel, nor a weapon key.
        _couldShoot = BossGame.bCanShoot;
        BossGame.bCanShoot = false;
        panel?.SetActive(true);
        if (resumeButton is not null) Host.GetSystem<UISystem>().Focus(resumeButton);
        Host.Log.Info("PAUSED");
        return true;
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Host.Time.Paused = false;
        Host.GetSystem<AudioSystem>().Paused = false;
        BossGame.bCanShoot = _couldShoot;
        panel?.SetActive(false);
        Host.Log.Info("RESUMED");
    }

    /// <summary>RESTART: the level again from the start.</summary>
    public void Restart()
    {
        Resume();
        GUIManager.Instance?.RestartLevel();
    }

    /// <summary>SETTINGS: the settings window, whose way back then leads to the play again.</summary>
    public void Settings()
    {
        Resume();
        GUIManager.Instance?.SelectSettingsFromPlay();
    }

    /// <summary>QUIT: leaves the play for the main menu.</summary>
    public void Quit()
    {
        Resume();
        GUIManager.Instance?.SelectMainMenu();
    }

    protected override void OnDestroyed()
    {
        // A level unloaded while paused must not leave the next one standing still.
        if (IsPaused)
        {
            Host.Time.Paused = false;
            if (Host.TryGetSystem<AudioSystem>() is { } audio) audio.Paused = false;
            IsPaused = false;
        }
        base.OnDestroyed();
    }
}
