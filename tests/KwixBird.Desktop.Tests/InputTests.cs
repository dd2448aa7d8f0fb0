using System.Numerics;
using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Tests.Support;
using KwixBird.Desktop.Windowing;
using KwixBird.Platform;

namespace KwixBird.Desktop.Tests;

public sealed class InputTests : IDisposable
{
    private static readonly PlayAreaLayout s_landscape = PlayAreaLayout.Fit(new WindowSize(1920, 1080));
    private readonly TestRuntime _program = new();
    private readonly InputFeed _feed = new();

    public void Dispose() => _program.Dispose();

    [Fact]
    public void A_held_pointer_is_one_press_then_one_release_at_the_mapped_place()
    {
        var at = new Vector2(960f, 540f);

        InputState first = Frame(new InputSample(true, at, false, false));
        Assert.True(first.PointerDownThisFrame);
        Assert.Equal(new Vector2(304f, 540f), first.PointerPosition);

        InputState held = Frame(new InputSample(true, at + new Vector2(10f, 20f), false, false));
        Assert.False(held.PointerDownThisFrame);
        Assert.True(held.PointerHeld);
        Assert.Equal(new Vector2(314f, 520f), held.PointerPosition);

        InputState released = Frame(new InputSample(false, at, false, false));
        Assert.True(released.PointerUpThisFrame);
        Assert.False(released.PointerHeld);

        InputState idle = Frame(new InputSample(false, at, false, false));
        Assert.False(idle.PointerUpThisFrame || idle.PointerDownThisFrame);
    }

    [Fact]
    public void The_space_key_is_pressed_once_and_held_until_let_go()
    {
        Assert.True(Frame(new InputSample(false, Vector2.Zero, true, false)).SpaceDownThisFrame);

        InputState held = Frame(new InputSample(false, Vector2.Zero, true, false));
        Assert.False(held.SpaceDownThisFrame);
        Assert.True(held.SpaceHeld);

        Assert.False(Frame(new InputSample(false, Vector2.Zero, false, false)).SpaceHeld);
    }

    private InputState Frame(InputSample sample)
    {
        _feed.Feed(sample, s_landscape, _program.Runtime.Input);
        _program.Runtime.Frame(1.0 / 60.0);
        return _program.Runtime.Input;
    }
}
