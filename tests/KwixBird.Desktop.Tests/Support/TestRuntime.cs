using KwixBird.Game;
using KwixBird.Platform;

namespace KwixBird.Desktop.Tests.Support;

/// <summary>A fresh engine program that keeps its data in a temporary directory of its own.</summary>
internal sealed class TestRuntime : IDisposable
{
    public TestRuntime()
    {
        ProgramState.Reset();
        DataDirectory = Directory.CreateTempSubdirectory("kwixbird-desktop-tests-").FullName;
        Runtime = new Runtime(new RuntimeOptions { DataDirectory = DataDirectory, ScreenWidth = GameApp.ScreenWidth, ScreenHeight = GameApp.ScreenHeight });
        Runtime.MakeCurrent();
    }

    public Runtime Runtime { get; }

    public string DataDirectory { get; }

    public void Dispose()
    {
        Runtime.Quit();
        Directory.Delete(DataDirectory, recursive: true);
    }
}
