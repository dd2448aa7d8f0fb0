using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// Keeps a label's text, whoever writes it, within its box at the label's own size, or shrunk no further than
/// <see cref="MinSize"/> where one is set: broken into at most <see cref="MaxLines"/> lines, the rest cut short,
/// rather than shrunk until it cannot be read.
/// </summary>
[RequireComponent(typeof(Text))]
public sealed class LineFit : Component
{
    public int MaxLines = 1;

    /// <summary>The smallest size the label may be drawn at to fit its text (0: its own size).</summary>
    public float MinSize;

    private Text _label = null!;
    private string? _fitted;

    protected override void Awake() => _label = GameObject.GetComponent<Text>()!;

    protected override void LateUpdate()
    {
        if (ReferenceEquals(_label.Value, _fitted))
        {
            return;
        }
        _fitted = TextFit.Lines(_label, _label.Value, MaxLines, MinSize > 0f ? MinSize : null);
        _label.Value = _fitted;
    }
}
