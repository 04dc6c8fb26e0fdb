/*
 * Holds callbacks in the order they were added and runs them on Invoke, with or without an
 * argument. An exception from one handler stops those after it.
 */
namespace Hearth;

/// <summary>A click handler list that tolerates handlers being added or removed while it runs.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _handlers = new(2);
    public void Add(Action a) => _handlers.Add(a);
    public void Remove(Action a) => _handlers.Remove(a);
    public void Clear() => _handlers.Clear();
    public int Count => _handlers.Count;
    public void Invoke()
    {
        if (_handlers.Count == 1) { _handlers[0](); return; }
        // Runs over a copy: a handler removed meanwhile still runs this time, and one added waits
        // for the next Invoke.
        foreach (var h in _handlers.ToArray()) h();
    }
}

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _handlers = new(2);
    public void Add(Action<T> a) => _handlers.Add(a);
    public void Remove(Action<T> a) => _handlers.Remove(a);
    public void Clear() => _handlers.Clear();
    public int Count => _handlers.Count;
    public void Invoke(T v)
    {
        if (_handlers.Count == 1) { _handlers[0](v); return; }
        foreach (var h in _handlers.ToArray()) h(v);
    }
}
