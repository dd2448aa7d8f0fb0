using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Windowing;
using Raylib_cs;

namespace KwixBird.Desktop.Tests.Window;

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}

/// <summary>The process's one window, opened on first use (never where the tests are skipped) and shared by the window tests.</summary>
public sealed class WindowFixture : IDisposable
{
    private readonly WindowThread _thread = new();
    private GameWindow? _window;

    /// <summary>Runs <paramref name="test"/> on the window's thread with a fresh shell on the shell test scene, the window at <paramref name="size"/>.</summary>
    internal void Run(WindowSize size, Action<ShellSession> test) => _thread.Invoke(() =>
    {
        _window ??= GameWindow.Open(size, fullscreen: false);
        Resize(_window, size);
        using var session = new ShellSession(_window);
        test(session);
    });

    /// <summary>Runs <paramref name="test"/> on the window's thread, the window at <paramref name="size"/>, for a test that brings its own program.</summary>
    internal void RunOnWindow(WindowSize size, Action test) => _thread.Invoke(() =>
    {
        _window ??= GameWindow.Open(size, fullscreen: false);
        Resize(_window, size);
        test();
    });

    /// <summary>Resizes and waits for the display to confirm it: only then does drawing use the new framebuffer size.</summary>
    private static void Resize(GameWindow window, WindowSize size)
    {
        window.Resize(size);
        for (int i = 0; i < 50 && RenderSize() != size; i++)
        {
            window.PollEvents();
            Thread.Sleep(10);
        }
        Assert.Equal(size, RenderSize());
        Assert.Equal(size, window.Size);
    }

    private static WindowSize RenderSize() => new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    public void Dispose()
    {
        if (_window is not null)
        {
            _thread.Invoke(_window.Dispose);
        }
        _thread.Dispose();
    }
}
