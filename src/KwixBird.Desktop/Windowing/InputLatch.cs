using System.Numerics;
using KwixBird.Platform;

namespace KwixBird.Desktop.Windowing;

/// <summary>
/// Collects the controls' presses and releases as they happen between two frames and hands them over once a
/// frame, so a press that is released before the frame starts still counts. A gamepad's face button is the
/// space key and also "submit" (the button in focus).
/// </summary>
internal sealed class InputLatch
{
    private int _pointerPresses;
    private int _pointerReleases;
    private int _spacePresses;
    private int _submitPresses;
    private int _fullscreenToggles;
    private int _enterPresses;
    private int _escapePresses;
    private ArrowPresses _arrows;
    private bool _pointerDown;
    private Vector2 _pointerPosition;

    public void Pointer(bool down, Vector2 position)
    {
        if (down == _pointerDown)
        {
            return;
        }
        _pointerDown = down;
        _pointerPosition = position;
        if (down)
        {
            _pointerPresses++;
        }
        else
        {
            _pointerReleases++;
        }
    }

    public void PointerMoved(Vector2 position) => _pointerPosition = position;

    public void SpacePressed() => _spacePresses++;

    public void FaceButtonPressed()
    {
        _spacePresses++;
        _submitPresses++;
    }

    public void FullscreenPressed() => _fullscreenToggles++;

    public void EnterPressed() => _enterPresses++;

    public void EscapePressed() => _escapePresses++;

    /// <summary>An arrow key, or the same direction on a gamepad's pad: the interface's focus moves that way.</summary>
    public void ArrowPressed(KeyCode arrow) => _arrows = arrow switch
    {
        KeyCode.UpArrow => _arrows with { Up = _arrows.Up + 1 },
        KeyCode.DownArrow => _arrows with { Down = _arrows.Down + 1 },
        KeyCode.LeftArrow => _arrows with { Left = _arrows.Left + 1 },
        KeyCode.RightArrow => _arrows with { Right = _arrows.Right + 1 },
        _ => throw new ArgumentOutOfRangeException(nameof(arrow), arrow, "not an arrow key"),
    };

    /// <summary>A gamepad's Start button: the pause menu's key, Escape.</summary>
    public void StartButtonPressed() => _escapePresses++;

    /// <summary>This frame's controls; the counts start again from nothing.</summary>
    public InputSample Take(bool spaceHeld)
    {
        var sample = new InputSample(_pointerPresses, _pointerReleases, _pointerDown, _pointerPosition, _spacePresses, spaceHeld, _submitPresses, _fullscreenToggles, _enterPresses, _escapePresses, _arrows);
        _pointerPresses = 0;
        _pointerReleases = 0;
        _spacePresses = 0;
        _submitPresses = 0;
        _fullscreenToggles = 0;
        _enterPresses = 0;
        _escapePresses = 0;
        _arrows = default;
        return sample;
    }
}
