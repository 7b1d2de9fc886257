namespace Knockabout.Engine.Animation;

/// <summary>
/// A state of an animator: the clip it plays, chosen by <see cref="Select"/> from the animator's
/// parameters (so "Fall" can play one of three falls by "FallAnimID"), and where a clip that does not
/// loop goes when it ends.
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, Func<Animator, AnimationClip> select, string? next = null, float nextFade = 0.3f)
    {
        Name = name;
        Select = select;
        Next = next;
        NextFade = nextFade;
    }

    public AnimatorState(string name, AnimationClip clip, string? next = null, float nextFade = 0.3f)
        : this(name, _ => clip, next, nextFade)
    {
    }

    public string Name { get; }

    /// <summary>Picks the clip from the parameters; asked again every step, so a parameter change takes effect at once.</summary>
    public Func<Animator, AnimationClip> Select { get; }

    /// <summary>The state that follows when a clip that does not loop has ended; null: hold the last pose.</summary>
    public string? Next { get; }

    public float NextFade { get; }
}
