/*
 * Builds a full-screen card with a countdown, a progress bar and SKIP and CLOSE buttons, and
 * passes one result to the caller's callback. Create builds the object tree, wires the buttons to
 * End and paints the first state; OnFrame then advances the clock and UpdateCountdown redraws from
 * it. The pending callback doubles as the "still running" flag: End and OnDestroyed both take it
 * and clear it before calling it, so whichever comes first gives the only answer.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Services;

/// <summary>The stand-in video on the screen: counts down, fills its bar and reports exactly once.</summary>
internal sealed class LocalAdOverlay : Component
{
    /// <summary>
    /// Non-null while an answer is still owed; null stops the clock and turns later End calls into
    /// no-ops.
    /// </summary>
    private Action<AdShowResult>? _callback;
    private float _duration;
    private float _elapsed;
    /// <summary>
    /// Starts at -1, which no countdown value reaches, so the first UpdateCountdown writes the
    /// text.
    /// </summary>
    private int _shownSecond = -1;
    private Text _countdown = null!;
    private Image _progress = null!;
    private Button _skip = null!;
    private Button _close = null!;

    /// <summary>
    /// Ready-made texts for 0 to 9; longer countdowns format their number until fewer than ten
    /// seconds are left.
    /// </summary>
    private static readonly string[] SecondTexts = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    public static LocalAdOverlay Create(GameHost host, string placement, float duration, Action<AdShowResult> callback)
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

        var card = Rect(host, "Card", root.Transform, Vector2.Zero, new Vector2(660, 420));
        card.SceneObject.AddComponent(new Image { Color = new Color(0.12f, 0.16f, 0.32f) });
        // Alpha 0 here and the 0.7 scale below are the starting points of the two tweens at the
        // end of Create; without those tweens the card would stay transparent.
        var group = card.SceneObject.AddComponent(new CanvasGroup { Alpha = 0 });
        card.Scale = new Vector2(0.7f, 0.7f);

        Label(host, card.Transform, "Title", "REWARDED VIDEO", 40, new Vector2(0, 155), new Vector2(600, 56), Color.Yellow);
        Label(host, card.Transform, "Placement", placement, 24, new Vector2(0, 105), new Vector2(600, 34), new Color(0.8f, 0.85f, 1f));
        Label(host, card.Transform, "Advert", "Your advert could be here", 28, new Vector2(0, 45), new Vector2(600, 44), Color.White);
        var countdown = Label(host, card.Transform, "Countdown", "", 48, new Vector2(0, -25), new Vector2(200, 64), Color.White);

        var track = Rect(host, "Progress", card.Transform, new Vector2(0, -85), new Vector2(540, 26));
        track.SceneObject.AddComponent(new Image { Color = new Color(0.05f, 0.05f, 0.1f) });
        var fillRect = Rect(host, "Fill", track.Transform, Vector2.Zero, Vector2.Zero);
        fillRect.Stretch();
        var fill = fillRect.SceneObject.AddComponent(new Image { Color = new Color(0.3f, 0.85f, 0.35f), Type = ImageType.Filled, FillAmount = 0, RaycastTarget = false });

        var skip = MakeButton(host, card.Transform, "SKIP", new Vector2(-150, -160), new Color(0.55f, 0.2f, 0.2f));
        var close = MakeButton(host, card.Transform, "CLOSE", new Vector2(150, -160), new Color(0.2f, 0.55f, 0.25f));
        // Stays inactive until UpdateCountdown reaches zero, which keeps Finished out of reach
        // before the video has run.
        close.SceneObject.SetActive(false);

        var overlay = root.AddComponent(new LocalAdOverlay());
        overlay._callback = callback;
        overlay._duration = duration;
        overlay._countdown = countdown;
        overlay._progress = fill;
        overlay._skip = skip;
        overlay._close = close;
        // SKIP is not removed when the countdown ends, so pressing it then still reports Skipped.
        skip.OnClick.AddListener(() => overlay.End(AdShowResult.Skipped));
        close.OnClick.AddListener(() => overlay.End(AdShowResult.Finished));
        // Must follow the assignments above: it divides by the duration and uses the bar, the text
        // and possibly CLOSE.
        overlay.UpdateCountdown();

        // Pops in on real time: adverts run while the game stands still.
        host.Tweens.UIScale(card, Vector2.One, 0.3f).SetUnscaled();
        host.Tweens.Fade(group, 1f, 0.3f).SetUnscaled();
        return overlay;
    }

    /// <summary>
    /// Matches the exact captions given in Create; a caption changed there must be changed here
    /// too.
    /// </summary>
    public Button? FindButton(string label) =>
        label == "SKIP" && _skip.IsInteractable ? _skip : label == "CLOSE" && _close.IsInteractable ? _close : null;

    protected internal override void OnFrame()
    {
        if (_callback is null) return;
        // Capped at the duration, so the fill stops at 1 and the seconds left never drop below
        // zero.
        _elapsed = MathF.Min(_duration, _elapsed + Host.Time.UnscaledDelta);
        UpdateCountdown();
    }

    /// <summary>
    /// Rounds the remaining time up: with a duration of 5, an elapsed 4.2 leaves 0.8 and shows "1",
    /// and only an elapsed 5 gives 0, which blanks the text and activates CLOSE. The bar moves on
    /// each call, the text only when the whole second changes. The duration must be above zero.
    /// </summary>
    private void UpdateCountdown()
    {
        _progress.FillAmount = _elapsed / _duration;
        int left = (int)MathF.Ceiling(_duration - _elapsed);
        if (left == _shownSecond) return;
        _shownSecond = left;
        _countdown.Value = left <= 0 ? "" : left < SecondTexts.Length ? SecondTexts[left] : left.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (left <= 0) _close.SceneObject.SetActive(true);
    }

    private void End(AdShowResult result)
    {
        var cb = _callback;
        if (cb is null) return;
        // Cleared before Destroy so that OnDestroyed finds nothing to report and cannot add a
        // Skipped after this result.
        _callback = null;
        Destroy(SceneObject);
        cb(result);
    }

    protected internal override void OnDestroyed()
    {
        // Taken away without an answer (the run ended): the video did not finish.
        var cb = _callback;
        _callback = null;
        cb?.Invoke(AdShowResult.Skipped);
    }

    /// <summary>
    /// Callers passing zero position and size call Stretch on the result next.
    /// </summary>
    private static UIRect Rect(GameHost host, string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var o = host.Objects.Create(name, parent);
        return o.AddComponent(new UIRect { AnchoredPosition = pos, SizeDelta = size });
    }

    private static Text Label(GameHost host, Transform parent, string name, string text, int size, Vector2 pos, Vector2 box, Color color)
    {
        var r = Rect(host, name, parent, pos, box);
        return r.SceneObject.AddComponent(new Text { Value = text, FontSize = size, Color = color, Bold = true });
    }

    private static Button MakeButton(GameHost host, Transform parent, string label, Vector2 pos, Color color)
    {
        var r = Rect(host, label, parent, pos, new Vector2(220, 64));
        r.SceneObject.AddComponent(new Image { Color = color });
        var b = r.SceneObject.AddComponent(new Button());
        var l = Rect(host, "Label", r.Transform, Vector2.Zero, Vector2.Zero);
        l.Stretch();
        l.SceneObject.AddComponent(new Text { Value = label, FontSize = 30, Bold = true, Color = Color.White });
        return b;
    }
}
