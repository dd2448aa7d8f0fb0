using KwixBird.Desktop.Tests.Support;
using KwixBird.Desktop.Windowing;
using KwixBird.Platform;

namespace KwixBird.Desktop.Tests;

public sealed class MinimizePauseTests : IDisposable
{
    private readonly TestRuntime _program = new();

    public void Dispose() => _program.Dispose();

    [Fact]
    public void Minimising_holds_the_game_and_silences_it_and_restoring_brings_back_the_sound_it_had()
    {
        Runtime runtime = _program.Runtime;
        runtime.Audio.MasterVolume = 0.8f;
        var pause = new MinimizePause();

        Assert.False(pause.Update(minimized: false, runtime));
        Assert.Equal(0.8f, runtime.Audio.MasterVolume);

        Assert.True(pause.Update(minimized: true, runtime));
        Assert.True(pause.Update(minimized: true, runtime));
        Assert.Equal(0f, runtime.Audio.MasterVolume);
        Assert.Equal(1f, runtime.Clock.TimeScale);

        Assert.False(pause.Update(minimized: false, runtime));
        Assert.Equal(0.8f, runtime.Audio.MasterVolume);
    }
}
