namespace KwixBird.Services.Shop;

/// <summary>
/// The shop's message pop-up: texts wait in line, the view shows <see cref="Current"/> and dismisses it.
/// A view that never dismisses cannot make the line grow without end: past <see cref="Capacity"/> texts the oldest goes.
/// </summary>
public sealed class MessagePopup
{
    public const int Capacity = 32;
    private readonly Queue<string> _texts = new();

    /// <summary>The text on show; null when the pop-up is closed.</summary>
    public string? Current => _texts.Count > 0 ? _texts.Peek() : null;

    public int Count => _texts.Count;

    /// <summary>Rises with every change, so a view can tell that it has something new to draw.</summary>
    public int Version { get; private set; }

    public void Show(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (_texts.Count == Capacity)
        {
            _texts.Dequeue();
        }
        _texts.Enqueue(text);
        Version++;
    }

    /// <summary>Closes the text on show; the next one waiting, if any, takes its place.</summary>
    public void Dismiss()
    {
        if (_texts.TryDequeue(out _))
        {
            Version++;
        }
    }
}
