using KwixBird.Platform;
using KwixBird.Services.Shop;

namespace KwixBird.Game;

/// <summary>
/// The message pop-up as the player sees it: a small modal window with one text and a control that closes it.
/// It shows a text it is given, or follows the shop package's <see cref="MessagePopup"/>, showing its texts one
/// at a time and dismissing each as the player closes it.
/// </summary>
public sealed class MessageWindow : Component
{
    public Window Window = null!;
    public Text Message = null!;

    private MessagePopup? _source;
    private int _seenVersion = -1;
    private bool _showingSource;
    private Action? _onClosed;

    protected override void Awake() => Window.Closed += Closed;

    /// <summary>Opens the window with <paramref name="message"/>; <paramref name="onClosed"/> runs once when it closes.</summary>
    public void Show(string message, Action? onClosed = null)
    {
        _showingSource = false;
        _onClosed = onClosed;
        Open(message);
    }

    /// <summary>From now on shows what <paramref name="source"/> holds.</summary>
    public void Follow(MessagePopup source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _source = source;
        _seenVersion = -1;
    }

    protected override void Update()
    {
        if (_source is not { } source || source.Version == _seenVersion)
        {
            return;
        }
        _seenVersion = source.Version;
        if (source.Current is { } text)
        {
            _showingSource = true;
            _onClosed = null;
            Open(text);
        }
        else if (_showingSource)
        {
            _showingSource = false;
            Window.Close();
        }
    }

    private void Open(string message)
    {
        Message.Value = message;
        Window.Open();
    }

    private void Closed()
    {
        if (_showingSource)
        {
            _showingSource = false;
            _source!.Dismiss();
        }
        Action? callback = _onClosed;
        _onClosed = null;
        callback?.Invoke();
    }
}
