using System.Numerics;
using KwixBird.Desktop.Tests.ShellTest;
using KwixBird.Desktop.Tests.Support;
using KwixBird.Desktop.Windowing;
using KwixBird.Platform;

namespace KwixBird.Desktop.Tests.Window;

/// <summary>A fresh program on the shell test scene, run in the shared window with scripted controls and no sound.</summary>
internal sealed class ShellSession : IDisposable
{
    public const string EmptyScene = "empty_test";

    private readonly TestRuntime _program = new();

    public ShellSession(GameWindow window)
    {
        ShellTestScene.Register(Runtime);
        Runtime.RegisterScene(EmptyScene, static () => new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>());
        Shell = new DesktopShell(window, Runtime, Input, sound: null, uncapped: true);
        Runtime.LoadSceneNow(ShellTestScene.Name);
    }

    public Runtime Runtime => _program.Runtime;

    public ScriptedInput Input { get; } = new();

    public DesktopShell Shell { get; }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Shell.RunFrame();
            Shell.Present();
        }
    }

    /// <summary>Runs one more frame and takes its picture of the play area before it is shown.</summary>
    public Picture PlayArea()
    {
        Shell.RunFrame();
        Picture picture = Picture.FromPng(Shell.PlayArea.EncodePng());
        Shell.Present();
        return picture;
    }

    public T Find<T>(string objectName) where T : Component =>
        Runtime.Objects.Single(o => o.Name == objectName).GetComponent<T>()!;

    /// <summary>Where a world point appears in the play area picture, through the test scene's camera at the origin.</summary>
    public Vector2 WorldToPlayArea(Vector2 world)
    {
        PlayAreaLayout area = Shell.Layout;
        float pixelsPerUnit = area.Height / (2f * ShellTestScene.OrthographicSize);
        return new Vector2(area.Width / 2f + world.X * pixelsPerUnit, area.Height / 2f - world.Y * pixelsPerUnit);
    }

    /// <summary>Where an engine screen point (y up, in the play area) is in the window.</summary>
    public Vector2 EngineToWindow(Vector2 screen)
    {
        PlayAreaLayout area = Shell.Layout;
        return new Vector2(area.X + screen.X, area.Y + area.Height - screen.Y);
    }

    public void Dispose()
    {
        Shell.Dispose();
        _program.Dispose();
    }
}
