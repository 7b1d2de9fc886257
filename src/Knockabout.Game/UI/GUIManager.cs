using Knockabout.Engine.Audio;
using Knockabout.Engine.Input;
using Knockabout.Engine.Sequences;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Levels;

namespace Knockabout.Game.UI;

/// <summary>
/// The level's window manager: one window at a time, chosen by id; a switch hides the current window,
/// shows the new one and drops every request made meanwhile. Each selection also sets the throwing gate
/// and, for play and the menus, which of the two sound groups is heard; a dropped request sets neither,
/// so PLAY pressed while the menu is still flying in does not open throwing behind the menu. The end of
/// a play ("OnBossStop") is never dropped: during a switch it closes the gate at once and the result
/// window follows as soon as the switch is over.
/// </summary>
public sealed class GUIManager : SceneSingleton<GUIManager>
{
    public const int WeaponShopId = 0;
    public const int ResultId = 1;
    public const int GameGuiId = 2;
    public const int MainMenuId = 3;
    public const int MapShopId = 4;
    public const int CreditsId = 5;
    public const int SoundSettingsId = 6;

    /// <summary>The number of window ids: every level has a window at each of 0 to 6.</summary>
    public const int WindowCount = 7;

    public List<GameWindow> windowMenus = new();
    public GameWindow? currentwindowMenu;
    public bool bProcces;
    public Image? fade;
    public float fadeSpeed = 1f;

    // The window the switch under way brings in, and whether the play ended during it.
    private int _switchingTo = -1;
    private bool _resultPending;

    protected override void OnLevelStart()
    {
        StartSequence(startGame());
        NotificationsManager.Instance.AddListener(this, Notifications.OnBossStop);
        // What the arrows do is the window's; no window is up yet.
        Host.Input.ArrowsAim = false;
        Host.Input.ArrowsMoveFocus = true;
    }

    protected override void OnFrame()
    {
        var input = Host.Input;
        if (PauseMenu.Instance is { IsPaused: true } pause)
        {
            // The pause holds every other key: Q and E wait until the play goes on.
            if (InputActions.Pressed(input, GameAction.Menu) || InputActions.Pressed(input, GameAction.Back)) pause.Resume();
            SetArrows();
            return;
        }
        if (input.GetKeyDown(Key.Q)) SelectWeaponShop();
        if (input.GetKeyDown(Key.E)) SelectResult();
        if (InputActions.Pressed(input, GameAction.Back) || input.GetKeyDown(Key.PadStart)) GoBack();
        SetArrows();
    }

    // For the next frame's input: the throwing view aims with the arrows, the shops browse with them,
    // every other window moves its focus with them.
    private void SetArrows()
    {
        int shown = currentwindowMenu is null ? -1 : windowMenus.IndexOf(currentwindowMenu);
        var input = Host.Input;
        bool paused = PauseMenu.Instance is { IsPaused: true };
        input.ArrowsAim = shown == GameGuiId && BossGame.bCanShoot && !paused;
        input.ArrowsMoveFocus = !input.ArrowsAim && shown is not (WeaponShopId or MapShopId);
    }

    /// <summary>
    /// Escape (or the controller's east button): the way back of the window on the screen, as its BACK
    /// (or MENU) button would go; in play it pauses, where the level has a pause. The shops' way back is
    /// their own (<see cref="ShopKeys"/>: the reveal and a video come first); the main menu and the result
    /// window have no way back.
    /// </summary>
    public void GoBack()
    {
        if (bProcces || currentwindowMenu is null || currentwindowMenu.bProcess) return;
        int shown = windowMenus.IndexOf(currentwindowMenu);
        if (shown == GameGuiId && PauseMenu.Instance is { } pause)
        {
            pause.Pause();
            return;
        }
        if (shown == SoundSettingsId)
        {
            // The controls page first, then the window.
            if (currentwindowMenu is SettingsWindow { ControlsShown: true } settings) settings.HideControls();
            else LeaveSettings();
            return;
        }
        if (BackOf(shown) == MainMenuId) SelectMainMenu();
    }

    // The settings were opened from a paused play: their way back is to that play.
    private bool _settingsFromPlay;

    /// <summary>The settings window, from the pause: its BACK returns to the play.</summary>
    public void SelectSettingsFromPlay()
    {
        if (bProcces) return;
        _settingsFromPlay = true;
        SelectSoundSettings();
    }

    /// <summary>The settings window's BACK: to the play it was opened from, else to the main menu.</summary>
    public void LeaveSettings()
    {
        if (bProcces) return;
        bool toPlay = _settingsFromPlay;
        _settingsFromPlay = false;
        if (toPlay) SelectGameGUI();
        else SelectMainMenu();
    }

    /// <summary>Where Escape leads from a window: its id, or -1 where there is no way back.</summary>
    public static int BackOf(int id) => id switch
    {
        CreditsId or SoundSettingsId or GameGuiId => MainMenuId,
        WeaponShopId or MapShopId => GameGuiId,
        _ => -1,
    };

    public void SetWindow(int id)
    {
        if (bProcces) return;
        StartSequence(windowSelection(id));
    }

    public void SelectWeaponShop() => Select(WeaponShopId);

    public void SelectResult() => Select(ResultId);

    public void SelectGameGUI() => Select(GameGuiId);

    public void SelectMainMenu() => Select(MainMenuId);

    public void SelectMapShop() => Select(MapShopId);

    public void SelectCredits() => Select(CreditsId);

    public void SelectSoundSettings() => Select(SoundSettingsId);

    /// <summary>
    /// Selects a window by id: sets the sound levels and the throwing gate its row of <see cref="RowOf"/>
    /// gives, then switches to it. Dropped whole (nothing set) while a switch is under way.
    /// </summary>
    public void Select(int id)
    {
        if (bProcces) return;
        var (sound, canShoot) = RowOf(id);
        SetSound(sound);
        BossGame.bCanShoot = canShoot;
        SetWindow(id);
    }

    /// <summary>What the sound does when a window is selected.</summary>
    private enum WindowSound
    {
        /// <summary>The levels stay as they are.</summary>
        Unchanged,
        /// <summary>Music silent, then the outdoor sounds at the sound level.</summary>
        Play,
        /// <summary>Outdoor sounds silent, then the music at the music level.</summary>
        Menu,
        /// <summary>Outdoor sounds silent, then the music silent.</summary>
        Silent,
    }

    // The one table of the windows: what selecting each sets before the switch.
    private static (WindowSound Sound, bool CanShoot) RowOf(int id) => id switch
    {
        WeaponShopId => (WindowSound.Unchanged, false),
        ResultId => (WindowSound.Unchanged, false),
        GameGuiId => (WindowSound.Play, true),
        MainMenuId => (WindowSound.Menu, false),
        MapShopId => (WindowSound.Unchanged, false),
        CreditsId => (WindowSound.Silent, false),
        SoundSettingsId => (WindowSound.Unchanged, false),
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, "no such window"),
    };

    private static void SetSound(WindowSound sound)
    {
        if (sound == WindowSound.Unchanged || SoundManager.Instance is not { } manager) return;
        switch (sound)
        {
            case WindowSound.Play:
                manager.SetMusicSound(AudioMixer.SilenceDecibels);
                manager.SetOutDoorSound(BossGame.soundLevel);
                break;
            case WindowSound.Menu:
                manager.SetOutDoorSound(AudioMixer.SilenceDecibels);
                manager.SetMusicSound(BossGame.musicLevel);
                break;
            case WindowSound.Silent:
                manager.SetOutDoorSound(AudioMixer.SilenceDecibels);
                manager.SetMusicSound(AudioMixer.SilenceDecibels);
                break;
        }
    }

    /// <summary>
    /// Puts each window at its id in <see cref="windowMenus"/>; the level's build fails here, naming it,
    /// if a window is missing, given twice or at an id that does not exist.
    /// </summary>
    public void BindWindows(IReadOnlyDictionary<int, GameWindow> byId)
    {
        ArgumentNullException.ThrowIfNull(byId);
        var windows = new GameWindow[WindowCount];
        foreach (var (id, window) in byId)
        {
            if (id < 0 || id >= WindowCount) throw new ArgumentException($"there is no window id {id}", nameof(byId));
            ArgumentNullException.ThrowIfNull(window);
            windows[id] = window;
        }
        for (int id = 0; id < WindowCount; id++)
            if (windows[id] is null) throw new ArgumentException($"no window is given for id {id}", nameof(byId));
        if (windows.Distinct().Count() != WindowCount) throw new ArgumentException("one window is given for two ids", nameof(byId));
        windowMenus.Clear();
        windowMenus.AddRange(windows);
    }

    /// <summary>The play has ended: the result window now, or right after the switch under way.</summary>
    public void OnBossStop()
    {
        if (!bProcces)
        {
            SelectResult();
            return;
        }
        BossGame.bCanShoot = false;
        if (_switchingTo != ResultId) _resultPending = true;
    }

    /// <summary>Restarts the level, unless a window switch is under way.</summary>
    public void RestartLevel()
    {
        if (bProcces) return;
        StartSequence(restart());
    }

    private IEnumerator<Wait> startGame()
    {
        if (fade is not null)
        {
            fade.SceneObject.SetActive(true);
            Host.Tweens.Fade(fade, 0f, fadeSpeed);
        }
        yield return Wait.ForSeconds(fadeSpeed);
        fade?.SceneObject.SetActive(false);
        yield return Wait.Frame;
    }

    private IEnumerator<Wait> windowSelection(int id)
    {
        bProcces = true;
        _switchingTo = id;
        if (currentwindowMenu is not null)
        {
            currentwindowMenu.HideWindow();
            while (currentwindowMenu.bProcess) yield return Wait.Frame;
        }
        currentwindowMenu = windowMenus[id];
        Host.Log.Info("SELECT WINDOW");
        currentwindowMenu.ShowWindow();
        while (currentwindowMenu.bProcess) yield return Wait.Frame;
        bProcces = false;
        _switchingTo = -1;
        if (_resultPending)
        {
            _resultPending = false;
            SelectResult();
        }
        yield return Wait.Frame;
    }

    private IEnumerator<Wait> restart()
    {
        bProcces = true;
        LevelManager.Instance?.RestartLevel();
        bProcces = false;
        yield return Wait.Frame;
    }
}
