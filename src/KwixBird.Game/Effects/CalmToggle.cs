using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// A "reduce flashing" switch (on the game-over panel and in the pause menu): flips the setting, stores it and shows
/// its state, also when the other switch changed it.
/// </summary>
public sealed class CalmToggle : Component
{
    public Text Label = null!;

    protected override void OnEnable() => Show();

    protected override void LateUpdate()
    {
        if (Label.Value != Text(CalmMode.Enabled))
        {
            Show();
        }
    }

    public void Toggle()
    {
        CalmMode.Enabled = !CalmMode.Enabled;
        PlayerPrefs.SetBool(CalmMode.SettingKey, CalmMode.Enabled);
        Show();
    }

    private void Show() => Label.Value = Text(CalmMode.Enabled);

    private static string Text(bool on) => on ? "REDUCE FLASHING: ON" : "REDUCE FLASHING: OFF";
}
