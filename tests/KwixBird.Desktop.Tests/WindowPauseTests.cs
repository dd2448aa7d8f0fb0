/*
 * Checks how the game is held while its window is minimised or out of focus. WindowPause is tried
 * alone for its answers and its Began and Resumed flags, then together with the clock, the stepper
 * and the mixer. For the combined case the Frame helper asks the pause first and skips both the
 * game steps and the sound while it answers true. That order is what keeps clock and music frozen
 * at the same point.
 */
using KwixBird.Desktop.Sound;
using KwixBird.Desktop.Tests.Support;
using KwixBird.Desktop.Windowing;
using KwixBird.Platform;

namespace KwixBird.Desktop.Tests;

public sealed class WindowPauseTests : IDisposable
{
    private const double Interval = 1.0 / 60;
    private readonly TestRuntime _program = new();

    public void Dispose() => _program.Dispose();

    [Fact]
    public void Minimising_holds_the_game_until_the_window_comes_back_and_leaves_its_time_scale_alone()
    {
        Runtime runtime = _program.Runtime;
        runtime.Clock.TimeScale = 0.5f;
        var pause = new WindowPause();

        Assert.False(pause.Update(minimized: false));
        Assert.True(pause.Update(minimized: true));
        Assert.True(pause.Update(minimized: true));
        Assert.True(pause.Paused);
        Assert.False(pause.Update(minimized: false));
        Assert.False(pause.Paused);
        Assert.Equal(0.5f, runtime.Clock.TimeScale);
    }

    /// <summary>
    /// The rows read minimised, focused, option on, held. Minimised wins even with the option off,
    /// as in the fourth row; losing focus counts only with the option on, as in the second against
    /// the third.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, false, true, true)]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, true, false)]
    public void The_game_is_held_while_minimised_or_out_of_focus_unless_the_player_turned_that_off(bool minimized, bool focused, bool pauseWhenUnfocused, bool held)
    {
        var pause = new WindowPause();
        Assert.Equal(held, pause.Update(minimized, focused, pauseWhenUnfocused));
        Assert.Equal((held, false), (pause.Began, pause.Resumed));
        // Repeating the same state must not raise Began again: the flags mark only the frame on
        // which the state changes.
        Assert.Equal(held, pause.Update(minimized, focused, pauseWhenUnfocused));
        Assert.False(pause.Began || pause.Resumed);
        Assert.False(pause.Update(minimized: false));
        Assert.Equal((false, held), (pause.Began, pause.Resumed));
    }

    [Fact]
    public void Restoring_resumes_the_game_clock_and_the_music_where_minimising_left_them()
    {
        Runtime runtime = _program.Runtime;
        AudioSource music = SoundFixtures.PlayConstant(0.25f);
        runtime.Audio.PacedByHost = true;
        var drain = new MixerDrain(1024);
        var queue = new SampleRing(4096);
        var pause = new WindowPause();
        var step = new FixedStepper();
        for (int i = 0; i < 30; i++)
        {
            Frame(runtime, pause, step, drain, queue, minimized: false, Interval);
            // Takes out 735 pairs of samples per pass, which at 60 passes a second is 44100 pairs,
            // so the ring does not fill up over the 30 frames.
            queue.Read(new float[735 * 2]);
        }
        double clockAtMinimise = runtime.Clock.Time;
        float musicAtMinimise = music.Time;

        // Twelve frames of 0.25 s are three seconds of real time, none of which may reach the
        // clock or the music.
        for (int i = 0; i < 12; i++)
        {
            Frame(runtime, pause, step, drain, queue, minimized: true, 0.25);
        }
        Assert.Equal(clockAtMinimise, runtime.Clock.Time);
        Assert.Equal(musicAtMinimise, music.Time);

        Frame(runtime, pause, step, drain, queue, minimized: false, 0.25);

        // The returning frame also lasted 0.25 s, but Frame caps it at one interval, so the clock
        // moves by a single step of 1/60 s and does not catch up.
        Assert.InRange(runtime.Clock.Time - clockAtMinimise, Interval - 1e-9, Interval + 1e-9);
        Assert.InRange(music.Time - musicAtMinimise, 0f, (float)Interval + 1e-3f);
    }

    /// <summary>One frame as the shell runs it: pause first, then (not while paused) the game's steps and the sound.</summary>
    private static void Frame(Runtime runtime, WindowPause pause, FixedStepper step, MixerDrain drain, SampleRing queue, bool minimized, double realSeconds)
    {
        if (pause.Update(minimized))
        {
            return;
        }
        int steps = step.StepsFor(Math.Min(realSeconds, Interval), fastForward: false);
        for (int i = 0; i < steps; i++)
        {
            runtime.Frame(FixedStepper.Step);
        }
        drain.Drain(runtime.Audio, queue);
    }
}
