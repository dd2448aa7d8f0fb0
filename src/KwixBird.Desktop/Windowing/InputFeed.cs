using KwixBird.Platform;

namespace KwixBird.Desktop.Windowing;

/// <summary>Turns the controls' state, frame by frame, into the presses and releases the engine's input expects.</summary>
internal sealed class InputFeed
{
    private bool _pointerWasDown;
    private bool _spaceWasDown;

    public void Feed(in InputSample sample, in PlayAreaLayout layout, InputState input)
    {
        var position = layout.ToEngine(sample.PointerPosition);
        if (sample.PointerDown && !_pointerWasDown)
        {
            input.QueuePointerDown(position);
        }
        else if (!sample.PointerDown && _pointerWasDown)
        {
            input.QueuePointerUp(position);
        }
        else
        {
            input.QueuePointerPosition(position);
        }
        if (sample.SpaceDown && !_spaceWasDown)
        {
            input.QueueSpaceDown();
        }
        else if (!sample.SpaceDown && _spaceWasDown)
        {
            input.QueueSpaceUp();
        }
        if (sample.EscapePressed)
        {
            input.QueueEscapeDown();
        }
        _pointerWasDown = sample.PointerDown;
        _spaceWasDown = sample.SpaceDown;
    }
}
