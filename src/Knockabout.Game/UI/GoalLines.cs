using Knockabout.Engine.Mathematics;
using Knockabout.Engine.UI;
using Knockabout.Game.Goals;

namespace Knockabout.Game.UI;

/// <summary>
/// The level's goals as lines of a panel: a star (gold once earned), the goal and the progress toward
/// it. On the main menu the progress is the best of every play so far; on the result window it is the
/// play just ended, and a star that play earned pops in with "NEW STAR!".
/// </summary>
public sealed class GoalLines : Knockabout.Engine.Scene.Component
{
    public static readonly Color Earned = new(1f, 0.82f, 0.15f, 1f);
    public static readonly Color NotEarned = new(0.3f, 0.32f, 0.4f, 0.9f);
    public static readonly Color Met = new(0.45f, 1f, 0.45f, 1f);

    public const string NewStarText = "NEW STAR!";

    public readonly List<Image> stars = new();
    public readonly List<Text> texts = new();
    public readonly List<Text> progress = new();

    /// <summary>Shows "NEW STAR!" when a play earns one (the result window's panel has it).</summary>
    public Text? reveal;

    /// <summary>The panel's title, with the stars earned ("GOALS 2/3").</summary>
    public Text? title;

    /// <summary>True on the result window: the progress of the play just ended.</summary>
    public bool ofPlay;

    private GoalTracker? _tracker;
    private readonly PlayTally _best = new();

    protected override void OnLevelStart()
    {
        _tracker = GoalTracker.Instance;
        if (_tracker is not null) _tracker.Judged += OnJudged;
        if (reveal is not null) reveal.Value = "";
        // The result's lines are switched on only when the window first comes in, after the play was judged.
        if (_tracker is { Ended: true }) OnJudged(_tracker);
        else Refresh();
    }

    protected override void OnDestroyed()
    {
        if (_tracker is not null) _tracker.Judged -= OnJudged;
    }

    /// <summary>Puts the goals, their stars and their progress on the lines.</summary>
    public void Refresh()
    {
        var t = _tracker;
        int earned = 0;
        for (int i = 0; i < texts.Count; i++)
        {
            bool has = t is not null && i < t.goals.Count;
            stars[i].SceneObject.SetActive(has);
            texts[i].SceneObject.SetActive(has);
            progress[i].SceneObject.SetActive(has);
            if (!has) continue;
            var goal = t!.goals[i];
            bool star = GoalBook.HasStar(Host.Store, t.level, i);
            if (star) earned++;
            var play = ofPlay ? t.Play : GoalBook.Best(Host.Store, t.level, _best);
            stars[i].Color = star ? Earned : NotEarned;
            texts[i].Value = goal.Text;
            progress[i].Value = goal.Progress(play);
            progress[i].Color = goal.IsMet(play) ? Met : Color.White;
        }
        if (title is not null) title.Value = t is null ? "GOALS" : $"GOALS  {earned}/{t.goals.Count}";
    }

    private void OnJudged(GoalTracker t)
    {
        Refresh();
        if (!ofPlay || t.NewStars.Count == 0) return;
        // The reveal: each new star drops in large and settles, one after another.
        for (int k = 0; k < t.NewStars.Count; k++)
        {
            int i = t.NewStars[k];
            if (i >= stars.Count) continue;
            var tr = stars[i].Transform;
            tr.LocalScale = new System.Numerics.Vector3(0.01f);
            Host.Tweens.Scale(tr, System.Numerics.Vector3.One, 0.6f).SetDelay(0.6f + 0.4f * k).SetEase(Engine.Tweening.Ease.OutBack);
        }
        if (reveal is not null)
        {
            reveal.Value = t.NewStars.Count == 1 ? NewStarText : $"{t.NewStars.Count} NEW STARS!";
            var rt = reveal.Transform;
            rt.LocalScale = new System.Numerics.Vector3(0.01f);
            Host.Tweens.Scale(rt, System.Numerics.Vector3.One, 0.5f).SetDelay(0.5f).SetEase(Engine.Tweening.Ease.OutBack);
        }
    }
}
