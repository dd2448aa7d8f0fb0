/*
 * Checks that minimising the window freezes the game clock and the music, and that restoring
 * continues both without a jump. MinimizePause is told the window's state every frame and sets the
 * clock's time scale to 0 while minimised. The second test adds frame stepping and sound draining,
 * in the order the Frame helper keeps.
 */
using KwixBird.Desktop.Sound;
using KwixBird.Desktop.Tests.Support;
using KwixBird.Desktop.Windowing;
using KwixBird.Platform;

namespace KwixBird.Desktop.Tests;

public sealed class MinimizePauseTests : IDisposable
{
    private const double Interval = 1.0 / 60;
    private readonly TestRuntime _program = new();

    public void Dispose() => _program.Dispose();

    [Fact]
    public void Minimising_stops_time_and_restoring_brings_back_the_games_own_time_scale()
    {
        Runtime runtime = _program.Runtime;
        // A scale other than 1 shows that the game's own value is restored and not a fixed
        // default.
        runtime.Clock.TimeScale = 0.5f;
        var pause = new MinimizePause();

        pause.Update(minimized: false, runtime);
        Assert.Equal(0.5f, runtime.Clock.TimeScale);

        pause.Update(minimized: true, runtime);
        // The repeat matters: taking the scale again while paused would remember 0, and restoring
        // would leave the game frozen.
        pause.Update(minimized: true, runtime);
        Assert.True(pause.Paused);
        Assert.Equal(0f, runtime.Clock.TimeScale);

        pause.Update(minimized: false, runtime);
        Assert.False(pause.Paused);
        Assert.Equal(0.5f, runtime.Clock.TimeScale);
    }

    [Fact]
    public void Restoring_resumes_the_game_clock_and_the_music_where_minimising_left_them()
    {
        Runtime runtime = _program.Runtime;
        AudioSource music = SoundFixtures.PlayConstant(0.25f);
        runtime.Audio.PacedByHost = true;
        var drain = new MixerDrain(1024);
        var queue = new SampleRing(4096);
        var pause = new MinimizePause();
        var step = new FrameStep();
        for (int i = 0; i < 30; i++)
        {
            Frame(runtime, pause, step, drain, queue, minimized: false, Interval);
            // Reading makes room in the queue, so that the drain can keep moving the music on.
            queue.Read(new float[735 * 2]);
        }
        double clockAtMinimise = runtime.Clock.Time;
        float musicAtMinimise = music.Time;

        // Twelve frames of 0.25 s stand for three seconds minimised, none of which may reach the
        // clock or the music.
        for (int i = 0; i < 12; i++)
        {
            Frame(runtime, pause, step, drain, queue, minimized: true, 0.25);
        }
        Assert.Equal(clockAtMinimise, runtime.Clock.Time);
        Assert.Equal(musicAtMinimise, music.Time);

        // The first frame back also reports 0.25 s of real time, yet the clock may advance by only
        // one interval, about 0.0167 s.
        Frame(runtime, pause, step, drain, queue, minimized: false, 0.25);

        Assert.InRange(runtime.Clock.Time - clockAtMinimise, Interval - 1e-9, Interval + 1e-9);
        // The music may lag but not jump: anything from no progress to one interval plus a
        // millisecond passes.
        Assert.InRange(music.Time - musicAtMinimise, 0f, (float)Interval + 1e-3f);
    }

    /// <summary>One frame as the shell runs it: pause first, then the runtime's step, then the sound (not while paused).</summary>
    private static void Frame(Runtime runtime, MinimizePause pause, FrameStep step, MixerDrain drain, SampleRing queue, bool minimized, double realSeconds)
    {
        pause.Update(minimized, runtime);
        runtime.Frame(step.Next(realSeconds, Interval));
        if (!pause.Paused)
        {
            drain.Drain(runtime.Audio, queue);
        }
    }
}
