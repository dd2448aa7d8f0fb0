namespace KwixBird.Platform;

/// <summary>Multiplies the alpha of every widget below it; it can also stop them from taking the pointer.</summary>
[DisallowMultipleComponent]
public sealed class CanvasGroup : Component
{
    [field: SerializeField] public float Alpha { get; set; } = 1f;
    [field: SerializeField] public bool BlocksRaycasts { get; set; } = true;
}
