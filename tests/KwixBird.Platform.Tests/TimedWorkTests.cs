/*
 * Checks work spread over frames: coroutines, the waits they yield, nested and awaited sequences,
 * TimedStep, and timed calls by method name. Tests start work on a Sequencer in a TestWorld, step
 * a known number of frames, and compare Journal entries of the form step@frame. Work started right
 * after TestWorld.Start begins at frame 0, so at 60 frames per second a wait of half a second ends
 * at frame 30. Where work has to begin inside a frame, StartFrame and AtStartFrame trigger it from
 * Update.
 */
using System.Collections;
using KwixBird.Platform.Tests.Support;

namespace KwixBird.Platform.Tests;

/// <summary>Runs timed sequences for a test and offers operations to call by name.</summary>
internal sealed class Sequencer : Component
{
    /// <summary>
    /// The default of -1 matches no frame, so the callback stays idle until a test chooses one.
    /// </summary>
    public int StartFrame = -1;
    /// <summary>
    /// Runs during Update of StartFrame, so a sequence started here begins in the middle of a frame
    /// and not between two steps.
    /// </summary>
    public Action<Sequencer>? AtStartFrame;

    public void Ping() => Journal.Write($"{Name}.Ping@{Time.frameCount}");

    public void Tick() => Journal.Write($"{Name}.Tick@{Time.frameCount}");

    public void Fail() => throw new InvalidOperationException("invoked failure");

    /// <summary>
    /// Has a parameter so that a timed call by name can be refused; the misuse test expects its
    /// name in the error.
    /// </summary>
    public void NeedsArgument(int value) => Journal.Write($"{value}");

    protected internal override void Update()
    {
        if (Time.frameCount == StartFrame)
        {
            AtStartFrame?.Invoke(this);
        }
    }
}

internal sealed class Operation : IAsyncOperation
{
    public bool IsDone { get; set; }
}

public sealed class TimedWorkTests
{
    /// <summary>
    /// Adds the current frame number to the step, so one comparison checks both the order and the
    /// timing.
    /// </summary>
    private static void Note(string step) => Journal.Write($"{step}@{Time.frameCount}");

    private static Sequencer NewSequencer(string name = "S") => new GameObject(name).AddComponent<Sequencer>();

    /// <summary>
    /// Gives each row twice, once for game time and once for real time. Frames is seconds times
    /// frames per second, such as 1.7 at 30 giving 51, and a wait of zero still takes one frame.
    /// Values like 0.1 and 0.3 have no exact float form, so they would reveal a wait that ends a
    /// frame late through rounding.
    /// </summary>
    public static TheoryData<int, float, int, bool> Waits()
    {
        var data = new TheoryData<int, float, int, bool>();
        (int Fps, float Seconds, int Frames)[] rows = [(60, 0.5f, 30), (60, 7f, 420), (60, 0.1f, 6), (50, 1f, 50), (30, 1.7f, 51), (10, 0.3f, 3), (60, 0f, 1)];
        foreach ((int fps, float seconds, int frames) in rows)
        {
            data.Add(fps, seconds, frames, false);
            data.Add(fps, seconds, frames, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_wait_resumes_in_the_first_frame_whose_time_reaches_its_end(int fps, float seconds, int frames, bool realTime)
    {
        // Starting at a frame other than zero shows that the wait counts from where it began.
        const int startFrame = 7;
        int resumedAt = -1;
        IEnumerator Wait()
        {
            yield return realTime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
            resumedAt = (int)Time.frameCount;
        }
        using var world = TestWorld.Start(() =>
        {
            Sequencer s = NewSequencer();
            s.StartFrame = startFrame;
            s.AtStartFrame = x => x.StartCoroutine(Wait());
        }, step: 1.0 / fps);

        // Stops one frame short of the end: for 0.5 seconds at 60 per second this is frame 36, and
        // the next step resumes the sequence in frame 37.
        world.Step(startFrame + frames - 1);
        Assert.Equal(-1, resumedAt);
        world.Step();
        Assert.Equal(startFrame + frames, resumedAt);
    }

    [Fact]
    public void Game_time_waits_follow_the_time_scale_and_real_time_waits_do_not()
    {
        var resumed = new List<string>();
        IEnumerator Wait(object wait, string name)
        {
            yield return wait;
            resumed.Add($"{name}@{Time.frameCount}");
        }
        Sequencer s = null!;
        using var world = TestWorld.Start(() => s = NewSequencer());
        // Stopped before the waits start, so the 90 frames below add nothing to the game-time
        // wait.
        Time.timeScale = 0f;
        s.StartCoroutine(Wait(new WaitForSeconds(1f), "game"));
        s.StartCoroutine(Wait(new WaitForSecondsRealtime(1f), "real"));
        world.Step(90);
        Assert.Equal(["real@60"], resumed);

        // At double speed the one second of game time, still wholly outstanding at frame 90, takes
        // 30 frames and ends at 120.
        Time.timeScale = 2f;
        world.Step(30);
        Assert.Equal(["real@60", "game@120"], resumed);
    }

    [Fact]
    public void A_sequence_runs_its_first_step_inside_the_start_call_and_never_resumes_in_the_frame_it_yielded()
    {
        IEnumerator Steps()
        {
            Note("first");
            yield return null;
            Note("second");
            yield return new WaitForSeconds(0f);
            Note("third");
        }
        using var world = TestWorld.Start(() =>
        {
            Sequencer s = NewSequencer();
            s.StartFrame = 3;
            // StartCoroutine returns after the first step has run, so "first" is noted before
            // "started". The sequence has yielded by then and its handle is not yet done.
            s.AtStartFrame = x => Note(x.StartCoroutine(Steps()).IsDone ? "done" : "started");
        });
        world.Step(6);
        // Both the null and the zero-second wait resume one frame later, in frames 4 and 5.
        Assert.Equal(["first@3", "started@3", "second@4", "third@5"], Journal.Entries);
    }

    [Fact]
    public void A_sequence_waits_for_an_operation_a_nested_routine_and_another_sequence()
    {
        var download = new Operation();
        IEnumerator Inner(string name, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                yield return null;
            }
            Note(name);
        }
        Sequencer s = null!;
        IEnumerator Outer()
        {
            yield return download;
            Note("downloaded");
            yield return Inner("nested", 2);
            Note("after nested");
            yield return s.StartCoroutine(Inner("handle", 3));
            Note("after handle");
        }
        using var world = TestWorld.Start(() => s = NewSequencer());
        s.StartCoroutine(Outer());
        world.Step(5);
        // The operation is unfinished, so the outer sequence has not passed its first yield.
        Assert.Empty(Journal.Entries);

        download.IsDone = true;
        world.Step(10);
        // The operation is seen as done in frame 6. The nested routine starts in that frame and
        // yields twice, ending in 8; the started one yields three times, ending in 11. In both
        // cases the outer sequence goes on in the same frame in which the inner one ends.
        Assert.Equal(["downloaded@6", "nested@8", "after nested@8", "handle@11", "after handle@11"], Journal.Entries);
    }

    [Fact]
    public void Stopping_a_sequence_also_stops_the_nested_routine_it_is_running()
    {
        IEnumerator Inner()
        {
            while (true)
            {
                yield return null;
                Note("inner");
            }
        }
        IEnumerator Outer()
        {
            // Yielding the enumerator itself runs it as part of this sequence, with no handle of
            // its own to stop.
            yield return Inner();
            Note("outer");
        }
        Sequencer s = null!;
        using var world = TestWorld.Start(() => s = NewSequencer());
        Coroutine outer = s.StartCoroutine(Outer());
        world.Step(2);
        // After two ticks the outer handle is stopped, and three more frames must add nothing from
        // the inner loop.
        s.StopCoroutine(outer);
        world.Step(3);
        Assert.Equal(["inner@1", "inner@2"], Journal.Entries);
        Assert.True(outer.IsDone);
    }

    /// <summary>
    /// The number is the count of ticks after one step, the action and three more steps. Disabling
    /// the component stops nothing, giving 1 + 3 = 4. Destroying the object lets one more tick
    /// through, giving 2, and the other actions end the sequence at once, leaving 1.
    /// </summary>
    [Theory]
    [InlineData("disable component", 4)]
    [InlineData("deactivate", 1)]
    [InlineData("deactivate and reactivate", 1)]
    [InlineData("deactivate parent", 1)]
    [InlineData("destroy", 2)]
    [InlineData("stop handle", 1)]
    [InlineData("stop all", 1)]
    public void A_sequence_belongs_to_its_component_and_ends_with_its_object(string action, int steps)
    {
        IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
                Note("tick");
            }
        }
        Sequencer s = null!;
        using var world = TestWorld.Start(() =>
        {
            var parent = new GameObject("Parent");
            s = NewSequencer();
            s.Transform.SetParent(parent.Transform);
        });
        Coroutine handle = s.StartCoroutine(Forever());
        world.Step();
        switch (action)
        {
            case "disable component": s.Enabled = false; break;
            case "deactivate": s.GameObject.SetActive(false); break;
            // Turning the object on again does not bring the ended sequence back.
            case "deactivate and reactivate": s.GameObject.SetActive(false); s.GameObject.SetActive(true); break;
            case "deactivate parent": s.Transform.Parent!.GameObject.SetActive(false); break;
            case "destroy": GameObject.Destroy(s.GameObject); break;
            case "stop handle": s.StopCoroutine(handle); break;
            default: s.StopAllCoroutines(); break;
        }
        world.Step(3);
        Assert.Equal(steps, Journal.Entries.Count);
        // The handle stays open just in the case that reached all four ticks.
        Assert.Equal(steps < 4, handle.IsDone);
    }

    [Fact]
    public void A_sequence_whose_first_step_turns_its_object_off_and_on_ends_there()
    {
        Sequencer s = null!;
        IEnumerator Flicker()
        {
            // Runs inside StartCoroutine, before that call has returned a handle. Deactivation
            // must still end the sequence, and the yield that follows must not bring it back to
            // life.
            s.GameObject.SetActive(false);
            s.GameObject.SetActive(true);
            yield return null;
            Note("after");
        }
        using var world = TestWorld.Start(() => s = NewSequencer());
        Coroutine handle = s.StartCoroutine(Flicker());
        world.Step(2);
        Assert.Empty(Journal.Entries);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void A_handle_stays_done_after_its_sequence_state_serves_a_later_sequence()
    {
        IEnumerator Frames(string name, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                yield return null;
            }
            Note(name);
        }
        IEnumerator WaitFor(Coroutine other)
        {
            yield return other;
            Note("waited");
        }
        Sequencer s = null!;
        using var world = TestWorld.Start(() => s = NewSequencer());
        Coroutine early = s.StartCoroutine(Frames("early", 1));
        // The early sequence ends in frame 1, so its state is free for reuse when the later one
        // starts at frame 2.
        world.Step(2);
        Coroutine later = s.StartCoroutine(Frames("later", 3));
        // A stale handle must not reach the later sequence: stopping it does nothing, and waiting
        // for it below ends in the next frame, 3, instead of in 5.
        s.StopCoroutine(early);
        s.StartCoroutine(WaitFor(early));
        world.Step(2);
        Assert.True(early.IsDone);
        // At frame 4 the later sequence, which yields three times from frame 2, has one frame to
        // go.
        Assert.False(later.IsDone);
        world.Step();
        Assert.Equal(["early@1", "waited@3", "later@5"], Journal.Entries);
        Assert.True(later.IsDone);
        // A handle that was never given a sequence counts as done, so code can check an unset
        // field without a special case.
        Assert.True(default(Coroutine).IsDone);
    }

    [Theory]
    [InlineData("runs out", "first@30")]
    [InlineData("stopped", "")]
    [InlineData("object deactivated", "")]
    public void A_timed_step_waits_game_time_then_runs_once_and_its_routine_serves_the_next_step_afresh(string ending, string first)
    {
        Sequencer s = null!;
        using var world = TestWorld.Start(() => s = NewSequencer());
        Coroutine handle = s.StartCoroutine(TimedStep.After(0.5f, static name => Note(name), "first"));
        // Ten frames are a third of the 0.5 seconds, so the endings below interrupt a wait that is
        // under way.
        world.Step(10);
        if (ending == "stopped")
        {
            s.StopCoroutine(handle);
        }
        else if (ending == "object deactivated")
        {
            s.GameObject.SetActive(false);
            s.GameObject.SetActive(true);
        }
        world.Step(20);
        // The first step had until frame 30. The second is started there with time stopped, so
        // frames 31 to 60 do not count and its 0.25 seconds take 15 more, ending at 75.
        Time.timeScale = 0f;
        s.StartCoroutine(TimedStep.After(0.25f, static name => Note(name), "second"));
        world.Step(30);
        Time.timeScale = 1f;
        world.Step(15);
        // Empty names are dropped, so the two interrupted cases expect the second step alone; time
        // left over from the first would shift its frame.
        Assert.Equal(string.Join(" ", new[] { first, "second@75" }.Where(e => e.Length > 0)), string.Join(" ", Journal.Entries));
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void Timed_calls_come_on_time_repeat_one_interval_apart_and_can_be_cancelled_by_name()
    {
        Sequencer s = null!;
        using var world = TestWorld.Start(() => s = NewSequencer());
        s.Invoke(nameof(Sequencer.Ping), 0.5f);
        s.InvokeRepeating(nameof(Sequencer.Tick), 1f, 0.5f);
        Assert.True(s.IsInvoking(nameof(Sequencer.Ping)));
        Assert.True(s.IsInvoking());

        world.Step(150);
        // The first tick comes after one second at frame 60 and then every 30 frames. Ping ran
        // once, so it is no longer pending.
        Assert.Equal(["S.Ping@30", "S.Tick@60", "S.Tick@90", "S.Tick@120", "S.Tick@150"], Journal.Entries);
        Assert.False(s.IsInvoking(nameof(Sequencer.Ping)));

        Time.timeScale = 0f;
        world.Step(60);
        Time.timeScale = 1f;
        // Disabling the component does not stop its timed calls. The 60 frozen frames move the
        // tick due at 180 to 240.
        s.Enabled = false;
        world.Step(30);
        Assert.Equal("S.Tick@240", Journal.Entries[^1]);

        s.Invoke(nameof(Sequencer.Ping), 0.1f);
        // Cancelling one name must leave the other pending; the call without a name then clears
        // what is left.
        s.CancelInvoke(nameof(Sequencer.Tick));
        Assert.False(s.IsInvoking(nameof(Sequencer.Tick)));
        Assert.True(s.IsInvoking(nameof(Sequencer.Ping)));
        s.CancelInvoke();
        Assert.False(s.IsInvoking());
        world.Step(60);
        // One Ping and five Ticks so far; the second Ping was cancelled before its 0.1 seconds
        // were up.
        Assert.Equal(6, Journal.Entries.Count);
    }

    [Fact]
    public void Timed_calls_of_a_destroyed_component_end()
    {
        Sequencer s = null!;
        using var world = TestWorld.Start(() => s = NewSequencer());
        s.InvokeRepeating(nameof(Sequencer.Tick), 0.5f, 0.5f);
        world.Step(30);
        // Destroyed right after the first tick; without the destruction, ticks at 60 and 90 would
        // follow.
        GameObject.Destroy(s.GameObject);
        world.Step(60);
        Assert.Equal(["S.Tick@30"], Journal.Entries);
    }

    [Theory]
    [InlineData("wait negative", "-1")]
    [InlineData("wait NaN", "NaN")]
    [InlineData("wait forever", "cannot wait")]
    [InlineData("wait real time negative", "-1")]
    [InlineData("wait for a number", "Int32")]
    [InlineData("call unknown name", "Missing")]
    [InlineData("call needs an argument", "NeedsArgument")]
    [InlineData("call after negative delay", "Tick")]
    [InlineData("repeat with no interval", "Tick")]
    [InlineData("start while inactive", "inactive")]
    public void Misuse_of_timed_work_raises_an_exception_that_names_the_component(string misuse, string detail)
    {
        Sequencer s = null!;
        using var world = TestWorld.Start(() => s = NewSequencer("Spawner"));
        // Hands the given object over as the first yield. That step runs inside StartCoroutine, so
        // a bad wait throws straight to the caller.
        IEnumerator Yield(object wait)
        {
            yield return wait;
        }
        Action act = misuse switch
        {
            "wait negative" => () => s.StartCoroutine(Yield(new WaitForSeconds(-1f))),
            "wait NaN" => () => s.StartCoroutine(Yield(new WaitForSeconds(float.NaN))),
            "wait forever" => () => s.StartCoroutine(Yield(new WaitForSeconds(float.PositiveInfinity))),
            "wait real time negative" => () => s.StartCoroutine(Yield(new WaitForSecondsRealtime(-1f))),
            "wait for a number" => () => s.StartCoroutine(Yield(5)),
            "call unknown name" => () => s.Invoke("Missing", 1f),
            "call needs an argument" => () => s.InvokeRepeating(nameof(Sequencer.NeedsArgument), 1f, 1f),
            "call after negative delay" => () => s.Invoke(nameof(Sequencer.Tick), -1f),
            "repeat with no interval" => () => s.InvokeRepeating(nameof(Sequencer.Tick), 1f, 0f),
            _ => () =>
            {
                // The object is inactive before the start, and a null yield is an ordinary
                // one-frame wait, so the exception can come from the inactivity alone.
                s.GameObject.SetActive(false);
                s.StartCoroutine(Yield(null!));
            }
            ,
        };
        Exception error = Assert.ThrowsAny<Exception>(act);
        // The message must name both object and component, and the detail must point to the bad
        // value or method.
        Assert.Contains("Spawner/Sequencer", error.Message, StringComparison.Ordinal);
        Assert.Contains(detail, error.Message, StringComparison.Ordinal);
        // A refused call must leave nothing pending.
        Assert.False(s.IsInvoking());
    }

    [Fact]
    public void A_sequence_or_timed_call_that_throws_later_is_reported_and_the_rest_go_on()
    {
        IEnumerator Failing()
        {
            // Moves the bad wait to the next frame, where no caller is left to catch the exception
            // and the runtime has to report it.
            yield return null;
            yield return new WaitForSeconds(-2f);
        }
        Sequencer s = null!;
        Counter counter = null!;
        using var world = TestWorld.Start(() =>
        {
            s = NewSequencer("Spawner");
            counter = new GameObject("Other").AddComponent<Counter>();
        });
        Coroutine failing = s.StartCoroutine(Failing());
        s.InvokeRepeating(nameof(Sequencer.Fail), 0.5f, 0.5f);
        s.InvokeRepeating(nameof(Sequencer.Tick), 0.5f, 0.5f);
        world.Step(60);

        Assert.True(failing.IsDone);
        // The counter on another object ran in all 60 frames, including those in which something
        // threw.
        Assert.Equal(60, counter.Updates);
        Assert.Equal(["Spawner.Tick@30", "Spawner.Tick@60"], Journal.Entries);
        Assert.Contains(world.Runtime.Errors, e => e.Contains("Spawner/Sequencer", StringComparison.Ordinal) && e.Contains("-2", StringComparison.Ordinal));
        // The failing call is due at frames 30 and 60 and is reported both times, so an exception
        // does not cancel the repetition.
        Assert.Equal(2, world.Runtime.Errors.Count(e => e.Contains("Spawner/Sequencer.Fail", StringComparison.Ordinal)));
    }
}
