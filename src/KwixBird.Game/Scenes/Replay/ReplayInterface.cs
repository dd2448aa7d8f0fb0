using KwixBird.Game.Content;
using KwixBird.Platform;
using static KwixBird.Game.Scenes.SceneKit;

namespace KwixBird.Game.Scenes;

/// <summary>The replay's pieces of a play scene: the "Watch best run" control on the game-over panel, and the line over a playback.</summary>
internal static class ReplayInterface
{
    private const float ScreenWidth = 1080f;
    private const float StripHeight = 110f;
    private const float Margin = 20f;

    /// <summary>
    /// The line runs from right of the pause button to the right edge: a recording's presses on the button still
    /// pause the run, so the button stays in sight beside the line rather than under it.
    /// </summary>
    private static readonly float StripLeft = ScreenWidth / 2f + PauseMenuBuilder.PauseButton.Offset.X + PauseMenuBuilder.PauseButton.Size.X / 2f + Margin;
    private static readonly float StripWidth = ScreenWidth - StripLeft;
    private static readonly float BarWidth = StripWidth - 2f * Margin;
    private static readonly float TitleWidth = StripWidth * 0.55f;
    private static readonly float ClockWidth = StripWidth - TitleWidth - 3f * Margin;

    public const string SaveRunName = "SaveRun";

    public static void Build(GameObject restartButton)
    {
        BuildWatchButton(restartButton);
        if (Replays.TakeGameOverToReturnTo() is { } score)
        {
            Obj(nameof(GameOverReturn)).AddComponent<GameOverReturn>().Score = score;
        }
        if (Replays.Playing is { } player)
        {
            BuildControls(player);
        }
    }

    /// <summary>Below the restart button, clear of the rewards button's caption, and shown with it; the run's save control beside it.</summary>
    private static void BuildWatchButton(GameObject restartButton)
    {
        GameObject watch = CaptionButton("WatchBestRun", restartButton, Placement.Centre(0f, -185f).Sized(540f, 110f), "button_watch_run", "WatchLabel", "WATCH BEST RUN", 46f);
        watch.AddComponent<WatchBestRun>();
        watch.AddComponent<Button>().OnClick.AddListener(Replays.WatchBestFromGameOver);
        GameObject save = CaptionButton(SaveRunName, restartButton, Placement.Centre(400f, -185f).Sized(240f, 110f), "button_save_run", "SaveLabel", "SAVE RUN", 40f);
        save.AddComponent<SaveRunButton>();
        save.AddComponent<Button>().OnClick.AddListener(Replays.WatchersOwn(SavedRuns.SaveShown));
    }

    /// <summary>A button drawn like the panel's others, its caption centred on the button's face.</summary>
    private static GameObject CaptionButton(string name, GameObject parent, Placement place, string sprite, string labelName, string caption, float size)
    {
        GameObject button = Widget(name, parent, place);
        button.Picture(sprite, preserveAspect: false, raycast: true);
        float rise = place.Size.Y * InterfaceArt.LabelButtonFaceRise;
        Widget(labelName, button, Placement.Centre(0f, rise).Sized(place.Size.X, place.Size.Y - (2f * rise))).Label(caption, size, Palette.White);
        return button;
    }

    /// <summary>A canvas of its own over the play: nothing on it takes the pointer, so recorded presses reach the scene as they did.</summary>
    private static void BuildControls(ReplayPlayer player)
    {
        GameObject canvas = Canvas("ReplayCanvas", CanvasLayer.Replay);
        GameObject strip = Widget("ReplayStrip", canvas, Placement.Top(StripLeft / 2f, -StripHeight / 2f).Sized(StripWidth, StripHeight));
        Paint(strip, Palette.Ink.WithAlpha(170));
        ReplayControls controls = canvas.AddComponent<ReplayControls>();
        controls.Player = player;
        controls.Title = Widget("ReplayTitle", strip, Placement.Centre((TitleWidth - StripWidth) / 2f + Margin, 16f).Sized(TitleWidth, 64f)).Label("REPLAY", 48f, Palette.Text.Yellow);
        controls.Clock = Widget("ReplayClock", strip, Placement.Centre((StripWidth - ClockWidth) / 2f - Margin, 16f).Sized(ClockWidth, 64f)).Label("0:00", 46f, Palette.White);
        Paint(Widget("ReplayTrack", strip, Placement.Centre(0f, -34f).Sized(BarWidth, 16f)), Palette.Slate);
        GameObject bar = Widget("ReplayBar", strip, Placement.Centre(-BarWidth / 2f, -34f).Sized(0f, 16f));
        Paint(bar, Palette.Text.Lime);
        controls.Bar = bar.GetComponent<RectTransform>()!;
        controls.Bar.Pivot = new System.Numerics.Vector2(0f, 0.5f);
        controls.BarWidth = BarWidth;
        controls.Skip = ControlButton("ReplaySkip", canvas, -360f, "SKIP", Palette.Forest);
        controls.Stop = ControlButton("ReplayStop", canvas, 360f, "STOP", Palette.Red);
        player.Controls = controls;
    }

    private static RectTransform ControlButton(string name, GameObject canvas, float x, string text, Color32 colour)
    {
        GameObject button = Widget(name, canvas, Placement.Bottom(x, 90f).Sized(280f, 120f));
        Paint(button, colour);
        Widget($"{name}Label", button, Placement.Centre(0f, 0f).Sized(280f, 120f)).Label(text, 56f, Palette.White);
        return button.GetComponent<RectTransform>()!;
    }

    /// <summary>A plain colour that lets the pointer through.</summary>
    private static void Paint(GameObject widget, Color32 colour)
    {
        Image image = widget.AddComponent<Image>();
        image.Color = colour.ToColor();
        image.RaycastTarget = false;
    }
}
