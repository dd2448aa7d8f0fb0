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

    /// <summary>
    /// Raised with a row's index when the player picks it (a press, or Return on the focused row). While anyone
    /// listens, each row is a control, enabled by <see cref="SetRowPickable"/>.
    /// </summary>
    public event Action<int>? RowPicked;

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
            _rows.Add(NewRow(_rows.Count));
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

    /// <summary>Whether the shown row <paramref name="index"/> can be picked (a line that stands for nothing cannot).</summary>
    public void SetRowPickable(int index, bool pickable)
    {
        if (_rows[index].GameObject.GetComponent<Button>() is { } button)
        {
            button.Interactable = pickable;
        }
    }

    private Text NewRow(int index)
    {
        Text row = WindowKit.Row(RowArea, index, RowHeight, RowTextSize);
        if (RowPicked is not null)
        {
            row.RaycastTarget = true;
            row.GameObject.AddComponent<Button>().OnClick.AddListener(() => RowPicked?.Invoke(index));
        }
        return row;
    }
}
