namespace KwixBird.Platform;

/// <summary>A sprite stretched over the widget's rectangle.</summary>
[DisallowMultipleComponent]
public sealed class Image : Graphic
{
    [field: SerializeField] public Sprite? Sprite { get; set; }
    [field: SerializeField] public bool PreserveAspect { get; set; }
}
