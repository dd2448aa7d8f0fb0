using Raylib_cs;

namespace KwixBird.Desktop.Windowing;

/// <summary>
/// The window's mouse (a touch screen's touches arrive as the left button), keyboard and gamepads. Mouse buttons
/// come from the window library's own button events where they can be hooked, keys from its queue of pressed
/// keys, so presses shorter than a frame are seen.
/// </summary>
internal sealed class WindowInput : IInputSource
{
    private const int Gamepads = 4;

    private static readonly (GamepadButton Button, Platform.KeyCode Arrow)[] s_pad =
    [
        (GamepadButton.LeftFaceUp, Platform.KeyCode.UpArrow), (GamepadButton.LeftFaceDown, Platform.KeyCode.DownArrow),
        (GamepadButton.LeftFaceLeft, Platform.KeyCode.LeftArrow), (GamepadButton.LeftFaceRight, Platform.KeyCode.RightArrow),
    ];
    private readonly InputLatch _latch = new();

    public WindowInput() => PointerHooked = PointerButtonHook.TryInstall(_latch);

    /// <summary>Mouse presses come as events; else they are read from the button's state once a frame.</summary>
    public bool PointerHooked { get; }

    public InputSample Read()
    {
        if (!PointerHooked)
        {
            _latch.Pointer(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMousePosition());
        }
        _latch.PointerMoved(Raylib.GetMousePosition());
        ReadKeyQueue();
        bool faceHeld = ReadGamepads();
        return _latch.Take(spaceHeld: faceHeld || Raylib.IsKeyDown(KeyboardKey.Space));
    }

    private void ReadKeyQueue()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.Space:
                    _latch.SpacePressed();
                    break;
                case KeyboardKey.F11:
                case KeyboardKey.Enter or KeyboardKey.KpEnter when alt:
                    _latch.FullscreenPressed();
                    break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter:
                    _latch.EnterPressed();
                    break;
                case KeyboardKey.Escape:
                    _latch.EscapePressed();
                    break;
                case KeyboardKey.Up:
                    _latch.ArrowPressed(Platform.KeyCode.UpArrow);
                    break;
                case KeyboardKey.Down:
                    _latch.ArrowPressed(Platform.KeyCode.DownArrow);
                    break;
                case KeyboardKey.Left:
                    _latch.ArrowPressed(Platform.KeyCode.LeftArrow);
                    break;
                case KeyboardKey.Right:
                    _latch.ArrowPressed(Platform.KeyCode.RightArrow);
                    break;
            }
        }
    }

    /// <summary>Counts face-button and Start presses; returns whether a face button is held.</summary>
    private bool ReadGamepads()
    {
        bool held = false;
        for (int pad = 0; pad < Gamepads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                continue;
            }
            if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.RightFaceDown))
            {
                _latch.FaceButtonPressed();
            }
            held |= Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown);
            if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.MiddleRight))
            {
                _latch.StartButtonPressed();
            }
            foreach ((GamepadButton button, Platform.KeyCode arrow) in s_pad)
            {
                if (Raylib.IsGamepadButtonPressed(pad, button))
                {
                    _latch.ArrowPressed(arrow);
                }
            }
        }
        return held;
    }
}
