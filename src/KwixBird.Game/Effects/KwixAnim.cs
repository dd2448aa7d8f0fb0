using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>Deactivates a one-shot effect object <see cref="AnimTime"/> seconds after it was activated.</summary>
public sealed class KwixAnim : Component
{
    public float AnimTime;

    protected override void OnEnable() => Invoke(nameof(Deactivate), AnimTime);

    protected override void OnDisable() => CancelInvoke();

    public void Deactivate() => GameObject.SetActive(false);
}
