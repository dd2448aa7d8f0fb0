using System.Numerics;

namespace KwixBird.Platform;

/// <summary>The root of a user interface drawn over the world, laid out in reference units.</summary>
[DisallowMultipleComponent]
public sealed class Canvas : Component
{
    [field: SerializeField] public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);
    [field: SerializeField] public int SortingOrder { get; set; }

    /// <summary>Screen pixels per reference unit: the play area keeps the reference aspect, so height decides.</summary>
    public float ScaleFactor => Runtime.Current.Screen.Height / ReferenceResolution.Y;
}
