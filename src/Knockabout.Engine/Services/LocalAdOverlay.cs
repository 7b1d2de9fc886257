/*
 * Builds the whole card in code, then runs it as a small state machine driven by frames and by one
 * button. Create makes the object tree, hands the new component the parts it must change later,
 * and draws the first countdown state before returning. From then on OnFrame adds real time and
 * UpdateCountdown turns the elapsed time into bar, digits and, at zero, the closing state. The
 * answer leaves through End when the button is clicked, or through OnDestroyed when the card is
 * removed some other way. Both share the callback field, which is set to null as soon as one of
 * them takes it.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Services;

/// <summary>
/// The stand-in video on the screen: a card that names the reward, counts down and fills its bar, with
/// one button: "SKIP" while the video runs, "CLOSE" once it has run out. It reports exactly once.
/// </summary>
internal sealed class LocalAdOverlay : Component
{
    /// <summary>The words under the reward while the video runs, and once it has run out.</summary>
    public const string WatchingText = "Watch to the end to get it";
    public const string WatchedText = "Watched: it is yours!";

    /// <summary>
    /// Non-null while an answer is still owed. Null means it has been given, which also stops the
    /// countdown.
    /// </summary>
    private Action<AdShowResult>? _callback;
    private float _duration;
    private float _elapsed;
    /// <summary>
    /// The whole second last written to the card. It starts at -1, a value the countdown cannot
    /// reach, so the first update always writes its text.
    /// </summary>
    private int _shownSecond = -1;
    /// <summary>
    /// Set once when the time runs out and never cleared; the button's handler reads it at the
    /// click to choose the result.
    /// </summary>
    private bool _watched;
    private Text _countdown = null!;
    private Text _hint = null!;
    private Text _reward = null!;
    private Image _badge = null!;
    private Image _progress = null!;
    private Button _button = null!;
    private Image _buttonFace = null!;
    private Text _buttonLabel = null!;
    private LocalAdLook _look = null!;

    /// <summary>
    /// Ready-made digits, so a countdown below ten seconds creates no new string each second.
    /// </summary>
    private static readonly string[] SecondTexts = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>
    /// Expects a duration above zero, since the bar's fill is divided by it; LocalAdsService checks
    /// this in its constructor.
    /// </summary>
    public static LocalAdOverlay Create(GameHost host, string? reward, float duration, LocalAdLook look, Action<AdShowResult> callback)
    {
        var root = host.Objects.Create("LocalAdOverlay");
        root.SurvivesLoads = true;
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 10000;
        canvas.MatchWidthOrHeight = 0.5f;

        // The dim cover takes every tap, so nothing under the video can be played.
        var dim = Rect(host, "Dim", root.Transform, Vector2.Zero, Vector2.Zero);
        dim.Stretch();
        dim.SceneObject.AddComponent(new Image { Color = new Color(0, 0, 0, 0.85f) });

        var card = Rect(host, "Card", root.Transform, Vector2.Zero, new Vector2(640, 430));
        card.SceneObject.AddComponent(new Image { Color = look.PanelColor, Sprite = look.PanelSprite });
        // Starts transparent and, just below, at 0.7 scale: the starting values from which the two
        // tweens at the end bring the card to full size and opacity.
        var group = card.SceneObject.AddComponent(new CanvasGroup { Alpha = 0 });
        card.Scale = new Vector2(0.7f, 0.7f);

        Label(host, card.Transform, "Title", "FREE REWARD", 40, new Vector2(0, 160), new Vector2(600, 56), look.TitleColor);
        // A null, empty or blank reward is shown as "A GIFT", so the line is never bare.
        var rewardText = Label(host, card.Transform, "Reward", string.IsNullOrWhiteSpace(reward) ? "A GIFT" : reward, 44, new Vector2(0, 98), new Vector2(600, 60), Color.White);
        var hint = Label(host, card.Transform, "Hint", WatchingText, 26, new Vector2(0, 44), new Vector2(600, 38), new Color(0.78f, 0.84f, 1f));

        var badgeRect = Rect(host, "Badge", card.Transform, new Vector2(0, -28), new Vector2(96, 88));
        var badge = badgeRect.SceneObject.AddComponent(new Image { Color = look.AccentColor, Sprite = look.ButtonSprite, RaycastTarget = false });
        var countdown = Label(host, badgeRect.Transform, "Countdown", "", 52, new Vector2(0, 2), new Vector2(96, 80), Color.White);

        var track = Rect(host, "Progress", card.Transform, new Vector2(0, -98), new Vector2(520, 26));
        track.SceneObject.AddComponent(new Image { Color = look.TrackColor, Sprite = look.PanelSprite, RaycastTarget = false });
        var fillRect = Rect(host, "Fill", track.Transform, Vector2.Zero, Vector2.Zero);
        fillRect.Stretch();
        fillRect.SizeDelta = new Vector2(-12, -12);
        var fill = fillRect.SceneObject.AddComponent(new Image { Color = look.TitleColor, Type = ImageType.Filled, FillAmount = 0, RaycastTarget = false });

        var buttonRect = Rect(host, "Button", card.Transform, new Vector2(0, -164), new Vector2(260, 68));
        var face = buttonRect.SceneObject.AddComponent(new Image { Color = look.SkipColor, Sprite = look.ButtonSprite });
        var button = buttonRect.SceneObject.AddComponent(new Button
        {
            HighlightedColor = new Color(1.18f, 1.18f, 1.18f),
            PressedColor = new Color(0.72f, 0.72f, 0.72f),
        });
        var labelRect = Rect(host, "Label", buttonRect.Transform, new Vector2(0, 2), Vector2.Zero);
        labelRect.Stretch();
        labelRect.AnchoredPosition = new Vector2(0, 2);
        var label = labelRect.SceneObject.AddComponent(new Text { Value = "SKIP", FontSize = 32, Bold = true, Outline = true, Color = Color.White });

        var overlay = root.AddComponent(new LocalAdOverlay());
        overlay._callback = callback;
        overlay._duration = duration;
        overlay._countdown = countdown;
        overlay._hint = hint;
        overlay._reward = rewardText;
        overlay._badge = badge;
        overlay._progress = fill;
        overlay._button = button;
        overlay._buttonFace = face;
        overlay._buttonLabel = label;
        overlay._look = look;
        // One button: before the end it skips, after it closes with the reward.
        button.OnClick.AddListener(() => overlay.End(overlay._watched ? AdShowResult.Finished : AdShowResult.Skipped));
        // Needs the fields assigned above. A 5 second video thus shows "5" at once instead of an
        // empty badge until the next frame.
        overlay.UpdateCountdown();

        // Pops in on real time: adverts run while the game stands still.
        host.Tweens.UIScale(card, Vector2.One, 0.3f).SetUnscaled();
        host.Tweens.Fade(group, 1f, 0.3f).SetUnscaled();
        return overlay;
    }

    /// <summary>The card's one button while it bears this label ("SKIP" before the end, "CLOSE" after), or null.</summary>
    public Button? FindButton(string label) => _button.IsInteractable && _buttonLabel.Value == label ? _button : null;

    /// <summary>The label the card's button bears now.</summary>
    public string ButtonLabel => _buttonLabel.Value;

    /// <summary>What the card says it grants.</summary>
    public string RewardText => _reward.Value;

    protected internal override void OnFrame()
    {
        if (_callback is null) return;
        // Capped at the duration so the remainder ends at exactly 0: with 5 seconds, 4.9 elapsed
        // and a frame of 0.3, the result is 5, not 5.2.
        _elapsed = MathF.Min(_duration, _elapsed + Host.Time.UnscaledDelta);
        UpdateCountdown();
    }

    private void UpdateCountdown()
    {
        _progress.FillAmount = _elapsed / _duration;
        // Rounding up keeps "1" on the card until the time is fully used: 0.2 seconds left gives
        // 1, and only 0 left gives 0.
        int left = (int)MathF.Ceiling(_duration - _elapsed);
        // The bar above moves on every call; the text and the switch to the closing state are
        // touched only when the whole second changes.
        if (left == _shownSecond) return;
        _shownSecond = left;
        _countdown.Value = left <= 0 ? "" : left < SecondTexts.Length ? SecondTexts[left] : left.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (left > 0 || _watched) return;
        _watched = true;
        _badge.SceneObject.SetActive(false);
        _hint.Value = WatchedText;
        _hint.Color = _look.TitleColor;
        _buttonLabel.Value = "CLOSE";
        _buttonFace.Color = _look.CloseColor;
    }

    private void End(AdShowResult result)
    {
        var cb = _callback;
        if (cb is null) return;
        // Cleared before Destroy, because OnDestroyed would otherwise find it and report Skipped
        // as well. It also makes a second click do nothing.
        _callback = null;
        Destroy(SceneObject);
        cb(result);
    }

    protected internal override void OnDestroyed()
    {
        // Taken away without an answer (the run ended): the video did not finish.
        var cb = _callback;
        // Cleared before the call, so nothing the receiver does can bring a second answer out of
        // End.
        _callback = null;
        cb?.Invoke(AdShowResult.Skipped);
    }

    private static UIRect Rect(GameHost host, string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var o = host.Objects.Create(name, parent);
        return o.AddComponent(new UIRect { AnchoredPosition = pos, SizeDelta = size });
    }

    /// <summary>
    /// Places its text through Rect, so the position is relative to the given parent, and returns
    /// the Text for callers that change it later.
    /// </summary>
    private static Text Label(GameHost host, Transform parent, string name, string text, int size, Vector2 pos, Vector2 box, Color color)
    {
        var r = Rect(host, name, parent, pos, box);
        return r.SceneObject.AddComponent(new Text { Value = text, FontSize = size, Color = color, Bold = true, Outline = true });
    }
}
