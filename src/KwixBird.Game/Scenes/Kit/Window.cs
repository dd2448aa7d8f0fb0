using KwixBird.Game.Scenes;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// A window: a frame with a title, a close control and a list of rows, opened over the game and closed by its
/// close control or by code. Build one with <see cref="WindowKit.Window"/>.
/// </summary>
public sealed class Window : Component
{
    public Text Title = null!;
    public Button CloseButton = null!;

    /// <summary>Where the rows stack, from the top down.</summary>
    public GameObject RowArea = null!;

    public float RowHeight = 120f;
    public float RowTextSize = 54f;

    private readonly List<Text> _rows = [];

    /// <summary>Raised after the window has closed.</summary>
    public event Action? Closed;

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>The rows shown now, top first.</summary>
    public IReadOnlyList<Text> Rows => _rows;

    public void Open() => GameObject.SetActive(true);

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        GameObject.SetActive(false);
        Closed?.Invoke();
    }

    /// <summary>Shows one row per text, top first, reusing the rows it has and hiding the rest.</summary>
    public void ShowRows(IReadOnlyList<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        while (_rows.Count < texts.Count)
        {
            _rows.Add(WindowKit.Row(RowArea, _rows.Count, RowHeight, RowTextSize));
        }
        for (int i = 0; i < _rows.Count; i++)
        {
            bool shown = i < texts.Count;
            _rows[i].GameObject.SetActive(shown);
            if (shown)
            {
                _rows[i].Value = texts[i];
            }
        }
    }
}
