using KwixBird.Platform;
using KwixBird.Services.GameServices;

namespace KwixBird.Game;

/// <summary>
/// While its scene runs, sends the daily run that waits to be sent at each successful sign-in, and while the server
/// plays it back, sends it again after a growing wait to learn how that went.
/// </summary>
public sealed class DailyRunSender : Component
{
    private const float FirstRecheckSeconds = 0.5f;
    private const float LongestRecheckSeconds = 16f;
    private const int MostRechecks = 40;

    private int _rechecks;
    private float _wait;

    protected override void OnEnable() => GameServices.SignedIn += Send;

    protected override void OnDisable() => GameServices.SignedIn -= Send;

    private void Send()
    {
        _rechecks = 0;
        _wait = FirstRecheckSeconds;
        PendingDailyRun.Send(Runtime.Current, Sent);
    }

    private void Sent(DailySendOutcome outcome)
    {
        if (outcome == DailySendOutcome.Checking && _rechecks++ < MostRechecks && IsActiveAndEnabled)
        {
            StartCoroutine(TimedStep.After(_wait, static (DailyRunSender sender) => PendingDailyRun.Send(Runtime.Current, sender.Sent), this));
            _wait = Math.Min(_wait * 2f, LongestRecheckSeconds);
        }
    }
}
