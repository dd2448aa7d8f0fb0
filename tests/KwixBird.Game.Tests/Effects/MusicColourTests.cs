/*
 * Checks how ColorChange turns the loudness of the AudioSampler's sources into the colour and
 * blend value of a background material. The objects are built by hand in a runtime without a
 * scene, and two seconds are run before the material is compared. The sources play constant
 * levels, so the results can be worked out by hand: silence gives the low colour and a blend of
 * 0.6, full strength the high colour and 0.8.
 */
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Effects;

public class MusicColourTests
{
    private static readonly Color Low = new(0f, 0f, 1f, 0.2f);
    private static readonly Color High = new(1f, 0f, 0f, 0.8f);

    /// <summary>
    /// One second of mono sound in which all samples are equal, so the measured loudness does not
    /// depend on which part of the clip is sampled.
    /// </summary>
    private static AudioClip Level(float value) => new("level", Enumerable.Repeat(value, 44100).ToArray(), 1, 44100);

    /// <summary>
    /// The clips, PlayOnAwake and the colours are set after AddComponent, so the building runs
    /// inside BuildDeferred. The offset is the index of the first source that ColorChange counts.
    /// </summary>
    private static (ColorChange Change, Material Material, AudioSource[] Sources) Background(GameFixture game, int offset, params float[] levels)
    {
        ColorChange change = null!;
        var sources = new AudioSource[levels.Length];
        var material = new Material("bg") { Color = Low };
        game.Runtime.BuildDeferred(() =>
        {
            var sampler = new GameObject("Sampler").AddComponent<AudioSampler>();
            for (int i = 0; i < levels.Length; i++)
            {
                sources[i] = new GameObject($"Source{i}").AddComponent<AudioSource>();
                sources[i].Clip = Level(levels[i]);
                sources[i].Loop = true;
                sources[i].PlayOnAwake = true;
                sampler.audioSources.Add(sources[i]);
            }
            var bg = new GameObject("Background");
            bg.AddComponent<MeshRenderer>().Materials.Add(material);
            change = bg.AddComponent<ColorChange>();
            change.lowColor = Low;
            change.highColor = High;
            change.audioSource = offset;
        });
        return (change, material, sources);
    }

    /// <summary>
    /// The expected t is twice the summed level: 0.1 gives 0.2, and two sources of 0.25 give 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f }, 0f)]
    [InlineData(new[] { 0.5f }, 1f)]
    [InlineData(new[] { 0.25f, 0.25f }, 1f)]
    [InlineData(new[] { 0.1f }, 0.2f)]
    public void The_colour_and_blend_follow_the_summed_loudness(float[] levels, float t)
    {
        using var game = new GameFixture(scene: null);
        (_, Material material, _) = Background(game, 0, levels);
        game.Seconds(2);
        Color expected = Color.Lerp(Low, High, t);
        Assert.Equal(expected.r, material.Color.r, 2);
        Assert.Equal(expected.b, material.Color.b, 2);
        Assert.Equal(Low.a + t * (High.a - Low.a), material.Color.a, 2);
        Assert.Equal(0.6f + t * 0.2f, material.GetFloat(MaterialProperties.Blend), 3);
    }

    [Fact]
    public void A_muted_or_silent_source_counts_nothing()
    {
        using var game = new GameFixture(scene: null);
        (_, Material material, AudioSource[] sources) = Background(game, 0, 0.5f, 0.5f);
        // Both clips hold 0.5, and each source is silenced in a different way. If either still
        // counted, t would be 1 and the blend 0.8.
        sources[0].Mute = true;
        sources[1].Volume = 0f;
        game.Seconds(2);
        Assert.Equal(0.6f, material.GetFloat(MaterialProperties.Blend), 3);
        Assert.Equal(Low.b, material.Color.b, 2);
    }

    [Fact]
    public void An_offset_past_the_end_sums_only_the_sources_that_exist()
    {
        using var game = new GameFixture(scene: null);
        (_, Material material, _) = Background(game, 1, 0f, 0.1f);
        game.Seconds(2);
        Assert.Empty(game.Runtime.Errors);
        // Counting starts at the second source, so the sum is 0.1, t is 0.2 and the blend is 0.6 +
        // 0.2 * 0.2 = 0.64.
        Assert.Equal(0.64f, material.GetFloat(MaterialProperties.Blend), 3);
    }

    [Fact]
    public void A_sampler_without_sources_logs_and_the_background_rests_at_low()
    {
        using var game = new GameFixture(scene: null);
        // Starts at High, so reading Low later proves that the colour was changed and not just
        // left alone.
        var material = new Material("bg") { Color = High };
        game.Runtime.BuildDeferred(() =>
        {
            new GameObject("Sampler").AddComponent<AudioSampler>();
            var bg = new GameObject("Background");
            bg.AddComponent<MeshRenderer>().Materials.Add(material);
            bg.AddComponent<ColorChange>().lowColor = Low;
        });
        game.Seconds(2);
        Assert.True(game.Runtime.Log.Contains(LogLevel.Error, "No audio sources attached to AudioSampler.css"));
        Assert.Equal(Low.b, material.Color.b, 2);
        Assert.Equal(0.6f, material.GetFloat(MaterialProperties.Blend), 3);
    }
}
