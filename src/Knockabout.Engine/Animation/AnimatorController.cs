/*
 * Holds states under case-sensitive names, which Animator resolves through Get on each CrossFade.
 */
namespace Knockabout.Engine.Animation;

/// <summary>The states of an animator by name, and the one it starts in.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);

    /// <summary>
    /// The name is not checked here, so its state can be added afterwards; if still missing, Get
    /// throws when played.
    /// </summary>
    public AnimatorController(string defaultState) => DefaultState = defaultState;

    public string DefaultState { get; }

    public AnimatorController Add(AnimatorState state)
    {
        // Throws on a name already added.
        _states.Add(state.Name, state);
        return this;
    }

    /// <summary>
    /// On false, state is null despite its type.
    /// </summary>
    public bool TryGet(string name, out AnimatorState state) => _states.TryGetValue(name, out state!);

    public AnimatorState Get(string name) =>
        _states.TryGetValue(name, out var s) ? s : throw new ArgumentException($"the animator has no state '{name}'", nameof(name));
}
