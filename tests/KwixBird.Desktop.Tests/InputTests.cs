/*
 * Drives window input through the same path each time: events go into the latch, Take empties it
 * once per frame, the feed passes the result to the runtime's input, and the runtime then runs a
 * frame. The tests check what the game sees in that frame and the next, chiefly that short presses
 * are not lost and that one press is not reported twice. Latch, feed and runtime live for a whole
 * test, since what one frame leaves behind affects the next.
 */
using System.Numerics;
using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Tests.ShellTest;
using KwixBird.Desktop.Tests.Support;
using KwixBird.Desktop.Windowing;
using KwixBird.Platform;

namespace KwixBird.Desktop.Tests;

/// <summary>The shell's input layer (the latch that collects presses between frames, and the feed into the engine) driving a real runtime.</summary>
public sealed class InputTests : IDisposable
{
    /// <summary>
    /// Window places count y downwards and game places upwards. In this layout the play area begins
    /// at x 656, so window (960, 540) becomes (960 - 656, 1080 - 540) = (304, 540).
    /// </summary>
    private static readonly PlayAreaLayout s_landscape = PlayAreaLayout.Fit(new WindowSize(1920, 1080));
    private readonly TestRuntime _program = new();
    private readonly InputLatch _latch = new();
    private readonly InputFeed _feed = new();

    public void Dispose() => _program.Dispose();

    [Fact]
    public void A_held_pointer_is_one_press_then_one_release_at_the_mapped_place()
    {
        var at = new Vector2(960f, 540f);

        _latch.Pointer(down: true, at);
        InputState first = Frame();
        Assert.True(first.PointerDownThisFrame);
        Assert.Equal(new Vector2(304f, 540f), first.PointerPosition);

        // Moving 20 down in the window lowers the game's y from 540 to 520.
        _latch.PointerMoved(at + new Vector2(10f, 20f));
        InputState held = Frame();
        Assert.False(held.PointerDownThisFrame);
        Assert.True(held.PointerHeld);
        Assert.Equal(new Vector2(314f, 520f), held.PointerPosition);

        _latch.Pointer(down: false, at);
        InputState released = Frame();
        Assert.True(released.PointerUpThisFrame);
        Assert.False(released.PointerHeld);

        InputState idle = Frame();
        Assert.False(idle.PointerUpThisFrame || idle.PointerDownThisFrame);
    }

    [Fact]
    public void A_press_queued_by_the_game_keeps_its_place_while_the_window_pointer_stands_still()
    {
        _latch.PointerMoved(new Vector2(960f, 540f));
        // Uses up the window's move, so that the following frames have no new pointer place to
        // deliver.
        Frame();
        var aimed = new Vector2(100f, 200f);
        // Queued places are already in game coordinates and must come out unmapped.
        _program.Runtime.Input.QueuePointerDown(aimed);
        InputState pressed = Frame();
        Assert.True(pressed.PointerDownThisFrame);
        Assert.Equal(aimed, pressed.PointerPosition);
        _program.Runtime.Input.QueuePointerUp(aimed);
        Assert.Equal(aimed, Frame().PointerPosition);

        // A real move takes the pointer back from the queued place: 970 - 656 = 314.
        _latch.PointerMoved(new Vector2(970f, 540f));
        Assert.Equal(new Vector2(314f, 540f), Frame().PointerPosition);
    }

    /// <summary>
    /// The flags say whether something happened, not how often, so two taps look like one. When a
    /// held pointer is released and pressed again within a frame, only the new press is reported:
    /// down is true, up is false and the pointer stays held.
    /// </summary>
    [Theory]
    [InlineData("tap", true, true, false)]
    [InlineData("two taps", true, true, false)]
    [InlineData("release then press again while held", true, false, true)]
    public void Presses_released_before_the_frame_still_count(string between, bool down, bool up, bool heldAfter)
    {
        var at = new Vector2(960f, 540f);
        if (between == "release then press again while held")
        {
            // The first press needs a frame of its own, so that the pointer is already held when
            // the release arrives.
            _latch.Pointer(down: true, at);
            Frame();
        }
        // The last arm is written with new[] because collection expressions have no type of their
        // own; it makes the whole switch a bool array.
        foreach (bool press in between switch { "tap" => [true, false], "two taps" => [true, false, true, false], _ => new[] { false, true } })
        {
            _latch.Pointer(press, at);
        }

        InputState frame = Frame();

        Assert.Equal((down, up, heldAfter), (frame.PointerDownThisFrame, frame.PointerUpThisFrame, frame.PointerHeld));
    }

    [Fact]
    public void Every_quick_tap_on_a_button_clicks_it_one_frame_each()
    {
        Runtime runtime = _program.Runtime;
        // The screen must have the play area's size before the button's centre is read, or the
        // place worked out below would miss it.
        runtime.Screen.Resize(s_landscape.Width, s_landscape.Height);
        ShellTestScene.Register(runtime);
        runtime.LoadSceneNow(ShellTestScene.Name);
        Frame();
        RectTransform button = runtime.Objects.Single(o => o.Name == "Tap Button").GetComponent<RectTransform>()!;
        Vector2 centre = UiSystem.ScreenCentre(button);
        // The reverse of the feed's mapping: add the play area's left edge and flip y, so a centre
        // at (304, 540) gives window (960, 540).
        var window = new Vector2(s_landscape.X + centre.X, s_landscape.Y + s_landscape.Height - centre.Y);

        // Press and release both arrive before the frame, so each pass must produce a full click
        // by itself; 40 passes give 40 taps.
        for (int i = 0; i < 40; i++)
        {
            _latch.Pointer(down: true, window);
            _latch.Pointer(down: false, window);
            Frame();
        }

        Assert.Equal(40, button.GameObject.GetComponent<TapCounter>()!.Taps);
    }

    [Fact]
    public void The_space_key_is_pressed_once_and_held_until_let_go_and_a_quick_press_still_counts()
    {
        _latch.SpacePressed();
        Assert.True(Frame(spaceHeld: true).SpaceDownThisFrame);

        InputState held = Frame(spaceHeld: true);
        Assert.False(held.SpaceDownThisFrame);
        Assert.True(held.SpaceHeld);

        Assert.False(Frame(spaceHeld: false).SpaceHeld);

        // The key is already up when the frame samples it, so only the latched press can report
        // it.
        _latch.SpacePressed();
        InputState quick = Frame(spaceHeld: false);
        Assert.True(quick.SpaceDownThisFrame);
        Assert.False(quick.SpaceHeld);
    }

    [Fact]
    public void A_gamepad_face_button_flaps_like_space_and_submits()
    {
        _latch.FaceButtonPressed();
        InputState pressed = Frame(spaceHeld: true);
        Assert.True(pressed.SpaceDownThisFrame);
        Assert.True(pressed.SubmitThisFrame);

        InputState next = Frame(spaceHeld: true);
        Assert.False(next.SpaceDownThisFrame || next.SubmitThisFrame);

        // Space alone must flap without submitting, which is what sets it apart from the face
        // button.
        _latch.SpacePressed();
        Assert.False(Frame(spaceHeld: false).SubmitThisFrame);
    }

    [Theory]
    [InlineData("start", KeyCode.Escape)]
    [InlineData("up", KeyCode.UpArrow)]
    [InlineData("down", KeyCode.DownArrow)]
    [InlineData("left", KeyCode.LeftArrow)]
    [InlineData("right", KeyCode.RightArrow)]
    public void A_gamepads_start_button_is_escape_and_its_direction_pad_the_arrows_once_each_press(string control, KeyCode key)
    {
        if (control == "start")
        {
            _latch.StartButtonPressed();
        }
        else
        {
            _latch.ArrowPressed(key);
        }
        InputState pressed = Frame();
        Assert.True(pressed.KeyDownThisFrame(key));
        Assert.False(pressed.SpaceDownThisFrame || pressed.SubmitThisFrame);
        Assert.False(Frame().KeyDownThisFrame(key));
    }

    [Fact]
    public void Enter_and_escape_reach_the_game_once_for_the_frame_after_they_were_pressed()
    {
        _latch.EnterPressed();
        _latch.EscapePressed();
        // A second press before the frame adds nothing: keys are reported as down or not, unlike
        // the fullscreen presses, which are counted.
        _latch.EscapePressed();
        InputState pressed = Frame();
        Assert.True(pressed.KeyDownThisFrame(KeyCode.Return) && pressed.KeyDownThisFrame(KeyCode.Escape));
        Assert.False(pressed.SpaceDownThisFrame);

        InputState next = Frame();
        Assert.False(next.KeyDownThisFrame(KeyCode.Return) || next.KeyDownThisFrame(KeyCode.Escape));
    }

    [Fact]
    public void Each_fullscreen_key_press_is_counted_once()
    {
        _latch.FullscreenPressed();
        Assert.Equal(1, _latch.Take(spaceHeld: false).FullscreenToggles);
        Assert.Equal(0, _latch.Take(spaceHeld: false).FullscreenToggles);
        _latch.FullscreenPressed();
        _latch.FullscreenPressed();
        // The count matters because two toggles in one frame cancel out, which a plain flag would
        // lose.
        Assert.Equal(2, _latch.Take(spaceHeld: false).FullscreenToggles);
    }

    /// <summary>
    /// Take must come before the runtime's frame, as it hands over and clears the presses. The
    /// flags returned belong to the frame just run, so check them before calling this again.
    /// </summary>
    private InputState Frame(bool spaceHeld = false)
    {
        _feed.Feed(_latch.Take(spaceHeld), s_landscape, _program.Runtime.Input);
        _program.Runtime.Frame(1.0 / 60.0);
        return _program.Runtime.Input;
    }
}
