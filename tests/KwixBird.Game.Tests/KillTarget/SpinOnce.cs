using KwixBird.Platform;

namespace KwixBird.Game.Tests.KillTarget;

/// <summary>
/// The real play scene, on the fixtures' fixed clock, paying one spin for the hard-kill test: once the scene is up,
/// it waits for a line on its input, pays <see cref="Payout"/> through the wheel's callback and then waits to be killed.
/// </summary>
internal static class SpinOnce
{
    public const string Command = "spin-once";
    public const int Payout = 666;

    public static int Run(string dataDirectory)
    {
        using HeadlessHost host = TargetScene.Start(dataDirectory, new FixedDateTimeSource(GameFixture.AfterSwitch));
        if (Console.In.ReadLine() is null)
        {
            return 1;
        }
        ShopController.Instance!.SpinCallback(Payout);
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
}
