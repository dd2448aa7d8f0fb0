using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>Which ghosts fly beside the player's daily runs.</summary>
public enum GhostMode
{
    Off = 0,
    On = 1,

    /// <summary>Only the player's own best attempt of the day; nothing is fetched from the server.</summary>
    OwnOnly = 2,
}

/// <summary>The player's choice of ghosts: a stored setting, on when absent, stepped through by the pause menu's entry.</summary>
public static class GhostSetting
{
    public const string SettingKey = "Ghosts";
    public const string OnText = "GHOSTS: ON";
    public const string OffText = "GHOSTS: OFF";
    public const string OwnOnlyText = "GHOSTS: MY BEST ONLY";

    public static GhostMode Mode(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var mode = (GhostMode)settings.GetInt(SettingKey, (int)GhostMode.On);
        return Enum.IsDefined(mode) ? mode : GhostMode.On;
    }

    /// <summary>Stores the next choice (on, my best only, off, on again) and returns the label that says it.</summary>
    public static string Step(SettingsStore settings)
    {
        GhostMode next = Mode(settings) switch
        {
            GhostMode.On => GhostMode.OwnOnly,
            GhostMode.OwnOnly => GhostMode.Off,
            _ => GhostMode.On,
        };
        settings.SetInt(SettingKey, (int)next);
        return Label(settings);
    }

    public static string Label(SettingsStore settings) => Mode(settings) switch
    {
        GhostMode.Off => OffText,
        GhostMode.OwnOnly => OwnOnlyText,
        _ => OnText,
    };
}
