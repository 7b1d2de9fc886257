using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Sequences;
using Knockabout.Game.Core;

namespace Knockabout.Game.UI;

/// <summary>
/// The boss's speech bubble: it grows, shows one line picture for <see cref="time"/> seconds and
/// shrinks. The first line greets the player on the first entry into a level; any line can be asked
/// for. One bubble at a time, but asking during a bubble still changes its picture.
/// </summary>
public sealed class DialogueManager : SceneSingleton<DialogueManager>
{
    public const float GrowSeconds = 0.5f;

    public SceneObject? dialogue;
    public List<Texture2D> dialogues = new();
    public bool bProcces;
    public float time = 3f;
    public SpriteRenderer? sprite;

    /// <summary>
    /// Starts before the level's other components: on a run's first entry to a level the boss says his
    /// line, which it reads from the first-entry flag before the <see cref="Levels.LevelManager"/> sets it.
    /// </summary>
    public const int StartsBeforeLevelManager = -1;

    public override int ExecutionOrder => StartsBeforeLevelManager;

    protected override void OnLevelStart()
    {
        if (!BossGame.bFirst) ShowFiredDia();
    }

    public void Show()
    {
        if (bProcces) return;
        StartSequence(show());
    }

    public void ShowFiredDia()
    {
        if (sprite is not null && dialogues.Count > 0) sprite.Texture = dialogues[0];
        Show();
    }

    public void ShowRandomDia()
    {
        if (sprite is not null && dialogues.Count > 0) sprite.Texture = dialogues[Host.Random.Range(0, dialogues.Count)];
        Show();
    }

    private IEnumerator<Wait> show()
    {
        bProcces = true;
        if (dialogue is not null) Host.Tweens.Scale(dialogue.Transform, Vector3.One, GrowSeconds);
        yield return Wait.ForSeconds(time);
        if (dialogue is not null) Host.Tweens.Scale(dialogue.Transform, Vector3.Zero, GrowSeconds);
        bProcces = false;
    }
}
