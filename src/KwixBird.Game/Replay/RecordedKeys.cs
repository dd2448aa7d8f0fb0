/*
 * Translates between five navigation keys and their FrameInputs flags through one shared table:
 * RunRecorder turns a frame's key presses into flags, and ReplayPlayer turns recorded flags back
 * into queued presses.
 */
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>The keys that drive the interface's focus, as a recording keeps them and a playback presses them again.</summary>
internal static class RecordedKeys
{
    private static readonly (KeyCode Key, FrameInputs Input)[] s_keys =
    [
        (KeyCode.Return, FrameInputs.Return), (KeyCode.UpArrow, FrameInputs.Up), (KeyCode.DownArrow, FrameInputs.Down),
        (KeyCode.LeftArrow, FrameInputs.Left), (KeyCode.RightArrow, FrameInputs.Right),
    ];

    /// <summary>
    /// Must cover the same flags as the table: RunRecorder counts these as presses, and a frame
    /// holding only an uncounted flag would not be recorded.
    /// </summary>
    public const FrameInputs Navigation = FrameInputs.Return | FrameInputs.Up | FrameInputs.Down | FrameInputs.Left | FrameInputs.Right;

    public static FrameInputs Of(InputState input)
    {
        FrameInputs pressed = FrameInputs.None;
        foreach ((KeyCode key, FrameInputs recorded) in s_keys)
        {
            if (input.KeyDownThisFrame(key))
            {
                pressed |= recorded;
            }
        }
        return pressed;
    }

    /// <summary>
    /// Flags outside the table, such as Escape, are passed over; ReplayPlayer queues those itself.
    /// </summary>
    public static void Queue(InputState input, FrameInputs recorded)
    {
        foreach ((KeyCode key, FrameInputs flag) in s_keys)
        {
            if ((recorded & flag) != 0)
            {
                input.QueueKeyPress(key);
            }
        }
    }
}
