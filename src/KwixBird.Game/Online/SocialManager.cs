using System.Collections;
using KwixBird.Platform;
using KwixBird.Protocol;
using KwixBird.Services.GameServices;

namespace KwixBird.Game;

/// <summary>
/// Connects the game to the game services: the automatic sign-in once per launch, the silent score post and
/// achievement check at game over, and the leaderboard and achievements buttons, signing in first when needed.
/// </summary>
public sealed class SocialManager : Component
{
    public const string NO_AUTH = "gameservices_auth";
    public const string leaderboardID = Leaderboards.HighedScores;
    public const string AuthenticatingText = "Authenticating";

    public static SocialManager? Instance;

    /// <summary>
    /// The launch began with a playback: its automatic sign-in (and with it a first launch's prompt, which would take
    /// the recorded presses) waits for the first scene whose run is the watcher's own.
    /// </summary>
    private static bool s_automaticSignInWaits;

    static SocialManager() => ProgramState.OnReset(static () =>
    {
        Instance = null;
        s_automaticSignInWaits = false;
    });

    /// <summary>The achievement identifiers, each unlocked by a run's score of at least its threshold.</summary>
    public static class Achievements
    {
        public const string Snipars = AchievementIds.Snipars;
        public const string NoScope = AchievementIds.NoScope;
        public const string Highed = AchievementIds.Highed;
        public const string Illuminati = AchievementIds.Illuminati;
        public const string Hacker = AchievementIds.Hacker;

        /// <summary>Every identifier with its threshold, lowest first.</summary>
        public static readonly (string Id, int Threshold)[] Thresholds =
        [
            (Snipars, 69), (NoScope, 360), (Highed, 420), (Illuminati, 666), (Hacker, 1337),
        ];
    }

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        AppRuntime.Instance!.OnApplicationStart += OnApplicationStart;
        GameController.OnGameOver += PostAchievement;
        GameController.OnGameOver += PostScore;
    }

    protected override void OnDisable()
    {
        if (AppRuntime.Instance is { } hub)
        {
            hub.OnApplicationStart -= OnApplicationStart;
        }
        GameController.OnGameOver -= PostAchievement;
        GameController.OnGameOver -= PostScore;
    }

    protected override void Start()
    {
        if (s_automaticSignInWaits && Replays.WatchersOwnRun)
        {
            s_automaticSignInWaits = false;
            SignInAutomatically();
        }
    }

    public void AuthenticateLead() => Authenticate(ShowLeaderboard, null, false);

    public void AuthenticateAch() => Authenticate(null, SetAchievement, true);

    private static void OnApplicationStart()
    {
        if (Replays.WatchersOwnRun)
        {
            SignInAutomatically();
        }
        else
        {
            s_automaticSignInWaits = true;
        }
    }

    private static void SignInAutomatically()
    {
        if (PlayerPrefs.GetInt(NO_AUTH, 0) == 1 || !GameServices.IsAvailable || GameServices.IsSignedIn)
        {
            return;
        }
        // A sign-in the server never answered was no choice of the player's: the next launch tries again.
        GameServices.SignIn((success, error) =>
        {
            if (!success && error != GameServicesErrors.Unreachable)
            {
                PlayerPrefs.SetBool(NO_AUTH, true);
            }
        });
    }

    private void Authenticate(Action? callback, Action<bool>? callback2, bool state)
    {
        if (GameServices.IsSignedIn)
        {
            callback?.Invoke();
            callback2?.Invoke(state);
            return;
        }
        SetActivity(true);
        GameServices.SignIn((success, error) =>
        {
            PlayerPrefs.SetBool(NO_AUTH, false);
            if (!success)
            {
                StartStatus(error);
                return;
            }
            callback?.Invoke();
            callback2?.Invoke(state);
        });
    }

    /// <summary>
    /// The silent post of the run's score. A score that cannot be posted now (signed out, or the server out of reach)
    /// is kept by the plug-in and posted at the next successful sign-in, so a best run made offline reaches the board.
    /// </summary>
    private void PostScore()
    {
        long score = GameController.Scores;
        if (GameServices.IsSignedIn)
        {
            GameServices.ReportScore(leaderboardID, score, OnlineStats.ScoreReported);
        }
        else
        {
            GameServices.KeepScore(leaderboardID, score);
        }
    }

    private void PostAchievement()
    {
        if (GameServices.IsSignedIn)
        {
            SetAchievement(false);
        }
    }

    public void SetAchievement(bool showResult)
    {
        int score = GameController.Scores;
        bool any = false;
        foreach ((string id, int threshold) in Achievements.Thresholds)
        {
            if (score >= threshold)
            {
                any = true;
                UnlockAchievement(id, showResult);
            }
        }
        if (!any)
        {
            UnlockAchievement(string.Empty, showResult);
        }
    }

    private void UnlockAchievement(string achId, bool showResult)
    {
        if (string.IsNullOrEmpty(achId))
        {
            if (showResult)
            {
                ShowAchievements();
            }
            return;
        }
        GameServices.ReportAchievement(achId, 100.0, (success, error) =>
        {
            if (success)
            {
                OnlineStats.AchievementReported(achId);
            }
            if (!showResult)
            {
                return;
            }
            if (success)
            {
                ShowAchievements();
            }
            else
            {
                StartStatus(error);
            }
        });
    }

    private void ShowLeaderboard()
    {
        GameServices.ReportScore(leaderboardID, GameController.Scores, (success, error) =>
        {
            OnlineStats.ScoreReported(success, error);
            if (success)
            {
                GameServices.ShowLeaderboard(leaderboardID);
            }
            else
            {
                StartStatus(error);
            }
        });
    }

    private static void ShowAchievements() => GameServices.ShowAchievements();

    private static void SetActivity(bool active)
    {
        if (active)
        {
            GameServices.ShowToast(AuthenticatingText, ToastLength.Short);
        }
    }

    /// <summary>Completions may come after the scene has gone; the toast then goes with it.</summary>
    private void StartStatus(string message)
    {
        if (!IsDestroyed && GameObject.ActiveInHierarchy)
        {
            StartCoroutine(SetStatus(message));
        }
    }

    private static IEnumerator SetStatus(string message)
    {
        GameServices.ShowToast(message, ToastLength.Long);
        yield return null;
    }
}
