using System.Numerics;
using KwixBird.Desktop.Windowing;

namespace KwixBird.Desktop.Tests.Window;

/// <summary>Controls set by a test, read by the shell like the window's own.</summary>
internal sealed class ScriptedInput : IInputSource
{
    public InputSample Current { get; set; }

    public void PressAt(Vector2 windowPoint) => Current = new InputSample(true, windowPoint, false, false);

    public void Release() => Current = Current with { PointerDown = false };

    public InputSample Read() => Current;
}
