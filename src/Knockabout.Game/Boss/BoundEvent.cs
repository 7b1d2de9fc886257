namespace Knockabout.Game.Boss;

/// <summary>A level-defined event: the calls a level binds to operations of its objects, made in order.</summary>
public sealed class BoundEvent
{
    /// <summary>The bound calls, in the order they are made.</summary>
    public List<Action> Calls { get; } = new();

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        Calls.Add(call);
    }

    public void RemoveListener(Action call) => Calls.Remove(call);

    public void Invoke()
    {
        // By index: a call may bind more calls; those run too.
        for (int i = 0; i < Calls.Count; i++) Calls[i]();
    }
}
