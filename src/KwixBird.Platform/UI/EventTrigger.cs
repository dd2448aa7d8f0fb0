/*
 * Keeps pointer listeners by event kind on a game object; UiSystem.Fire walks Triggers in list
 * order and calls the listeners of each entry whose EventID matches.
 */
using System.Numerics;

namespace KwixBird.Platform;

public enum EventTriggerType
{
    PointerDown,
    PointerUp,
    PointerClick,
}

public sealed class PointerEventData(Vector2 position)
{
    /// <summary>
    /// In screen pixels, not in the reference units of a canvas.
    /// </summary>
    public Vector2 Position { get; } = position;
}

public sealed class TriggerEvent
{
    private readonly Listeners<Action<PointerEventData>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<PointerEventData> listener) => _listeners.Add(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>
    /// An exception from one listener keeps the later ones from being called, whereas UiSystem.Fire
    /// goes through Current itself and catches each.
    /// </summary>
    public void Invoke(PointerEventData data)
    {
        foreach (Action<PointerEventData> listener in _listeners.Current)
        {
            listener(data);
        }
    }

    internal Action<PointerEventData>[] Current => _listeners.Current;
}

public sealed class EventTriggerEntry
{
    public EventTriggerType EventID { get; set; }
    public TriggerEvent Callback { get; } = new();
}

/// <summary>Entries of listeners per pointer event kind.</summary>
[DisallowMultipleComponent]
public sealed class EventTrigger : Component
{
    [NonCopied] public List<EventTriggerEntry> Triggers = [];
}
