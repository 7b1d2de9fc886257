using Knockabout.Engine.Audio;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Services;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Levels;

namespace Knockabout.Game.UI;

/// <summary>
/// The settings window: the sound and music sliders (their levels live in the game state for the run),
/// the battery saver (the lowest graphics quality) and the privacy-policy page; beside them the picture
/// and comfort settings, which are kept in the player's settings file (<see cref="PlayerSettings"/>),
/// each a button that steps to its next value; and the controls page.
/// </summary>
public sealed class SettingsWindow : GameWindow
{
    public Slider? soundSlider;
    public Slider? musicSlider;

    /// <summary>The labels of the picture settings' buttons, which show their values.</summary>
    public Text? qualityText, renderScaleText, fullscreenText, windowSizeText, frameCapText, bloodText, calmCameraText;

    /// <summary>The render scale's row: shown only at the quality level that draws the scene smaller.</summary>
    public SceneObject? renderScaleRow;

    /// <summary>The controls page, over the window while it is open.</summary>
    public SceneObject? controlsPage;

    /// <summary>The quality level whose render scale the player can set.</summary>
    public const string ScaledQualityLevel = "Software";

    public bool ControlsShown => controlsPage is { ActiveSelf: true };

    /// <summary>Slides in, then shows the levels in use; a slider that changes runs its handler, as a player's move would.</summary>
    public override void ShowWindow()
    {
        base.ShowWindow();
        if (soundSlider is not null) soundSlider.Value = BossGame.soundLevel;
        if (musicSlider is not null) musicSlider.Value = BossGame.musicLevel;
        controlsPage?.SetActive(false);
        Refresh();
    }

    protected override void OnLevelStart() => Refresh();

    private PlayerSettings Settings => PlayerSettings.Of(Host);

    private QualitySettings? Quality => Host.Services.TryGet<QualitySettings>();

    /// <summary>Writes each setting's present value on its button.</summary>
    public void Refresh()
    {
        var s = Settings;
        var q = Quality;
        string level = q?.Current.Name ?? "-";
        Show(qualityText, "QUALITY: " + level.ToUpperInvariant());
        Show(renderScaleText, $"RENDER SCALE: {s.RenderScalePercent}%");
        renderScaleRow?.SetActive(string.Equals(level, ScaledQualityLevel, StringComparison.OrdinalIgnoreCase));
        bool full = s.Fullscreen ?? Host.Services.TryGet<IScreenService>()?.FullScreen ?? false;
        Show(fullscreenText, "FULL SCREEN: " + (full ? "ON" : "OFF"));
        var size = s.WindowSize ?? CurrentSize();
        Show(windowSizeText, $"WINDOW: {size.Width}x{size.Height}");
        Show(frameCapText, "FRAME RATE: " + PlayerSettings.FrameCapName(s.FrameCap));
        Show(bloodText, "BLOOD: " + s.Blood.ToString().ToUpperInvariant());
        Show(calmCameraText, "CALM CAMERA: " + (s.CalmCamera ? "ON" : "OFF"));
    }

    private (int Width, int Height) CurrentSize()
    {
        var size = Host.Input.ScreenSize;
        return ((int)size.X, (int)size.Y);
    }

    private static void Show(Text? text, string value)
    {
        if (text is not null && text.Value != value) text.Value = value;
    }

    /// <summary>The next quality level of the table, round to the lowest; kept for the next runs too.</summary>
    public void NextQuality()
    {
        if (Quality is not { } q) return;
        int next = (q.CurrentLevel + 1) % q.Levels.Count;
        q.SetQualityLevel(next);
        Settings.SetQuality(q.Levels[next].Name);
        Refresh();
    }

    public void NextRenderScale()
    {
        var s = Settings;
        int v = s.RenderScalePercent + PlayerSettings.RenderScaleStepPercent;
        s.SetRenderScalePercent(v > PlayerSettings.MaxRenderScalePercent ? PlayerSettings.MinRenderScalePercent : v);
        Refresh();
    }

    public void ToggleFullscreen()
    {
        var s = Settings;
        bool full = s.Fullscreen ?? Host.Services.TryGet<IScreenService>()?.FullScreen ?? false;
        s.SetFullscreen(!full);
        Refresh();
    }

    public void NextWindowSize()
    {
        var s = Settings;
        var (w, h) = PlayerSettings.Next(PlayerSettings.WindowSizes, s.WindowSize ?? CurrentSize());
        s.SetWindowSize(w, h);
        Refresh();
    }

    public void NextFrameCap()
    {
        var s = Settings;
        s.SetFrameCap(PlayerSettings.Next(PlayerSettings.FrameCaps, s.FrameCap));
        Refresh();
    }

    public void NextBlood()
    {
        var s = Settings;
        s.SetBlood(PlayerSettings.Next([BloodAmount.Full, BloodAmount.Mild, BloodAmount.Off], s.Blood));
        Refresh();
    }

    public void ToggleCalmCamera()
    {
        var s = Settings;
        s.SetCalmCamera(!s.CalmCamera);
        Refresh();
    }

    /// <summary>CONTROLS: the page of what every device does, with the focus on its BACK.</summary>
    public void ShowControls()
    {
        if (controlsPage is null) return;
        controlsPage.SetActive(true);
        Host.GetSystem<UISystem>().Focus(null);
    }

    public void HideControls() => controlsPage?.SetActive(false);

    public void SetSoundLevel(float value)
    {
        Host.GetSystem<AudioSystem>().MasterVolume = value;
        SoundManager.Instance?.SetOutDoorSound(value);
        BossGame.soundLevel = value;
    }

    public void SetMusicLevel(float value)
    {
        BossGame.musicLevel = value;
        SoundManager.Instance?.SetMusicSound(value);
    }

    /// <summary>The lowest quality level until the game ends; nothing else changes (nor is it saved).</summary>
    public void BatterySaver()
    {
        Host.Services.TryGet<QualitySettings>()?.SetQualityLevel(0);
        Refresh();
    }

    /// <summary>Opens the privacy policy: the page shipped with the game unless the build names an address.</summary>
    public void Privacy() => Host.Services.TryGet<IWebPageOpener>()?.Open(BuildSettings.PrivacyPolicyUrl);
}
