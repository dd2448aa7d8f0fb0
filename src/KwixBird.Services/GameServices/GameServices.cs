using KwixBird.Platform;
using KwixBird.Protocol;

namespace KwixBird.Services.GameServices;

/// <summary>
/// The game-services plug-in: sign-in, score and achievement reports and their views, toasts, store pages. It talks
/// to the game server through the engine's web requests; every completion runs on the main thread. It is available
/// when a game server is configured. The first sign-in of an install asks the player; later ones do not.
/// </summary>
public static class GameServices
{
    public const int TopRows = 10;
    public const int RowsAround = 2;

    private static Session? s_session;
    private static List<Action<bool, string>>? s_signingIn;
    private static (long Score, string Recording)? s_offered;
    private static bool s_recording;
    private static HeldReport? s_held;
    private static long s_knownBest = -1;

    static GameServices() => ProgramState.OnReset(static () =>
    {
        s_session = null;
        s_signingIn = null;
        s_offered = null;
        s_recording = false;
        s_held = null;
        s_knownBest = -1;
        SignedIn = null;
        View = null;
        StoreOpener = null;
    });

    /// <summary>Draws the prompt, the views and the toasts; set by the game's scene.</summary>
    public static IGameServicesView? View { get; set; }

    /// <summary>Opens a web page for the player; null writes a log line instead (headless).</summary>
    public static Action<string>? StoreOpener { get; set; }

    public static bool IsAvailable => Runtime.Current.Web.HasServer;

    public static bool IsSignedIn => s_session is not null;

    /// <summary>Raised after each successful sign-in, once the kept score is on its way.</summary>
    public static event Action? SignedIn;

    public static string? DisplayName => s_session?.DisplayName;

    /// <summary>
    /// Signs in; <paramref name="done"/> gets success and an error text. Without stored credentials the player is
    /// asked first, and declining fails with <see cref="GameServicesErrors.Declined"/>.
    /// </summary>
    public static void SignIn(Action<bool, string> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!IsAvailable)
        {
            done(false, GameServicesErrors.Unavailable);
            return;
        }
        if (s_session is not null)
        {
            done(true, string.Empty);
            return;
        }
        if (s_signingIn is not null)
        {
            s_signingIn.Add(done);
            return;
        }
        s_signingIn = [done];
        if (DeviceCredentials.Exist)
        {
            SignInWithDevice();
        }
        else if (View is { } view)
        {
            view.AskSignIn(yes =>
            {
                if (!yes)
                {
                    FinishSignIn(false, GameServicesErrors.Declined);
                    return;
                }
                DeviceCredentials.Create();
                SignInWithDevice();
            });
        }
        else
        {
            FinishSignIn(false, GameServicesErrors.Declined);
        }
    }

    /// <summary>
    /// A run is being recorded: a report of its score that comes as it ends waits for its recording
    /// (<see cref="OfferRun"/>), which is finished a frame later.
    /// </summary>
    public static void RecordingRun()
    {
        ReleaseHeld();
        s_recording = true;
    }

    /// <summary>
    /// The finished run's recording, as the recording's own JSON: a report of its score that would raise the
    /// player's best carries it, since the server puts a best on the board only once it has played its run back.
    /// </summary>
    public static void OfferRun(long score, string recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        s_offered = (score, recording);
        s_recording = false;
        if (KeptScore.Read() is { } kept && kept.Score == score)
        {
            KeptScore.Keep(kept.Board, score, recording);
        }
        ReleaseHeld();
    }

    /// <summary>
    /// Reports a score, with its run's recording when it would raise the best. One the server could not take now
    /// (no answer, busy, failing) is kept and sent after the next successful sign-in; one it refused is dropped.
    /// A pending answer (the run waits for its playback) is a success.
    /// </summary>
    public static void ReportScore(string board, long score, Action<bool, string>? done = null)
    {
        ReleaseHeld();
        string? recording = score > s_knownBest ? OfferedRecording(score) ?? KeptScore.RecordingOf(board, score) : null;
        if (s_recording && score > s_knownBest && recording is null)
        {
            s_held = new HeldReport(board, score, done);
            return;
        }
        SendSigned(token => WebRequest.PostJson(Routes.ScoresOf(board), ScoreBody(score, recording), token), request =>
        {
            bool success = request.Error.Length == 0;
            if (success)
            {
                KeptScore.Done(board, score);
                NoteBest(request.Text);
            }
            else if (GameServicesErrors.IsUnreachable(request) || request.Status is 429 or >= 500)
            {
                KeptScore.Keep(board, score, recording);
            }
            else if (request.Status != 401)
            {
                Debug.LogWarning($"The game server refused the score {score} ({request.Status}): {request.Text}");
                KeptScore.Done(board, score);
            }
            done?.Invoke(success, success ? string.Empty : GameServicesErrors.Of(request));
        }, done);
    }

    /// <summary>Keeps a score made while it could not be reported; the highest kept one goes out at the next successful sign-in.</summary>
    public static void KeepScore(string board, long score) => KeptScore.Keep(board, score, OfferedRecording(score));

    /// <summary>The highest score kept for <paramref name="board"/>, or -1.</summary>
    public static long PendingScore(string board) => KeptScore.Of(board);

    /// <summary>The recording <see cref="OfferRun"/> gave for a run of <paramref name="score"/>, if any.</summary>
    private static string? OfferedRecording(long score) => s_offered is { } offered && offered.Score == score ? offered.Recording : null;

    private static string ScoreBody(long score, string? recording)
    {
        if (recording is null)
        {
            return Bodies.Write(new ScoreReport(score), ProtocolJson.Default.ScoreReport);
        }
        using var replay = System.Text.Json.JsonDocument.Parse(recording);
        return Bodies.Write(new ScoreReport(score, replay.RootElement), ProtocolJson.Default.ScoreReport);
    }

    /// <summary>A confirmed best the answer names; a pending answer names none.</summary>
    private static void NoteBest(string answer)
    {
        try
        {
            s_knownBest = Math.Max(s_knownBest, Bodies.Read(answer, ProtocolJson.Default.ScoreAnswer).Best);
        }
        catch (FormatException)
        {
        }
    }

    private static void ReleaseHeld()
    {
        if (s_held is { } held)
        {
            s_held = null;
            s_recording = false;
            ReportScore(held.Board, held.Score, held.Done);
        }
    }

    /// <summary>A report that waits for the recording of the run it reports.</summary>
    private sealed record HeldReport(string Board, long Score, Action<bool, string>? Done);

    public static void ReportAchievement(string id, double percent, Action<bool, string>? done = null) =>
        SendSigned(token => WebRequest.PostJson(Routes.AchievementOf(id), Bodies.Write(new Progress(percent), ProtocolJson.Default.Progress), token),
            request => done?.Invoke(request.Error.Length == 0, request.Error.Length == 0 ? string.Empty : GameServicesErrors.Of(request)), done);

    /// <summary>Opens the all-time board: the top rows and the rows around the player. <paramref name="closed"/> gets an error text when it closes (or could not open).</summary>
    public static void ShowLeaderboard(string board, Action<string>? closed = null)
    {
        WebRequest.GetText(Routes.TopOf(board, 0, TopRows)).WhenDone(top =>
            SendSigned(token => WebRequest.GetText(Routes.AroundOf(board, RowsAround, RowsAround), token), around =>
            {
                if (top.Error.Length > 0 || around.Error.Length > 0)
                {
                    closed?.Invoke(GameServicesErrors.Of(top.Error.Length > 0 ? top : around));
                    return;
                }
                try
                {
                    BoardPage first = Bodies.Read(top.Text, ProtocolJson.Default.BoardPage);
                    BoardPage near = Bodies.Read(around.Text, ProtocolJson.Default.BoardPage);
                    var page = new LeaderboardPage(board, first.Total, RowsOf(first), RowsOf(near), near.Pending);
                    Show(view => view.ShowLeaderboard(page, () => closed?.Invoke(string.Empty)), closed);
                }
                catch (FormatException)
                {
                    closed?.Invoke(GameServicesErrors.BadAnswer);
                }
            }, (_, error) => closed?.Invoke(error)));
    }

    /// <summary>
    /// Fetches the stored recording behind a board row from <paramref name="route"/> (one of the boards' run routes):
    /// <paramref name="done"/> gets its JSON, or null and the player's text of why it could not be fetched.
    /// </summary>
    public static void FetchRun(string route, Action<string?, string> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!IsAvailable)
        {
            done(null, GameServicesErrors.Unavailable);
            return;
        }
        WebRequest.GetText(route).WhenDone(request => done(
            request.Error.Length == 0 ? request.Text : null,
            request.Error.Length == 0 ? string.Empty : request.Status == 404 ? GameServicesErrors.NoRun : GameServicesErrors.Of(request)));
    }

    /// <summary>Opens the achievements view with the player's five achievements.</summary>
    public static void ShowAchievements(Action<string>? closed = null) =>
        SendSigned(token => WebRequest.GetText(Routes.Achievements, token), request =>
        {
            if (request.Error.Length > 0)
            {
                closed?.Invoke(GameServicesErrors.Of(request));
                return;
            }
            try
            {
                List<AchievementState> states = [.. Bodies.Read(request.Text, ProtocolJson.Default.AchievementList).Achievements.Select(AchievementState.Of)];
                Show(view => view.ShowAchievements(states, () => closed?.Invoke(string.Empty)), closed);
            }
            catch (FormatException)
            {
                closed?.Invoke(GameServicesErrors.BadAnswer);
            }
        }, (_, error) => closed?.Invoke(error));

    public static void ShowToast(string text, ToastLength length) => View?.ShowToast(text, length);

    /// <summary>Opens the game server's page of a store identifier in the player's browser.</summary>
    public static void OpenStorePage(string packageId)
    {
        string? server = Runtime.Current.Web.ServerAddress?.Invoke();
        if (server is null || server == WebClient.Offline)
        {
            Debug.Log($"No game server to open the store page of {packageId} on.");
            return;
        }
        OpenPage(new Uri(new Uri(server), Routes.Relative(Routes.StorePageOf(packageId))).AbsoluteUri);
    }

    /// <summary>Opens a store page the game's server gave, in the player's browser (headless: a log line).</summary>
    public static void OpenPage(string url)
    {
        if (StoreOpener is { } open)
        {
            open(url);
        }
        else
        {
            Debug.Log($"Store page: {url}");
        }
    }

    private static List<LeaderboardRow> RowsOf(BoardPage page) => [.. page.Rows.Select(row => LeaderboardRow.Of(row, row.PlayerId == s_session?.PlayerId))];

    private static void Show(Action<IGameServicesView> show, Action<string>? closed)
    {
        if (View is { } view)
        {
            show(view);
        }
        else
        {
            closed?.Invoke(GameServicesErrors.Unavailable);
        }
    }

    private static void SignInWithDevice()
    {
        (string id, string secret) = DeviceCredentials.Read();
        WebRequest.PostJson(Routes.DeviceSignIn, Bodies.Write(new DeviceSignIn(id, secret), ProtocolJson.Default.DeviceSignIn)).WhenDone(request =>
        {
            if (request.Error.Length > 0)
            {
                Debug.LogWarning($"Game services sign-in failed: {request.Error}");
                FinishSignIn(false, GameServicesErrors.Of(request));
                return;
            }
            try
            {
                s_session = Session.Of(request.Text);
            }
            catch (FormatException ex)
            {
                Debug.LogWarning($"Game services sign-in answer cannot be read: {ex.Message}");
                FinishSignIn(false, GameServicesErrors.BadAnswer);
                return;
            }
            FinishSignIn(true, string.Empty);
            SendKeptScore();
            SignedIn?.Invoke();
        });
    }

    private static void FinishSignIn(bool success, string error)
    {
        List<Action<bool, string>> waiting = s_signingIn ?? [];
        s_signingIn = null;
        foreach (Action<bool, string> done in waiting)
        {
            done(success, error);
        }
    }

    private static void SendKeptScore()
    {
        if (KeptScore.Read() is { } kept)
        {
            ReportScore(kept.Board, kept.Score);
        }
    }

    /// <summary>
    /// Sends a request signed with the session's token; when the server no longer takes the token, renews the
    /// session and sends it once more. Without a session, <paramref name="notSignedIn"/> is told.
    /// </summary>
    public static void SendSigned(Func<string, WebRequest> send, Action<WebRequest> done, Action<bool, string>? notSignedIn)
    {
        if (s_session is not { } session)
        {
            notSignedIn?.Invoke(false, GameServicesErrors.NotSignedIn);
            return;
        }
        send(session.AccessToken).WhenDone(request =>
        {
            if (request.Status != 401)
            {
                done(request);
                return;
            }
            Renew(session, renewed =>
            {
                if (renewed)
                {
                    send(s_session!.AccessToken).WhenDone(done);
                }
                else
                {
                    done(request);
                }
            });
        });
    }

    /// <summary>A new session for one the server no longer takes: by its refresh token, else by a sign-in with the device (never asking).</summary>
    private static void Renew(Session stale, Action<bool> done) =>
        WebRequest.PostJson(Routes.Refresh, Bodies.Write(new RefreshRequest(stale.RefreshToken), ProtocolJson.Default.RefreshRequest)).WhenDone(request =>
        {
            if (request.Error.Length == 0)
            {
                try
                {
                    s_session = Session.Of(request.Text);
                    done(true);
                    return;
                }
                catch (FormatException ex)
                {
                    Debug.LogWarning($"Game services refresh answer cannot be read: {ex.Message}");
                }
            }
            s_session = null;
            SignIn((ok, _) => done(ok && s_session is not null));
        });

    /// <summary>A signed-in session; its tokens live in memory only.</summary>
    private sealed record Session(string AccessToken, string RefreshToken, long PlayerId, string DisplayName)
    {
        public static Session Of(string answer)
        {
            SessionAnswer session = Bodies.Read(answer, ProtocolJson.Default.SessionAnswer);
            return new(session.AccessToken, session.RefreshToken, session.PlayerId, session.DisplayName);
        }
    }
}
