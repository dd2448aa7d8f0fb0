namespace KwixBird.Platform;

/// <summary>A texture made at run time (a downloaded picture, for instance) over the widget's rectangle.</summary>
[DisallowMultipleComponent]
public sealed class RawImage : Graphic
{
    [field: SerializeField] public Texture2D? Texture { get; set; }
}
