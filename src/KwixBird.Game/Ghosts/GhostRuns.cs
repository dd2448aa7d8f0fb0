using System.Globalization;
using KwixBird.Platform;
using KwixBird.Protocol;
using KwixBird.Services.GameServices;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace KwixBird.Game;

/// <summary>
/// Gathers the ghosts of a daily run of the player's own as its scene is built: the player's best attempt of the day
/// and, when signed in and the setting allows, the day's top run and the run just above the player's rank, fetched
/// from the server. Each recording's track is made by the host's track maker (the game played back in a process of
/// its own); a recording that cannot be fetched or played gives no ghost and a log line.
/// </summary>
public static class GhostRuns
{
    public const string OwnName = "MY BEST";

    /// <summary>Each ghost's place in the flock: the player's own first, then the day's top run, then the one above the player's.</summary>
    public const int OwnSlot = 0;

    /// <summary>After this long the scene stops waiting for tracks still being made (they still join when they come).</summary>
    public static readonly TimeSpan PrepareBound = TimeSpan.FromSeconds(20);

    private static GhostSet? s_current;

    static GhostRuns() => ProgramState.OnReset(static () =>
    {
        s_current = null;
        Maker = null;
    });

    /// <summary>Makes a recording's track (its JSON text in), called from any thread; set by the host. Without one there are no ghosts.</summary>
    public static Func<string, Task<GhostTrack>>? Maker { get; set; }

    /// <summary>The ghosts of the latest daily run built, if it has any.</summary>
    internal static GhostSet? Current => s_current;

    /// <summary>The running scene's ghosts are still being gathered or made (within <see cref="PrepareBound"/>).</summary>
    public static bool Preparing => s_current is { Preparing: true };

    /// <summary>Starts gathering the ghosts of the player's daily run of <paramref name="day"/>; null when there are to be none.</summary>
    public static GhostSet? Prepare(Runtime runtime, string day)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        s_current = null;
        GhostMode mode = GhostSetting.Mode(runtime.Settings);
        if (mode == GhostMode.Off || Maker is not { } maker)
        {
            return null;
        }
        var set = new GhostSet(maker, Stopwatch.GetTimestamp() + (long)(PrepareBound.TotalSeconds * Stopwatch.Frequency));
        s_current = set;
        if (DailyAttempts.PathOf(runtime, day) is { } own && File.Exists(own))
        {
            set.Add(OwnSlot, OwnName, Task.Run(() => DailyAttempts.ReadBest(own) is { } json ? maker(json) : throw new FileNotFoundException($"{own} cannot be read")));
        }
        if (mode == GhostMode.On && GameServices.IsSignedIn)
        {
            FetchRivals(set, day);
        }
        return set;
    }

    /// <summary>Asks for the day's board, then fetches the top run and the one just above the player's, when they are others'.</summary>
    private static void FetchRivals(GhostSet set, string day)
    {
        set.Asking++;
        GameServices.SendSigned(
            token => WebRequest.GetText(Routes.DailyTopOf(day, DailyPage.MaxRows), token),
            answer =>
            {
                set.Asking--;
                if (answer.Error.Length > 0)
                {
                    Debug.Log($"No rivals' ghosts: the day's board cannot be read ({answer.Error}).");
                    return;
                }
                DailyPage page;
                try
                {
                    page = Bodies.Read(answer.Text, ProtocolJson.Default.DailyPage);
                }
                catch (FormatException ex)
                {
                    Debug.LogWarning($"No rivals' ghosts: the day's board is out of shape ({ex.Message}).");
                    return;
                }
                int slot = OwnSlot;
                foreach (BoardRow row in Rivals(page))
                {
                    Fetch(set, ++slot, day, row);
                }
            },
            (_, error) =>
            {
                set.Asking--;
                Debug.Log($"No rivals' ghosts: {error}.");
            });
    }

    /// <summary>The day's top row and the row just above the player's rank, without the player's own and without repeats.</summary>
    public static IEnumerable<BoardRow> Rivals(DailyPage page)
    {
        ArgumentNullException.ThrowIfNull(page);
        long? me = page.Me?.PlayerId;
        BoardRow? top = page.Rows.Count > 0 && page.Rows[0].PlayerId != me ? page.Rows[0] : null;
        BoardRow? above = page.Me is { Rank: > 1 } mine ? page.Rows.Find(row => row.Rank == mine.Rank - 1 && row.PlayerId != me) : null;
        if (top is not null)
        {
            yield return top;
        }
        if (above is not null && above.PlayerId != top?.PlayerId)
        {
            yield return above;
        }
    }

    public static string NameOf(BoardRow row)
    {
        ArgumentNullException.ThrowIfNull(row);
        return string.Create(CultureInfo.InvariantCulture, $"#{row.Rank} {row.DisplayName}");
    }

    private static void Fetch(GhostSet set, int slot, string day, BoardRow row)
    {
        set.Asking++;
        string route = Routes.DailyRunOf(day, row.PlayerId);
        GameServices.FetchRun(route, (json, error) =>
        {
            set.Asking--;
            if (json is null)
            {
                Debug.Log($"No ghost of {NameOf(row)}: its run cannot be fetched ({error}).");
                return;
            }
            set.Add(slot, NameOf(row), set.Maker(json));
        });
    }
}

/// <summary>The ghosts of one daily run: each its place in the flock, a name and the track being made for it, taken by the flock as they come.</summary>
public sealed class GhostSet
{
    private readonly List<(int Slot, string Name, Task<GhostTrack> Track)> _ghosts = new(3);
    private readonly long _deadline;

    internal GhostSet(Func<string, Task<GhostTrack>> maker, long deadline) => (Maker, _deadline) = (maker, deadline);

    internal Func<string, Task<GhostTrack>> Maker { get; }

    /// <summary>Requests to the server still under way.</summary>
    internal int Asking { get; set; }

    public int Count => _ghosts.Count;

    public bool Preparing => Stopwatch.GetTimestamp() < _deadline && (Asking > 0 || _ghosts.Exists(static g => !g.Track.IsCompleted));

    public (int Slot, string Name, Task<GhostTrack> Track) this[int index] => _ghosts[index];

    internal void Add(int slot, string name, Task<GhostTrack> track) => _ghosts.Add((slot, name, track));
}
