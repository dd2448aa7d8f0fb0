using KwixBird.Desktop.Hosting;
using KwixBird.Game;

namespace KwixBird.Desktop.Tests.ShellTest;

/// <summary>
/// The entry point when this assembly is started as a child program (the test runner never calls it): the game's
/// program with the shell test scene among its scenes, taking the program's own arguments.
/// </summary>
internal static class ShellProgram
{
    public static int Main(string[] args)
    {
        GameBoot.RegisterScenes = runtime =>
        {
            GameApp.RegisterScenes(runtime);
            ShellTestScene.Register(runtime);
        };
        return Program.Run(args, Console.Out, Console.Error);
    }
}
