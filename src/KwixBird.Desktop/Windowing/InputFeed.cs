using System.Numerics;
using KwixBird.Platform;

namespace KwixBird.Desktop.Windowing;

/// <summary>
/// Turns a frame's controls into the presses and releases the engine's input expects. A press and release in
/// one frame is a press and a release in that frame; a release followed by a new press is a press.
/// </summary>
internal sealed class InputFeed
{
    private bool _pointerWasDown;
    private bool _spaceWasDown;
    private Vector2? _lastPosition;

    public void Feed(in InputSample sample, in PlayAreaLayout layout, InputState input)
    {
        var position = layout.ToEngine(sample.PointerPosition);
        bool pressed = sample.PointerPresses > 0;
        if (pressed)
        {
            input.QueuePointerDown(position);
        }
        if (!sample.PointerDown && (pressed || _pointerWasDown) && sample.PointerReleases > 0)
        {
            input.QueuePointerUp(position);
        }
        else if (position != _lastPosition)
        {
            // Only a moved pointer is passed on, so a press queued by the autopilot keeps the place it was queued at.
            input.QueuePointerPosition(position);
        }
        _lastPosition = position;
        if (sample.SpacePresses > 0)
        {
            input.QueueSpaceDown();
        }
        if (!sample.SpaceDown && (sample.SpacePresses > 0 || _spaceWasDown))
        {
            input.QueueSpaceUp();
        }
        if (sample.SubmitPresses > 0)
        {
            input.QueueSubmit();
        }
        if (sample.EnterPresses > 0)
        {
            input.QueueKeyPress(KeyCode.Return);
        }
        if (sample.EscapePresses > 0)
        {
            input.QueueKeyPress(KeyCode.Escape);
        }
        QueueArrow(input, KeyCode.UpArrow, sample.Arrows.Up);
        QueueArrow(input, KeyCode.DownArrow, sample.Arrows.Down);
        QueueArrow(input, KeyCode.LeftArrow, sample.Arrows.Left);
        QueueArrow(input, KeyCode.RightArrow, sample.Arrows.Right);
        _pointerWasDown = sample.PointerDown;
        _spaceWasDown = sample.SpaceDown;
    }

    private static void QueueArrow(InputState input, KeyCode arrow, int presses)
    {
        if (presses > 0)
        {
            input.QueueKeyPress(arrow);
        }
    }
}
