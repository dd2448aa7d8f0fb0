using System.Numerics;
using KwixBird.Desktop.Windowing;

namespace KwixBird.Desktop.Tests.Window;

/// <summary>Controls worked by a test through the shell's input latch, read by the shell like the window's own.</summary>
internal sealed class ScriptedInput : IInputSource
{
    private readonly InputLatch _latch = new();
    private Vector2 _at;

    public void PressAt(Vector2 windowPoint)
    {
        _at = windowPoint;
        _latch.Pointer(down: true, windowPoint);
    }

    public void Release() => _latch.Pointer(down: false, _at);

    public InputSample Read() => _latch.Take(spaceHeld: false);
}
