using KwixBird.Platform;

namespace KwixBird.Game.Tests.KillTarget;

/// <summary>
/// The real play scene, on the fixtures' fixed clock, paying one spin for the hard-kill test: it prints
/// <see cref="Ready"/> once the scene is up, waits for a line on its input, pays <see cref="Payout"/> through the
/// wheel's callback and then waits to be killed.
/// </summary>
internal static class SpinOnce
{
    public const string Command = "spin-once";
    public const string Ready = "ready";
    public const int Payout = 666;

    public static int Run(string dataDirectory)
    {
        using var host = new HeadlessHost(new HostOptions
        {
            DataDirectory = dataDirectory,
            DateTime = new FixedDateTimeSource(GameFixture.AfterSwitch),
            RegisterScenes = GameApp.RegisterScenes,
            ScreenWidth = GameApp.ScreenWidth,
            ScreenHeight = GameApp.ScreenHeight,
        });
        GameApp.Configure(host.Runtime, new GameOptions());
        host.LoadScene(GameApp.FirstScene);
        host.Step();
        Console.Out.WriteLine(Ready);
        Console.Out.Flush();
        if (Console.In.ReadLine() is null)
        {
            return 1;
        }
        ShopController.Instance!.SpinCallback(Payout);
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
}
