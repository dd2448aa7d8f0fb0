using KwixBird.Game.Content;
using KwixBird.Platform;
using static KwixBird.Game.Scenes.SceneKit;

namespace KwixBird.Game.Scenes;

/// <summary>The daily challenge's pieces of a play scene: its control on the ready screen, and the day's title over a daily run.</summary>
internal static class DailyInterface
{
    public const string ButtonName = "DailyChallenge";

    /// <summary>Low on the ready screen, under its hints, clear of the bird's flight.</summary>
    public static void Build(GameObject readyScreen)
    {
        GameObject button = Widget(ButtonName, readyScreen, EdgeStrips.AboveAd(0f, 640f, 110f));
        button.AddComponent<Image>().Color = Palette.Magenta.ToColor();
        DailyButton daily = button.AddComponent<DailyButton>();
        daily.Label = Widget("DailyLabel", button, Placement.Centre(0f, 0f).Sized(640f, 110f)).Label("DAILY CHALLENGE", 50f, Palette.White);
        button.AddComponent<Button>().OnClick.AddListener(daily.Play);
        if (Replays.DailyRun)
        {
            Widget("DailyTitle", readyScreen, EdgeStrips.AboveAd(0f, 1000f, 110f)).Label($"DAILY CHALLENGE {DailyChallenge.DayText(DailyChallenge.DayOf(GameDateTime.UtcNow))}", 50f, Palette.Text.Lime);
        }
    }
}
