using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>A scene event: when its object is shown, it shows a fading panel; when hidden, the panel is hidden with it.</summary>
public sealed class ShowPanelOnEnable : Component
{
    public FadePanel Panel = null!;

    protected override void OnEnable() => Panel.SetActive(true);

    protected override void OnDisable() => Panel.GameObject.SetActive(false);
}
