/*
 * Builds single interface pieces, such as windows, message pop-ups and toasts, into the play
 * scene's HUD canvas and works them with taps, clicks and keys. Build makes a piece inside the
 * runtime's deferred building and hands it back, and OpenWindow adds opening it and a frame for
 * that to take effect. The tests check what a piece shows and how it closes, and that input meant
 * for it never reaches the bird or starts a run.
 */
using KwixBird.Game.Scenes;
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Interface;

/// <summary>The interface pieces, built into the real play scene's interface canvas and used through the pointer.</summary>
public sealed class WindowKitTests
{
    /// <summary>
    /// The piece is handed out through a captured variable, so this relies on BuildDeferred having
    /// run the callback by the time it returns.
    /// </summary>
    private static T Build<T>(GameFixture game, Func<GameObject, T> build)
    {
        T piece = default!;
        game.Runtime.BuildDeferred(() => piece = build(game.Object("HudCanvas")));
        return piece;
    }

    private static Window OpenWindow(GameFixture game)
    {
        Window window = Build(game, canvas => WindowKit.Window("Shop", canvas, "SHOP", Placement.Centre(0f, 0f).Sized(900f, 1200f)));
        window.Open();
        game.Step();
        return window;
    }

    private static RectTransform Rect(Component c) => c.GameObject.GetComponent<RectTransform>()!;

    [Fact]
    public void Taps_and_space_on_an_open_modal_window_neither_start_the_run_nor_flap()
    {
        using var game = new GameFixture();
        OpenWindow(game);

        game.Tap();
        game.Step();
        game.Host.PressSpace();
        game.Step();

        Assert.Equal(0, RunStats.Runs);
        Assert.NotNull(GameObject.Find(ObjectNames.ReadyScreen));
        // The body stays kinematic until the first flap, so this catches a flap that the run count
        // might miss.
        Assert.True(game.BirdBody.IsKinematic, "the bird never flapped");
    }

    [Fact]
    public void The_tap_that_closes_a_modal_never_flaps_even_when_press_and_release_fall_in_one_frame()
    {
        using var game = new GameFixture();
        game.StartRun();
        Window window = OpenWindow(game);
        int closed = 0;
        window.Closed += () => closed++;
        // Worked out while the window is still open, as both pointer events need the button's
        // place on the screen.
        System.Numerics.Vector2 close = UiSystem.ScreenCentre(Rect(window.CloseButton));

        // Both events are queued before a single step. The window is thus already closed when that
        // frame ends, and the press must still not pass to the game as a flap.
        game.Runtime.Input.QueuePointerDown(close);
        game.Runtime.Input.QueuePointerUp(close);
        game.Step();

        Assert.False(window.IsOpen);
        Assert.Equal(1, closed);
        Assert.Equal(System.Numerics.Vector2.Zero, game.BirdBody.Velocity);

        // The next tap must flap as usual, which shows that the closed window has given the input
        // back.
        game.Tap();
        Assert.Equal(game.FlapSpeedAfterItsFrame, game.BirdBody.Velocity.Y, 3);
    }

    [Fact]
    public void A_window_shows_its_title_and_its_rows_top_down_reusing_rows_and_closes_by_its_control()
    {
        using var game = new GameFixture();
        Window window = OpenWindow(game);

        window.ShowRows(["1  SNIPAR  1337", "2  NOOB  69", "3  M8  4"]);
        Text first = window.Rows[0];
        // Going from three rows to two keeps the existing labels: the first is the same object,
        // and the third is switched off, not removed.
        window.ShowRows(["1  SNIPAR  1337", "2  REKT  420"]);

        Assert.Equal("SHOP", window.Title.Value);
        Assert.Same(first, window.Rows[0]);
        Assert.Equal(["1  SNIPAR  1337", "2  REKT  420"], window.Rows.Where(r => r.GameObject.ActiveSelf).Select(r => r.Value));
        Assert.False(window.Rows[2].GameObject.ActiveSelf);
        // World Y grows upwards, so the higher row has the larger value.
        Assert.True(Rect(window.Rows[0]).WorldRect.Y > Rect(window.Rows[1]).WorldRect.Y, "the first row is on top");
        Assert.True(Rect(window.Title).WorldRect.Y > Rect(window.Rows[0]).WorldRect.Y, "the rows are under the title");

        game.Host.Click(Rect(window.CloseButton));
        Assert.False(window.IsOpen);
    }

    [Fact]
    public void The_message_pop_up_shows_its_message_and_calls_back_once_when_closed()
    {
        using var game = new GameFixture();
        MessageWindow messages = Build(game, WindowKit.MessageWindow);
        int calls = 0;

        messages.Show("69 buks were added to your balance m8!", () => calls++);
        game.Step();
        Assert.True(messages.Window.IsOpen);
        Assert.Equal("69 buks were added to your balance m8!", Shown(messages));
        game.Host.Click(Rect(messages.Window.CloseButton));
        // Shown without a callback, then closed from code. The count staying at 1 proves the first
        // message's callback was not kept for this one.
        messages.Show("not enough buks m8");
        messages.Window.Close();

        Assert.Equal(1, calls);
        Assert.False(messages.Window.IsOpen);
    }

    [Fact]
    public void A_followed_shop_pop_up_shows_its_texts_one_at_a_time_and_each_close_dismisses_one()
    {
        using var game = new GameFixture();
        MessageWindow messages = Build(game, WindowKit.MessageWindow);
        var source = new KwixBird.Services.Shop.MessagePopup();
        messages.Follow(source);
        game.Step();
        Assert.False(messages.Window.IsOpen);

        // Both texts arrive before the window has had a frame, so the second has to wait and must
        // not replace the first.
        source.Show("69 buks were added to your balance m8!");
        source.Show("not enough buks m8");
        game.Step();
        Assert.Equal(("69 buks were added to your balance m8!", true), (Shown(messages), messages.Window.IsOpen));
        game.Host.Click(Rect(messages.Window.CloseButton));
        game.Step();
        Assert.Equal(("not enough buks m8", true), (Shown(messages), messages.Window.IsOpen));
        game.Host.Click(Rect(messages.Window.CloseButton));
        game.Step();

        Assert.Null(source.Current);
        Assert.False(messages.Window.IsOpen);
        Assert.Equal(0, RunStats.Runs);
    }

    [Fact]
    public void Toasts_show_one_at_a_time_in_order_for_their_time_on_the_real_clock_even_while_paused()
    {
        using var game = new GameFixture();
        Toast toast = Build(game, WindowKit.Toast);
        // Stops the game's time, so a toast timed by it would stay up for ever and fail below.
        Time.timeScale = 0f;

        toast.Show("Could not reach the game server", Toast.Long);
        toast.Show("Sign-in declined");
        // The checks close in on each change from both sides. The first toast is still up at 3.4
        // seconds and replaced by 3.6; the second is up at 5.4 and gone by 5.6, so it lasts about
        // two seconds from its own start and not from when it was asked for.
        game.Seconds(3.4);
        Assert.Equal("Could not reach the game server", toast.Showing);
        game.Seconds(0.2);
        Assert.Equal("Sign-in declined", toast.Showing);
        game.Seconds(1.8);
        Assert.Equal("Sign-in declined", toast.Showing);
        game.Seconds(0.2);

        Assert.Null(toast.Showing);
        Assert.False(toast.Strip.ActiveSelf);
        Assert.False(Modal.HoldsInput, "a toast takes no input");
    }

    /// <summary>The pop-up's message as one line: the label breaks a long one in two.</summary>
    private static string Shown(MessageWindow messages) => messages.Message.Value.Replace('\n', ' ');
}
