using KwixBird.Game;

namespace KwixBird.Server.Runs;

/// <summary>Plays a recording back by the game's own rules and says whether, and to which score, it plays back.</summary>
internal interface IRunConfirmer
{
    Task<ReplayVerdict> ConfirmAsync(string recording, CancellationToken cancel);
}
