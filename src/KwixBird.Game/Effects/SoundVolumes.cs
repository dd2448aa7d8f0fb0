using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>The player's music and effects volumes, in tenths of full, kept as stored settings and applied to the mixer.</summary>
public static class SoundVolumes
{
    public const string MusicKey = "MusicVolume";
    public const string EffectsKey = "EffectsVolume";
    public const int Full = 10;

    /// <summary>Applies the stored volumes; a stored value out of range counts as the nearest in range.</summary>
    public static void Load(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Apply(runtime, AudioBus.Music, Stored(runtime, AudioBus.Music));
        Apply(runtime, AudioBus.Effects, Stored(runtime, AudioBus.Effects));
    }

    /// <summary>The volume of <paramref name="bus"/> now, from 0 to <see cref="Full"/>.</summary>
    public static int Level(AudioBus bus) => Stored(Runtime.Current, bus);

    /// <summary>Moves the volume of <paramref name="bus"/> by <paramref name="steps"/> tenths, stores and applies it.</summary>
    public static void Change(AudioBus bus, int steps)
    {
        int level = Math.Clamp(Level(bus) + steps, 0, Full);
        PlayerPrefs.SetInt(Key(bus), level);
        Apply(Runtime.Current, bus, level);
    }

    private static int Stored(Runtime runtime, AudioBus bus) => Math.Clamp(runtime.Settings.GetInt(Key(bus), Full), 0, Full);

    private static string Key(AudioBus bus) => bus == AudioBus.Music ? MusicKey : EffectsKey;

    private static void Apply(Runtime runtime, AudioBus bus, int level)
    {
        float volume = level / (float)Full;
        if (bus == AudioBus.Music)
        {
            runtime.Audio.MusicVolume = volume;
        }
        else
        {
            runtime.Audio.EffectsVolume = volume;
        }
    }
}
