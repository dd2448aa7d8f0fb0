using System.Numerics;
using Raylib_cs;

namespace KwixBird.Desktop.Windowing;

/// <summary>The state of the player's controls at the start of a frame, in window pixels.</summary>
internal readonly record struct InputSample(bool PointerDown, Vector2 PointerPosition, bool SpaceDown, bool ToggleFullscreen, bool EscapePressed = false);

/// <summary>Where a frame's controls come from.</summary>
internal interface IInputSource
{
    InputSample Read();
}

/// <summary>The window's mouse, touch screen and keyboard. A touch and the left mouse button are the same pointer.</summary>
internal sealed class WindowInput : IInputSource
{
    public InputSample Read()
    {
        bool touching = Raylib.GetTouchPointCount() > 0;
        bool pointerDown = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        Vector2 position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool toggle = Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter));
        return new InputSample(pointerDown, position, Raylib.IsKeyDown(KeyboardKey.Space), toggle, Raylib.IsKeyPressed(KeyboardKey.Escape));
    }
}
