namespace Knockabout.Engine.UI;

/// <summary>A list of handlers of a UI event with no value (a button's click), called in the order they were added.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _handlers = new();

    public int Count => _handlers.Count;

    public void AddListener(Action handler) => _handlers.Add(handler ?? throw new ArgumentNullException(nameof(handler)));

    public void RemoveListener(Action handler) => _handlers.Remove(handler);

    public void RemoveAllListeners() => _handlers.Clear();

    /// <summary>Calls every handler; handlers added meanwhile wait for the next time.</summary>
    public void Invoke()
    {
        int n = _handlers.Count;
        for (int i = 0; i < n && i < _handlers.Count; i++) _handlers[i]();
    }
}
