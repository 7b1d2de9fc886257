namespace Knockabout.Engine.UI;

/// <summary>A list of handlers of a UI event with a value (a slider's change), called in the order they were added.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _handlers = new();

    public int Count => _handlers.Count;

    public void AddListener(Action<T> handler) => _handlers.Add(handler ?? throw new ArgumentNullException(nameof(handler)));

    public void RemoveListener(Action<T> handler) => _handlers.Remove(handler);

    public void RemoveAllListeners() => _handlers.Clear();

    public void Invoke(T value)
    {
        int n = _handlers.Count;
        for (int i = 0; i < n && i < _handlers.Count; i++) _handlers[i](value);
    }
}
