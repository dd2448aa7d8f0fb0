using KwixBird.Game.Content;
using KwixBird.Platform;
using static KwixBird.Game.Scenes.SceneKit;

namespace KwixBird.Game.Scenes;

/// <summary>The pause menu on a canvas of its own over the interface: a window of rows, each wired to the menu.</summary>
internal static class PauseMenuBuilder
{
    public const string WindowName = "PauseMenu";
    public const string PauseButtonName = "PauseButton";
    public const string ResumeCueName = "ResumeCue";

    /// <summary>The pointer's way to the menu, in the top left corner, clear of the score and the panels.</summary>
    public static readonly Placement PauseButton = Placement.Top(-460f, -90f).Square(120f);

    private const float RowHeight = 150f;
    private const float RowWidth = 820f;
    private const float StepButtonWidth = 150f;

    public static PauseMenu Build()
    {
        GameObject canvas = Canvas("MenuCanvas", CanvasLayer.PauseMenu);
        // Its top stays where recorded runs pressed its rows; the last row hangs below them.
        Window window = WindowKit.Window(WindowName, canvas, "PAUSED", Placement.Centre(0f, 40f - RowHeight / 2f).Sized(920f, 1580f + RowHeight));
        PauseMenu menu = canvas.AddComponent<PauseMenu>();
        menu.Window = window;
        GameObject rows = window.RowArea;

        TextButton("Resume", rows, Row(0), "RESUME").OnClick.AddListener(window.Close);
        menu.MusicLabel = StepRow("Music", rows, Row(1), Replays.WatchersOwn(menu.MusicDown), Replays.WatchersOwn(menu.MusicUp));
        menu.EffectsLabel = StepRow("Effects", rows, Row(2), Replays.WatchersOwn(menu.EffectsDown), Replays.WatchersOwn(menu.EffectsUp));
        Button calmButton = TextButton("ReduceFlashing", rows, Row(3), string.Empty, out Text calmLabel);
        CalmToggle calm = calmButton.GameObject.AddComponent<CalmToggle>();
        calm.Label = calmLabel;
        calmButton.OnClick.AddListener(Replays.WatchersOwn(calm.Toggle));
        Button fullscreen = TextButton("Fullscreen", rows, Row(4), FullscreenLabel.Off, out Text fullscreenLabel);
        fullscreen.GameObject.AddComponent<FullscreenLabel>().Label = fullscreenLabel;
        fullscreen.OnClick.AddListener(Replays.WatchersOwn(menu.ToggleFullscreen));
        TextButton("PauseWhenAway", rows, Row(5), AwayPause.On, out menu.AwayPauseLabel).OnClick.AddListener(Replays.WatchersOwn(menu.ToggleAwayPause));
        PauseReplayEntries replays = window.GameObject.AddComponent<PauseReplayEntries>();
        TextButton("WatchBestRun", rows, Row(6), string.Empty, out replays.WatchLabel).OnClick.AddListener(Replays.WatchersOwn(replays.Watch));
        TextButton("DailyChallenge", rows, Row(7), string.Empty, out replays.DailyLabel).OnClick.AddListener(Replays.WatchersOwn(replays.PlayDaily));
        TextButton("Ghosts", rows, Row(8), GhostSetting.OnText, out menu.GhostsLabel).OnClick.AddListener(Replays.WatchersOwn(menu.StepGhosts));
        TextButton("Quit", rows, Row(9), "QUIT").OnClick.AddListener(Replays.WatchersOwn(menu.Quit));
        Widget(PauseButtonName, canvas, PauseButton).Clickable("button_pause").OnClick.AddListener(menu.Pause);
        GameObject cue = Widget(ResumeCueName, canvas, Placement.Centre(0f, 160f).Sized(1000f, 140f));
        cue.Label(ResumeHold.CueText, 96f, Palette.Text.Yellow, Palette.Ink.ToColor());
        cue.SetActive(false);
        canvas.AddComponent<ResumeHold>().Cue = cue;
        return menu;
    }

    private static Placement Row(int index) => Placement.Top(0f, -RowHeight / 2f).Below(index * RowHeight);

    /// <summary>A row with a value in the middle and a step down and a step up at its sides; returns the value's label.</summary>
    private static Text StepRow(string name, GameObject rows, Placement row, Action down, Action up)
    {
        GameObject holder = Widget(name, rows, row.Sized(RowWidth, RowHeight));
        Text value = Widget("Value", holder, Placement.Centre(0f, 0f).Sized(RowWidth - 2f * StepButtonWidth - 40f, RowHeight)).Label(string.Empty, 54f, Palette.White);
        StepButton("Down", holder, -(RowWidth - StepButtonWidth) / 2f, "-").OnClick.AddListener(down);
        StepButton("Up", holder, (RowWidth - StepButtonWidth) / 2f, "+").OnClick.AddListener(up);
        return value;
    }

    private static Button TextButton(string name, GameObject parent, Placement place, string text) =>
        TextButton(name, parent, place, text, out _);

    /// <summary>A button drawn as a strip with its text between the stars at the strip's ends.</summary>
    private static Button TextButton(string name, GameObject parent, Placement place, string text, out Text label)
    {
        GameObject go = Widget(name, parent, place.Sized(RowWidth, RowHeight - 30f));
        go.Picture("frame_toast", preserveAspect: false, raycast: true);
        label = Widget("Label", go, Placement.Centre(0f, 0f).Sized(RowWidth * (1f - 2f * FrameRoom.ToastStrip), RowHeight - 50f)).Label(text, 54f, Palette.Text.Yellow);
        return go.AddComponent<Button>();
    }

    /// <summary>A small square button with a sign on it, at <paramref name="x"/> across its row.</summary>
    private static Button StepButton(string name, GameObject row, float x, string sign)
    {
        GameObject go = Widget(name, row, Placement.Centre(x, 0f).Sized(StepButtonWidth, RowHeight - 30f));
        go.Picture("panel", preserveAspect: false, raycast: true);
        Widget("Label", go, Placement.Centre(0f, 0f).Sized(StepButtonWidth - 40f, RowHeight - 50f)).Label(sign, 64f, Palette.Text.Yellow);
        return go.AddComponent<Button>();
    }
}
