namespace KwixBird.Platform;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text label with an outline, in the loud meme style.</summary>
[DisallowMultipleComponent]
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    [field: SerializeField] public string Value { get; set; } = string.Empty;

    /// <summary>The pixel font to draw with; null for the engine's default font.</summary>
    [field: SerializeField] public BitmapFont? Font { get; set; }
    [field: SerializeField] public float FontSize { get; set; } = 64f;
    [field: SerializeField] public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    [field: SerializeField] public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in reference units; 0 for none.</summary>
    [field: SerializeField] public float OutlineWidth { get; set; } = 4f;
}
