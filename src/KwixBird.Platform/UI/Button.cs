namespace KwixBird.Platform;

/// <summary>A widget that calls its listeners when pressed and released over it.</summary>
[DisallowMultipleComponent]
public sealed class Button : Component
{
    [NonCopied] public UiEvent OnClick = new();
    [field: SerializeField] public bool Interactable { get; set; } = true;

    /// <summary>Held down by the pointer right now (drawn pressed).</summary>
    public bool IsPressed { get; internal set; }
}
