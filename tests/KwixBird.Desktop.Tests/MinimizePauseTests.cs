using KwixBird.Desktop.Tests.Support;
using KwixBird.Desktop.Windowing;
using KwixBird.Platform;

namespace KwixBird.Desktop.Tests;

public sealed class MinimizePauseTests : IDisposable
{
    private readonly TestRuntime _program = new();

    public void Dispose() => _program.Dispose();

    [Fact]
    public void Minimising_stops_time_and_sound_and_restoring_brings_back_what_the_game_had()
    {
        Runtime runtime = _program.Runtime;
        runtime.Clock.TimeScale = 0.5f;
        runtime.Audio.MasterVolume = 0.8f;
        var pause = new MinimizePause();

        pause.Update(minimized: false, runtime);
        Assert.Equal(0.5f, runtime.Clock.TimeScale);

        pause.Update(minimized: true, runtime);
        pause.Update(minimized: true, runtime);
        Assert.Equal(0f, runtime.Clock.TimeScale);
        Assert.Equal(0f, runtime.Audio.MasterVolume);
        double before = runtime.Clock.Time;
        runtime.Frame(0.1);
        Assert.Equal(before, runtime.Clock.Time);

        pause.Update(minimized: false, runtime);
        Assert.Equal(0.5f, runtime.Clock.TimeScale);
        Assert.Equal(0.8f, runtime.Audio.MasterVolume);
    }
}
