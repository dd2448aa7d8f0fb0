/*
 * Checks how pointer and key input reaches buttons, event triggers and game code in a headless
 * world. Tests queue input with PressPointer and ReleasePointer, and the next Step turns it into
 * events, so the order is queue, step, assert; Click and Tap run frames of their own, which the
 * expected frame numbers allow for. Menu builds the widgets under test, and TapReader plays the
 * part of game code that must tell a press taken by the interface from a free one. Positions are
 * screen pixels with y growing upward.
 */
using System.Numerics;
using KwixBird.Platform.Tests.Support;

namespace KwixBird.Platform.Tests;

/// <summary>Reads the player's input each frame the way the bird does: a tap the interface did not take is a flap.</summary>
internal sealed class TapReader : Component
{
    /// <summary>
    /// An entry such as "3:flap@270,800" holds the frame, who took the press and where it was, so
    /// comparing the list checks all three.
    /// </summary>
    public List<string> Seen = [];

    protected internal override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            // Asked in the same frame as the press, so the interface must have dealt with the
            // press before components update; otherwise a tap on a button would also count as a
            // flap.
            Seen.Add($"{Time.frameCount}:{(EventSystem.IsPointerOverGameObject() ? "ui" : "flap")}@{Input.mousePosition.X},{Input.mousePosition.Y}");
        }
        if (Input.GetKeyDown(KeyCode.Space))
        {
            Seen.Add($"{Time.frameCount}:space");
        }
    }
}

public sealed class UiTests
{
    /// <summary>
    /// Outside the button that Menu places by default, which covers x 170 to 370 and y 280 to 380
    /// in pixels.
    /// </summary>
    private static readonly Vector2 Elsewhere = new(270f, 800f);

    /// <summary>A canvas (1080×1920 reference on a 540×960 screen) with a Play button at (0, -300) and a label over it.</summary>
    private static Button Menu(string name = "Play", int sortingOrder = 0, Vector2? at = null)
    {
        var canvas = new GameObject($"{name} Canvas");
        // Decides between two menus at the same place: the one with the higher order gets the
        // press.
        canvas.AddComponent<Canvas>().SortingOrder = sortingOrder;
        var play = new GameObject(name);
        play.Transform.SetParent(canvas.Transform);
        play.AddComponent<Image>();
        // Read after Image is added: nothing here adds a RectTransform directly, so it has to come
        // with the widget.
        RectTransform rect = play.GetComponent<RectTransform>()!;
        // Sizes and positions are in canvas units, halved on the test screen: 400 by 200 becomes
        // 200 by 100 pixels, and -300 puts the centre 150 pixels below the middle, at 480 - 150 =
        // 330.
        rect.SizeDelta = new Vector2(400f, 200f);
        rect.AnchoredPosition = at ?? new Vector2(0f, -300f);
        var label = new GameObject("Label");
        label.Transform.SetParent(play.Transform);
        label.AddComponent<Text>().Value = "PLAY";
        // As large as the button, so a press on the button also lies on the label and still has to
        // reach the button, its parent.
        label.GetComponent<RectTransform>()!.SizeDelta = new Vector2(400f, 200f);
        return play.AddComponent<Button>();
    }

    /// <summary>
    /// Press and release take frames 1 and 2. Tap runs frame 3 itself and the Step after it is
    /// frame 4, so the second press falls in 5 and its release in 6; Click then presses in 7. These
    /// are the numbers in the list compared at the end.
    /// </summary>
    [Fact]
    public void A_press_on_a_button_is_taken_by_it_and_clicks_it_on_release_over_it()
    {
        Button play = null!;
        TapReader reader = null!;
        using var world = TestWorld.Start(() =>
        {
            play = Menu();
            reader = new GameObject("Bird").AddComponent<TapReader>();
        });
        int clicks = 0;
        // A named local function, since RemoveListener needs a delegate equal to the one added.
        void Count() => clicks++;
        play.OnClick.AddListener(Count);
        Vector2 centre = UiSystem.ScreenCentre(play.GameObject.GetComponent<RectTransform>()!);
        Assert.Equal(new Vector2(270f, 330f), centre);

        world.Host.PressPointer(centre);
        world.Step();
        Assert.True(play.IsPressed);
        Assert.Equal(0, clicks);
        world.Host.ReleasePointer();
        world.Step();
        Assert.False(EventSystem.IsPointerOverGameObject());
        Assert.Equal(1, clicks);

        world.Host.Tap(Elsewhere);
        world.Step();
        world.Host.PressPointer(centre);
        world.Step();
        // The press was taken by the button, but a release away from it must not click, so the
        // count stays at 1.
        world.Host.ReleasePointer(Elsewhere);
        world.Step();
        Assert.Equal(1, clicks);

        play.OnClick.RemoveListener(Count);
        // With the listener gone the count does not move, yet the button still takes the press,
        // hence "7:ui".
        world.Host.Click(play.GameObject.GetComponent<RectTransform>()!);
        Assert.Equal(1, clicks);
        Assert.Equal(["1:ui@270,330", "3:flap@270,800", "5:ui@270,330", "7:ui@270,330"], reader.Seen);
    }

    /// <summary>
    /// The first listener drops out during the first click. A loop by index over the live list
    /// would then find the second one moved into the slot just passed and skip it, losing the first
    /// "always".
    /// </summary>
    [Fact]
    public void Listeners_that_remove_themselves_while_clicked_do_not_make_the_others_miss_the_click()
    {
        Button play = null!;
        using var world = TestWorld.Start(() => play = Menu());
        var heard = new List<string>();
        void Once()
        {
            heard.Add("once");
            play.OnClick.RemoveListener(Once);
        }
        play.OnClick.AddListener(Once);
        play.OnClick.AddListener(() => heard.Add("always"));

        world.Host.Click(play.GameObject.GetComponent<RectTransform>()!);
        world.Host.Click(play.GameObject.GetComponent<RectTransform>()!);

        Assert.Equal(["once", "always", "always"], heard);
        Assert.Equal(1, play.OnClick.ListenerCount);
    }

    /// <summary>
    /// The same press at the centre of Play is made for each arrangement. In the first three no
    /// widget takes it, although the label still covers the spot, so the pointer counts as not over
    /// the interface. With a second menu at the same place, the higher canvas gets the press.
    /// </summary>
    [Theory]
    [InlineData("not interactable", false)]
    [InlineData("group lets presses through", false)]
    [InlineData("disabled image", false)]
    [InlineData("covered by a higher canvas", false)]
    [InlineData("under a lower canvas", true)]
    public void Only_a_widget_that_handles_the_press_takes_it(string arrangement, bool playClicked)
    {
        Button play = null!;
        // Stays null without a second menu, which lets the assertions tell a press nobody took
        // from one the other button took.
        Button? other = null;
        using var world = TestWorld.Start(() =>
        {
            play = Menu();
            switch (arrangement)
            {
                case "not interactable": play.Interactable = false; break;
                case "group lets presses through": play.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
                case "disabled image": play.GameObject.GetComponent<Image>()!.Enabled = false; break;
                case "covered by a higher canvas": other = Menu("Pause", sortingOrder: 5); break;
                default: other = Menu("Behind", sortingOrder: -5); break;
            }
        });
        int clicks = 0, otherClicks = 0;
        play.OnClick.AddListener(() => clicks++);
        other?.OnClick.AddListener(() => otherClicks++);

        world.Host.PressPointer(new Vector2(270f, 330f));
        world.Step();
        Assert.Equal(playClicked || other is not null, EventSystem.IsPointerOverGameObject());
        world.Host.ReleasePointer();
        world.Step();

        Assert.Equal(playClicked ? 1 : 0, clicks);
        Assert.Equal(other is not null && !playClicked ? 1 : 0, otherClicks);
    }

    [Fact]
    public void An_event_trigger_calls_its_entries_by_event_kind_with_the_pointer_position()
    {
        EventTrigger trigger = null!;
        using var world = TestWorld.Start(() =>
        {
            Button button = Menu("Zone");
            trigger = button.GameObject.AddComponent<EventTrigger>();
            // Turned off so that the trigger alone can account for the press being taken.
            button.Interactable = false;
        });
        var heard = new List<string>();
        // Registering each kind also shows that no wrong entry is called, since the whole list is
        // compared. The loop variable is new in each round, so each callback keeps its own kind.
        foreach (EventTriggerType kind in Enum.GetValues<EventTriggerType>())
        {
            var entry = new EventTriggerEntry { EventID = kind };
            entry.Callback.AddListener(e => heard.Add($"{kind}@{e.Position.X},{e.Position.Y}"));
            trigger.Triggers.Add(entry);
        }

        world.Host.PressPointer(new Vector2(300f, 340f));
        world.Step();
        Assert.True(EventSystem.IsPointerOverGameObject());
        Assert.Equal(["PointerDown@300,340"], heard);
        // Still inside the zone, so a click follows, carrying the position of the release and not
        // of the press.
        world.Host.ReleasePointer(new Vector2(310f, 345f));
        world.Step();
        Assert.Equal(["PointerDown@300,340", "PointerUp@310,345", "PointerClick@310,345"], heard);

        heard.Clear();
        world.Host.PressPointer(new Vector2(300f, 340f));
        world.Step();
        // Released outside the zone: PointerUp still goes to the trigger that was pressed, with
        // the outside position, but no click follows.
        world.Host.ReleasePointer(Elsewhere);
        world.Step();
        Assert.Equal(["PointerDown@300,340", "PointerUp@270,800"], heard);
    }

    /// <summary>
    /// The expected error text names object, component and event, so
    /// "Play/EventTrigger.PointerDown" leads to the entry that threw.
    /// </summary>
    [Theory]
    [InlineData("click listener", "Play/Button.OnClick")]
    [InlineData("trigger entry", "Play/EventTrigger.PointerDown")]
    public void A_listener_that_throws_is_reported_and_the_frame_goes_on(string listener, string reported)
    {
        Button play = null!;
        Counter counter = null!;
        using var world = TestWorld.Start(() =>
        {
            play = Menu();
            counter = new GameObject("Other").AddComponent<Counter>();
        });
        if (listener == "click listener")
        {
            play.OnClick.AddListener(() => throw new InvalidOperationException("listener failed"));
        }
        else
        {
            var entry = new EventTriggerEntry { EventID = EventTriggerType.PointerDown };
            entry.Callback.AddListener(_ => throw new InvalidOperationException("listener failed"));
            play.GameObject.AddComponent<EventTrigger>().Triggers.Add(entry);
        }

        world.Host.Click(play.GameObject.GetComponent<RectTransform>()!);
        world.Step();

        // Click runs two frames, press and release, and Step adds a third, so 3 updates mean that
        // the exception cut no frame short.
        Assert.Equal(3, counter.Updates);
        Assert.Contains(world.Runtime.Errors, e => e.Contains(reported, StringComparison.Ordinal) && e.Contains("listener failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Space goes down in frame 1, the pointer goes down in 3, is held in 4, released in 5 and
    /// moved in 6. Two entries in all show that "down" lasts a single frame, while GetMouseButton
    /// stays true until the release. There is no canvas, so the press counts as a flap.
    /// </summary>
    [Fact]
    public void Presses_count_in_the_frame_they_went_down_and_the_pointer_position_follows()
    {
        TapReader reader = null!;
        using var world = TestWorld.Start(() => reader = new GameObject("Bird").AddComponent<TapReader>());
        world.Host.PressSpace();
        world.Step();
        world.Step();
        world.Host.PressPointer(new Vector2(10f, 20f));
        world.Step();
        Assert.True(Input.GetMouseButton(0));
        world.Step();
        Assert.True(Input.GetMouseButton(0));
        world.Host.ReleasePointer(new Vector2(30f, 40f));
        world.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
        // Moves the pointer with no button involved, so the position has to follow without a press
        // or release.
        world.Runtime.Input.QueuePointerPosition(new Vector2(5f, 6f));
        world.Step();

        Assert.Equal(["1:space", "3:flap@10,20"], reader.Seen);
        Assert.Equal(new Vector2(5f, 6f), Input.mousePosition);
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        Assert.False(Input.GetMouseButtonDown(1));
    }
}
