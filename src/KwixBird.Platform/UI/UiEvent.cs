namespace KwixBird.Platform;

/// <summary>A list of listeners without arguments. An invocation calls the listeners there were when it began.</summary>
public sealed class UiEvent
{
    private readonly Listeners<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (Action listener in _listeners.Current)
        {
            listener();
        }
    }

    internal Action[] Current => _listeners.Current;
}

/// <summary>Listeners kept with a copy for calling, so listeners may add or remove listeners while being called.</summary>
internal sealed class Listeners<T> where T : Delegate
{
    private readonly List<T> _all = [];
    private T[]? _current;

    public int Count => _all.Count;

    public T[] Current => _current ??= [.. _all];

    public void Add(T listener)
    {
        _all.Add(listener);
        _current = null;
    }

    public void Remove(T listener)
    {
        if (_all.Remove(listener))
        {
            _current = null;
        }
    }

    public void Clear()
    {
        _all.Clear();
        _current = null;
    }
}
