using KwixBird.Platform;
using KwixBird.Services.GameServices;

namespace KwixBird.Game;

/// <summary>The online moments a host may wait for: the sign-in prompt, the leaderboard or the achievements in view, the ready screen with the banner.</summary>
public static class OnlineMoments
{
    /// <summary>Whether the scene is at an online moment; null for the moments that are not online ones.</summary>
    public static bool? Matches(GameMoment moment) => moment switch
    {
        GameMoment.SignIn => Windows is { Prompt.IsOpen: true },
        GameMoment.Leaderboard => Windows is { Leaderboard.IsOpen: true },
        GameMoment.Achievements => Windows is { AchievementsView.IsOpen: true },
        GameMoment.Banner => OnlineStats.BannerShown && Windows is { Prompt.IsOpen: false } && GameObject.Find(ObjectNames.ReadyScreen) is not null,
        _ => null,
    };

    private static GameServicesWindows? Windows => GameServices.View as GameServicesWindows;
}
