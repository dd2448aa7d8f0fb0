using KwixBird.Platform;
using KwixBird.Services.GameServices;

namespace KwixBird.Game;

/// <summary>While its scene runs, sends the daily run that waits to be sent at each successful sign-in.</summary>
public sealed class DailyRunSender : Component
{
    protected override void OnEnable() => GameServices.SignedIn += Send;

    protected override void OnDisable() => GameServices.SignedIn -= Send;

    private static void Send() => PendingDailyRun.Send(Runtime.Current);
}
