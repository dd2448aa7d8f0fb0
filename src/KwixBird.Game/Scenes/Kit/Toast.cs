using System.Collections;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// Short notes over the game that need no answer: one at a time, in the order they came, each for its time on
/// the real clock (so they go on while the game is paused). They take no input.
/// </summary>
public sealed class Toast : Component
{
    public const float Short = 2f;
    public const float Long = 3.5f;

    public GameObject Strip = null!;
    public Text Label = null!;

    private readonly Queue<(string Text, float Seconds)> _waiting = new();
    private bool _showing;

    private string? _note;

    /// <summary>The note on screen now, or null.</summary>
    public string? Showing => _showing ? _note : null;

    public void Show(string text, float seconds = Short)
    {
        _waiting.Enqueue((text, seconds));
        if (!_showing)
        {
            StartCoroutine(ShowAll());
        }
    }

    protected override void OnDisable()
    {
        _waiting.Clear();
        _showing = false;
        Strip.SetActive(false);
    }

    private IEnumerator ShowAll()
    {
        _showing = true;
        while (_waiting.TryDequeue(out (string Text, float Seconds) note))
        {
            _note = Label.Value = note.Text;
            Strip.SetActive(true);
            yield return new WaitForSecondsRealtime(note.Seconds);
            Strip.SetActive(false);
        }
        _showing = false;
    }
}
