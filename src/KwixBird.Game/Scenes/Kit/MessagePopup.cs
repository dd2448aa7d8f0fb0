using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>A modal message with one control that closes it (coins credited, a purchase that failed, say).</summary>
public sealed class MessagePopup : Component
{
    public Window Window = null!;
    public Text Message = null!;

    private Action? _onClosed;

    protected override void Awake() => Window.Closed += Done;

    /// <summary>Opens the pop-up with <paramref name="message"/>; <paramref name="onClosed"/> runs once when the player closes it.</summary>
    public void Show(string message, Action? onClosed = null)
    {
        Message.Value = message;
        _onClosed = onClosed;
        Window.Open();
    }

    private void Done()
    {
        Action? callback = _onClosed;
        _onClosed = null;
        callback?.Invoke();
    }
}
