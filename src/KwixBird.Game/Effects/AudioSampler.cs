/*
 * Gives each listed source a loudness number, which ColorChange polls every frame through the
 * instance set in Awake.
 */
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>Measures the loudness (root mean square of the latest output samples) of a list of audio sources.</summary>
public sealed class AudioSampler : Component
{
    public const int samplesToTake = 1024;

    public static AudioSampler? Instance;

    static AudioSampler() => ProgramState.OnReset(static () => Instance = null);

    public List<AudioSource> audioSources = [];

    /// <summary>
    /// Every GetRMS call overwrites this one buffer, which spares an allocation per source and
    /// frame.
    /// </summary>
    private readonly float[] audioSamples = new float[samplesToTake];

    protected override void Awake()
    {
        Instance = this;
        if (audioSources.Count == 0)
        {
            // Only an empty list falls back to the object's own source; without one it stays empty
            // and ColorChange computes a level of 0.
            if (GameObject.GetComponent<AudioSource>() is { } own)
            {
                audioSources.Add(own);
            }
            else
            {
                Debug.LogError("No audio sources attached to AudioSampler.css");
            }
        }
    }

    /// <summary>
    /// The index must lie within audioSources, or the list throws.
    /// </summary>
    public float GetRMS(int index)
    {
        AudioSource source = audioSources[index];
        if (source.Mute)
        {
            return 0f;
        }
        source.GetOutputData(audioSamples, 0);
        float sum = 0f;
        for (int i = 0; i < samplesToTake; i++)
        {
            sum += audioSamples[i] * audioSamples[i];
        }
        // Samples all at 0.5 sum to 256, average 0.25 and give a root of 0.5; a volume of 0.5
        // makes that 0.25.
        return MathF.Sqrt(sum * (1f / samplesToTake)) * source.Volume;
    }
}
