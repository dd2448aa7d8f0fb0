using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>The "reduce flashing" switch on the game-over panel: flips the setting, stores it and shows its state.</summary>
public sealed class CalmToggle : Component
{
    public Text Label = null!;

    protected override void OnEnable() => Show();

    public void Toggle()
    {
        CalmMode.Enabled = !CalmMode.Enabled;
        PlayerPrefs.SetBool(CalmMode.SettingKey, CalmMode.Enabled);
        Show();
    }

    private void Show() => Label.Value = CalmMode.Enabled ? "REDUCE FLASHING: ON" : "REDUCE FLASHING: OFF";
}
