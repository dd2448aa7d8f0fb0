/*
 * Checks how the starting scene is chosen: a requested scene wins, no request gives the game's
 * first scene, and an unregistered name is a usage error. Scenes must be registered on the runtime
 * before ChooseScene is asked.
 */
using KwixBird.Desktop.Hosting;
using KwixBird.Desktop.Tests.ShellTest;
using KwixBird.Desktop.Tests.Support;
using KwixBird.Game;
using KwixBird.Platform;

namespace KwixBird.Desktop.Tests;

public sealed class GameBootTests : IDisposable
{
    private readonly TestRuntime _program = new();

    public void Dispose() => _program.Dispose();

    [Fact]
    public void Starts_in_the_games_first_scene_when_none_is_asked_for()
    {
        Runtime runtime = _program.Runtime;
        ShellTestScene.Register(runtime);
        // An empty loader is enough, as the test looks only at the name returned.
        runtime.RegisterScene(GameApp.FirstScene, static () => { });

        Assert.Equal(GameApp.FirstScene, GameBoot.ChooseScene(runtime, requested: null));
        Assert.Equal(ShellTestScene.Name, GameBoot.ChooseScene(runtime, ShellTestScene.Name));
    }

    [Fact]
    public void An_unknown_scene_asked_for_is_a_usage_error()
    {
        Runtime runtime = _program.Runtime;
        ShellTestScene.Register(runtime);

        var error = Assert.Throws<UsageException>(() => GameBoot.ChooseScene(runtime, "scene_nope"));

        // The message must repeat the mistyped name.
        Assert.Contains("scene_nope", error.Message, StringComparison.Ordinal);
    }
}
