using System.Numerics;
using KwixBird.Platform;
using KwixBird.Services.GameServices;

namespace KwixBird.Game;

/// <summary>
/// The autopilot's online habits: it accepts the sign-in prompt, and at the game over of the first and the second of
/// every three runs opens the leaderboard or the achievements, waits for the view and closes it, before restarting.
/// </summary>
internal sealed class OnlinePilot
{
    /// <summary>How long it waits for a view it asked for (sign-in and the server's answers come first).</summary>
    private const int ViewWaitFrames = 600;

    private int _handledRun = -1;
    private int _waitFrames;

    /// <summary>Whether the online path takes this frame; <paramref name="press"/> is where to press, if anywhere.</summary>
    public bool Decide(out Vector2? press)
    {
        press = null;
        if (GameServices.View is not GameServicesWindows windows)
        {
            return false;
        }
        if (windows.Prompt.IsOpen)
        {
            press = CentreOf(windows.SignInButton.GameObject);
            return true;
        }
        Window? open = windows.Leaderboard.IsOpen ? windows.Leaderboard : windows.AchievementsView.IsOpen ? windows.AchievementsView : null;
        if (open is not null)
        {
            _waitFrames = 0;
            press = CentreOf(open.CloseButton.GameObject);
            return true;
        }
        if (_waitFrames > 0)
        {
            _waitFrames--;
            return true;
        }
        if (!GameController.GameOver || Buttons.Instance is not { } buttons || !buttons.RestartButton2.ActiveInHierarchy || _handledRun == RunStats.Runs)
        {
            return false;
        }
        _handledRun = RunStats.Runs;
        string? button = (RunStats.Runs % 3) switch
        {
            1 => ObjectNames.LeaderboardButton,
            2 => ObjectNames.AchievementsButton,
            _ => null,
        };
        if (button is null || GameObject.Find(button) is not { ActiveInHierarchy: true } target)
        {
            return false;
        }
        _waitFrames = ViewWaitFrames;
        press = CentreOf(target);
        return true;
    }

    private static Vector2 CentreOf(GameObject widget) => UiSystem.ScreenCentre(widget.GetComponent<RectTransform>()!);
}
