/*
 * Switches the leaderboard window between two sets of rows that share the same title, label and
 * row objects. Toggle copies the all-time rows out of the window before asking the server for the
 * day's board, so switching back needs no second request. The answer, or a failure turned into a
 * single row, goes through ShowDaily, and both directions end in Show. Enabling the component
 * resets the state to the all-time board, and _asking blocks further toggles while an answer is
 * awaited.
 */
using KwixBird.Game.Content;
using KwixBird.Platform;
using KwixBird.Protocol;
using KwixBird.Services.GameServices;

namespace KwixBird.Game;

/// <summary>
/// The leaderboard view's tab between the all-time board it opens with and today's daily board: the day's top
/// ten, with the player's row marked, and the player's rank under them when it is not among them.
/// </summary>
public sealed class DailyBoardTab : Component
{
    public const string DailyTitle = "DAILY M8S";
    public const string TabText = "TODAY'S DAILY";
    public const string AllTimeText = "ALL TIME";
    public const string NoScoresText = "NO DAILY SCORES YET";
    public const string NoRankText = "PLAY THE DAILY FOR A RANK";

    public Window Board = null!;
    public GameServicesWindows Windows = null!;
    public Text Label = null!;

    /// <summary>
    /// Filled when leaving the all-time board; Run is the route of the row's recording, or null for
    /// a row without one.
    /// </summary>
    private readonly List<(string Text, Color Color, string? Run)> _allTimeRows = [];
    private string _allTimeTitle = string.Empty;
    private bool _showingDaily;
    private bool _asking;

    protected override void Awake() => _allTimeTitle = Board.Title.Value;

    /// <summary>The view opens on the all-time board.</summary>
    protected override void OnEnable()
    {
        _showingDaily = false;
        _asking = false;
        Board.Title.Value = _allTimeTitle;
        Label.Value = TabText;
    }

    public void Toggle()
    {
        if (_asking)
        {
            return;
        }
        if (_showingDaily)
        {
            Show(_allTimeTitle, TabText, _allTimeRows);
            _showingDaily = false;
            return;
        }
        _allTimeRows.Clear();
        // Inactive rows are skipped before i is counted, so i is the position among the visible
        // rows, matched to RowRuns by order; rows past its end get null. This must run before Show
        // overwrites the window's rows.
        _allTimeRows.AddRange(Board.Rows.Where(row => row.GameObject.ActiveSelf).Select((row, i) => (row.Value, row.Color, i < Windows.RowRuns.Count ? Windows.RowRuns[i] : null)));
        _asking = true;
        string day = DailyChallenge.DayText(DailyChallenge.DayOf(Runtime.Current.DateTime.UtcNow));
        GameServices.SendSigned(
            token => WebRequest.GetText(Routes.DailyTopOf(day, GameServices.TopRows), token),
            answer => ShowDaily(answer.Error.Length > 0 ? [Line(GameServicesErrors.Of(answer), false)] : Lines(answer.Text)),
            (_, error) => ShowDaily([Line(error, false)]));
    }

    private void ShowDaily(List<(string Text, Color Color, string? Run)> rows)
    {
        // The answer can arrive after the window was closed, or after OnEnable cleared _asking; it
        // is then dropped, leaving the all-time rows in place.
        if (!_asking || !Board.IsOpen)
        {
            return;
        }
        _asking = false;
        _showingDaily = true;
        Show(DailyTitle, AllTimeText, rows);
    }

    private void Show(string title, string tab, List<(string Text, Color Color, string? Run)> rows)
    {
        Board.Title.Value = title;
        Label.Value = tab;
        Board.ShowRows([.. rows.Select(row => row.Text)]);
        // Colours follow ShowRows, so that index i meets the row now holding that text.
        for (int i = 0; i < rows.Count; i++)
        {
            Board.Rows[i].Color = rows[i].Color;
        }
        Windows.ShowRowRuns([.. rows.Select(row => row.Run)]);
    }

    /// <summary>The rows of the server's answer for the day's board.</summary>
    private static List<(string Text, Color Color, string? Run)> Lines(string answer)
    {
        DailyPage board;
        try
        {
            board = Bodies.Read(answer, ProtocolJson.Default.DailyPage);
        }
        catch (FormatException)
        {
            return [Line(GameServicesErrors.BadAnswer, false)];
        }
        List<(string Text, Color Color, string? Run)> lines = [];
        bool meShown = false;
        foreach (BoardRow row in board.Rows)
        {
            bool mine = row.PlayerId == board.Me?.PlayerId;
            meShown |= mine;
            lines.Add(Line(RowText(row, mine), mine, Routes.DailyRunOf(board.Day, row.PlayerId)));
        }
        if (lines.Count == 0)
        {
            lines.Add(Line(NoScoresText, false));
        }
        // Ten rows without the player's become twelve lines: the ten, a gap line, then the
        // player's own row.
        if (board.Me is { } me && !meShown)
        {
            lines.Add(Line(". . .", false));
            lines.Add(Line(RowText(me, true), true, Routes.DailyRunOf(board.Day, me.PlayerId)));
        }
        else if (board.Me is null && board.Pending is null)
        {
            // Needs both Me and Pending to be null, so a player whose run is still being checked
            // is not told to play; on an empty board it follows the no-scores line.
            lines.Add(Line(NoRankText, false));
        }
        if (board.Pending is { } checking)
        {
            lines.Add(Line(GameServicesWindows.CheckingText(checking), true));
        }
        return lines;
    }

    private static (string Text, Color Color, string? Run) Line(string text, bool mine, string? run = null) => (text, (mine ? Palette.Text.Yellow : Palette.White).ToColor(), run);

    private static string RowText(BoardRow row, bool mine) => GameServicesWindows.RowText(LeaderboardRow.Of(row, mine));
}
