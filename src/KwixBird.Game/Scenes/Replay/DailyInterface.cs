using KwixBird.Game.Content;
using KwixBird.Platform;
using static KwixBird.Game.Scenes.SceneKit;

namespace KwixBird.Game.Scenes;

/// <summary>
/// The daily challenge's pieces of a play scene: its control on the ready screen, the day's title over a daily run,
/// the count of the day's try as a daily run of the player's own starts, and the sending of the waiting daily run at sign-in.
/// </summary>
internal static class DailyInterface
{
    public const string ButtonName = "DailyChallenge";
    public const string BoardTabName = "DailyBoardTab";

    /// <summary>Low on the ready screen, under its hints, clear of the bird's flight. Built after the ready screen, so the try is counted in the frame the run starts.</summary>
    public static void Build(GameObject readyScreen, RunRecorder run)
    {
        Obj(nameof(DailyRunSender)).AddComponent<DailyRunSender>();
        GameObject button = Widget(ButtonName, readyScreen, EdgeStrips.AboveToasts(0f, 640f, 110f));
        button.AddComponent<Image>().Color = Palette.Magenta.ToColor();
        DailyButton daily = button.AddComponent<DailyButton>();
        daily.Label = Widget("DailyLabel", button, Placement.Centre(0f, 0f).Sized(640f, 110f)).Label("DAILY CHALLENGE", 50f, Palette.White);
        button.AddComponent<Button>().OnClick.AddListener(daily.Play);
        if (Replays.DailyDay is { } day && Replays.Playing is null)
        {
            DailyTry dailyTry = Obj(nameof(DailyTry)).AddComponent<DailyTry>();
            (dailyTry.ReadyScreen, dailyTry.Run, dailyTry.Day) = (readyScreen, run, day);
        }
        if (Replays.DailyRun)
        {
            // On a dark plate: the ground behind it is green too.
            GameObject plate = Widget("DailyTitlePlate", readyScreen, EdgeStrips.AboveToasts(0f, 1000f, 110f));
            Image back = plate.AddComponent<Image>();
            (back.Color, back.RaycastTarget) = (Palette.Ink.WithAlpha(210).ToColor(), false);
            Widget("DailyTitle", plate, Placement.Centre(0f, 0f).Sized(960f, 110f)).Label($"DAILY CHALLENGE {DailyChallenge.DayText(DailyChallenge.DayOf(GameDateTime.UtcNow))}", 50f, Palette.Text.Lime);
        }
    }

    /// <summary>The daily board's tab, at the foot of the leaderboard view's frame under its rows (a top ten, a gap and five around the player's).</summary>
    public static void BuildBoardTab(GameServicesWindows windows)
    {
        Window board = windows.Leaderboard;
        GameObject frame = board.RowArea.Transform.Parent!.GameObject;
        GameObject button = Widget(BoardTabName, frame, Placement.Bottom(0f, 75f).Sized(600f, 100f));
        button.AddComponent<Image>().Color = Palette.Magenta.ToColor();
        DailyBoardTab tab = button.AddComponent<DailyBoardTab>();
        (tab.Board, tab.Windows) = (board, windows);
        tab.Label = Widget("Label", button, Placement.Centre(0f, 0f).Sized(600f, 100f)).Label(DailyBoardTab.TabText, 50f, Palette.White);
        button.AddComponent<Button>().OnClick.AddListener(tab.Toggle);
    }
}
