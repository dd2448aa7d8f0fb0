using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>How to make one named sound, how loud it should be and whether it repeats.</summary>
internal sealed record SoundRecipe(string Name, Loudness Loudness, bool Loops, Func<float[]> Render)
{
    public AudioClip Build() => new(Name, Mastering.Finish(Render(), Loudness, Loops), channels: 1, Oscillator.SampleRate);
}
