using System.Globalization;
using KwixBird.Game.Content;
using KwixBird.Platform;
using KwixBird.Protocol;
using KwixBird.Services.GameServices;

namespace KwixBird.Game;

/// <summary>
/// The game-services plug-in drawn in the window: the sign-in prompt, the leaderboard and achievements views
/// (closed by their close control or by Escape, then their completion runs) and the toasts.
/// </summary>
public sealed class GameServicesWindows : Component, IGameServicesView
{
    public const string PromptQuestion = "Sign in to play online?";
    public const string PromptNameLine = "You get a generated display name";
    public const string SignedInText = "Signed in as {0}";
    public const string SignInText = "Sign in";
    public const string NotNowText = "Not now";
    public const string LockedText = "LOCKED";

    public Window Prompt = null!;
    public Button SignInButton = null!;
    public Button NotNowButton = null!;
    public Window Leaderboard = null!;
    public Window AchievementsView = null!;

    /// <summary>One row per achievement, in the order of <see cref="SocialManager.Achievements.Thresholds"/>.</summary>
    public Image[] AchievementPictures = [];
    public Text[] AchievementLabels = [];
    public Toast Toasts = null!;

    private Action<bool>? _answer;
    private bool _confirmSignIn;
    private long _closedInFrame = -1;
    private Action? _leaderboardClosed;
    private Action? _achievementsClosed;
    private readonly List<string?> _rowRuns = [];

    /// <summary>
    /// One of these windows holds the input (or closed in this frame). They open by chance of the network and of a
    /// first launch, not by the run, so a run's recording leaves out what they take.
    /// </summary>
    public static bool HoldInput => GameServices.View is GameServicesWindows windows
        && (windows.Prompt.IsOpen || windows.Leaderboard.IsOpen || windows.AchievementsView.IsOpen || windows._closedInFrame == Time.frameCount);

    protected override void Awake()
    {
        foreach (Window window in (Window[])[Prompt, Leaderboard, AchievementsView])
        {
            window.Closed += () => _closedInFrame = Time.frameCount;
        }
        SignInButton.OnClick.AddListener(() => Answer(true));
        NotNowButton.OnClick.AddListener(() => Answer(false));
        Prompt.Closed += () => Answer(false);
        Leaderboard.Closed += () => Closed(ref _leaderboardClosed);
        Leaderboard.RowPicked += WatchRow;
        AchievementsView.Closed += () => Closed(ref _achievementsClosed);
    }

    protected override void OnEnable()
    {
        GameServices.View = this;
        GameServices.SignedIn += ConfirmSignIn;
    }

    protected override void OnDisable()
    {
        GameServices.SignedIn -= ConfirmSignIn;
        if (ReferenceEquals(GameServices.View, this))
        {
            GameServices.View = null;
        }
        Answer(false);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape))
        {
            return;
        }
        Window? top = AchievementsView.IsOpen ? AchievementsView : Leaderboard.IsOpen ? Leaderboard : Prompt.IsOpen ? Prompt : null;
        top?.Close();
    }

    /// <summary>
    /// A sign-in the player took part in (accepted at the prompt, or started by a button, which says "Authenticating")
    /// says when it went through, with the name the player is known by on the boards; the silent one at a launch does not.
    /// </summary>
    private void ConfirmSignIn()
    {
        if (_confirmSignIn)
        {
            _confirmSignIn = false;
            ShowToast(string.Format(CultureInfo.InvariantCulture, SignedInText, GameServices.DisplayName), ToastLength.Short);
        }
    }

    public void AskSignIn(Action<bool> answer)
    {
        _answer = answer;
        Prompt.Open();
    }

    /// <summary>The line of a best the server is still playing back.</summary>
    public static string CheckingText(long score) => string.Create(CultureInfo.InvariantCulture, $"YOUR {score}: CHECKING...");

    public void ShowLeaderboard(LeaderboardPage page, Action closed)
    {
        ArgumentNullException.ThrowIfNull(page);
        List<LeaderboardRow> rows = [.. page.Top];
        long lastTopRank = rows.Count == 0 ? 0 : rows[^1].Rank;
        List<LeaderboardRow> below = [.. page.AroundMe.Where(row => row.Rank > lastTopRank)];
        bool gap = below.Count > 0 && below[0].Rank > lastTopRank + 1;
        int separator = rows.Count;
        rows.AddRange(below);
        List<string> texts = [.. rows.Select(RowText)];
        if (gap)
        {
            texts.Insert(separator, ". . .");
            rows.Insert(separator, new LeaderboardRow(0, string.Empty, 0, false));
        }
        if (texts.Count == 0)
        {
            texts.Add("NO SCORES YET");
            rows.Add(new LeaderboardRow(0, string.Empty, 0, false));
        }
        if (page.Checking is { } checking)
        {
            texts.Add(CheckingText(checking));
            rows.Add(new LeaderboardRow(0, string.Empty, checking, true));
        }
        Leaderboard.ShowRows(texts);
        for (int i = 0; i < rows.Count; i++)
        {
            Leaderboard.Rows[i].Color = (rows[i].IsMine ? Palette.Text.Yellow : Palette.White).ToColor();
        }
        ShowRowRuns([.. rows.Select(row => row.PlayerId == 0 ? null : Routes.LeaderboardRunOf(page.Board, row.PlayerId))]);
        _leaderboardClosed = closed;
        OnlineStats.LeaderboardViews++;
        Leaderboard.Open();
    }

    /// <summary>The route of the run behind each shown row of the leaderboard view, null for a line that is no player's row.</summary>
    public IReadOnlyList<string?> RowRuns => _rowRuns;

    /// <summary>Sets the runs behind the shown rows: a row with one can be picked to watch it.</summary>
    public void ShowRowRuns(IReadOnlyList<string?> runs)
    {
        ArgumentNullException.ThrowIfNull(runs);
        _rowRuns.Clear();
        _rowRuns.AddRange(runs);
        for (int i = 0; i < runs.Count; i++)
        {
            Leaderboard.SetRowPickable(i, runs[i] is not null);
        }
    }

    private void WatchRow(int index)
    {
        if (index < _rowRuns.Count && _rowRuns[index] is { } route)
        {
            BoardRuns.Watch(route, Leaderboard);
        }
    }

    public void ShowAchievements(IReadOnlyList<AchievementState> achievements, Action closed)
    {
        ArgumentNullException.ThrowIfNull(achievements);
        for (int i = 0; i < AchievementLabels.Length; i++)
        {
            (string id, int threshold) = SocialManager.Achievements.Thresholds[i];
            // An achievement missing from the list is drawn as locked.
            AchievementState? state = achievements.FirstOrDefault(a => a.Id == id);
            bool unlocked = state is { Unlocked: true };
            string when = state?.UnlockedAt is { } at ? at.ToLocalTime().ToString("d", CultureInfo.CurrentCulture) : string.Empty;
            AchievementLabels[i].Value = $"{id.ToUpperInvariant().Replace('_', ' ')} ({threshold})\n{(unlocked ? $"UNLOCKED {when}" : LockedText)}";
            AchievementLabels[i].Color = (unlocked ? Palette.Text.Lime : Palette.White).ToColor();
            AchievementPictures[i].Color = unlocked ? Color.White : new Color(0.25f, 0.25f, 0.25f, 0.8f);
        }
        _achievementsClosed = closed;
        OnlineStats.AchievementViews++;
        AchievementsView.Open();
    }

    public void ShowToast(string text, ToastLength length)
    {
        _confirmSignIn |= text == SocialManager.AuthenticatingText;
        Toasts.Show(text, length == ToastLength.Long ? Toast.Long : Toast.Short);
    }

    /// <summary>Names longer than this (longer than any the server makes up) are cut short, so a row keeps its rank and score readable in one line.</summary>
    internal const int NameLength = 18;

    internal static string RowText(LeaderboardRow row) =>
        string.Create(CultureInfo.InvariantCulture, $"{(row.IsMine ? "> " : string.Empty)}#{row.Rank}  {ShortName(row.Name)}  {row.Score}");

    private static string ShortName(string name) => name.Length <= NameLength ? name : string.Concat(name.AsSpan(0, NameLength - 2).TrimEnd(), "..");

    private void Answer(bool yes)
    {
        if (_answer is not { } answer)
        {
            return;
        }
        _answer = null;
        _confirmSignIn = yes;
        Prompt.Close();
        answer(yes);
    }

    private static void Closed(ref Action? completion)
    {
        Action? done = completion;
        // Cleared first, so a completion that opens the same view again keeps the new callback it
        // stores.
        completion = null;
        done?.Invoke();
    }
}
