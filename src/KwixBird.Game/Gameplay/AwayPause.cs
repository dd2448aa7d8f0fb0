using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// The player's choice whether the game pauses while its window is out of focus: a stored setting, 1 or 0, on when
/// absent. The window reads it every frame, so a change counts at once.
/// </summary>
public static class AwayPause
{
    public const string SettingKey = "PauseWhenUnfocused";
    public const string On = "PAUSE WHEN AWAY: ON";
    public const string Off = "PAUSE WHEN AWAY: OFF";

    public static bool Enabled(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.GetBool(SettingKey, true);
    }

    /// <summary>Flips the stored choice and returns the label that says it.</summary>
    public static string Toggle(SettingsStore settings)
    {
        bool on = !Enabled(settings);
        settings.SetBool(SettingKey, on);
        return Label(settings);
    }

    public static string Label(SettingsStore settings) => Enabled(settings) ? On : Off;
}
