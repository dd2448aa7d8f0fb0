using KwixBird.Platform;
using KwixBird.Services.GameServices;

namespace KwixBird.Game;

/// <summary>Plays the run behind a board row: fetched from the server, then watched as the best run is.</summary>
public static class BoardRuns
{
    public const string CannotPlayText = "This run cannot be played by this version of the game";

    /// <summary>
    /// Fetches the recording at <paramref name="route"/> and, once it is one this version plays, closes
    /// <paramref name="board"/> and plays it; otherwise a toast says why and the board stays as it was.
    /// </summary>
    public static void Watch(string route, Window board)
    {
        ArgumentNullException.ThrowIfNull(board);
        GameServices.FetchRun(route, (json, error) =>
        {
            if (json is null)
            {
                GameServices.ShowToast(error, ToastLength.Short);
                return;
            }
            RecordingRead read = RunRecordingFile.Parse(json, "the board's run");
            if (read.Recording is not { } recording)
            {
                Debug.LogWarning($"The run at {route} is not played: {read.Problem}.");
                GameServices.ShowToast(CannotPlayText, ToastLength.Short);
                return;
            }
            if (!board.IsOpen)
            {
                return;
            }
            board.Close();
            Replays.WatchFromHere(recording);
        });
    }
}
