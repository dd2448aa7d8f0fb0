using System.Numerics;

namespace KwixBird.Platform;

/// <summary>
/// The pointer (a mouse button or a touch), the space key and the menu keys (Enter, Escape, the arrows). A host queues what happened since the last frame;
/// the frame then sees which went down in it. Positions are screen pixels with (0, 0) at the bottom left.
/// </summary>
public sealed class InputState
{
    private int _pointerPresses;
    private int _pointerReleases;
    private int _spacePresses;
    private readonly int[] _keyPresses = new int[KeyCodes.Count];
    private readonly bool[] _keysDown = new bool[KeyCodes.Count];
    private int _submits;
    private bool _pointerHeldQueued;
    private bool _spaceHeldQueued;
    private Vector2 _framePosition;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerDownThisFrame { get; private set; }
    public bool PointerUpThisFrame { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool SpaceDownThisFrame { get; private set; }
    public bool SpaceHeld { get; private set; }

    /// <summary>A gamepad's face button went down in this frame: it also counts as a space press.</summary>
    public bool SubmitThisFrame { get; private set; }

    public void QueuePointerPosition(Vector2 position) => PointerPosition = position;

    public void QueuePointerDown(Vector2 position)
    {
        PointerPosition = position;
        _pointerPresses++;
        _pointerHeldQueued = true;
    }

    public void QueuePointerUp(Vector2 position)
    {
        PointerPosition = position;
        _pointerReleases++;
        _pointerHeldQueued = false;
    }

    public void QueueSpaceDown()
    {
        _spacePresses++;
        _spaceHeldQueued = true;
    }

    public void QueueSpaceUp() => _spaceHeldQueued = false;

    /// <summary>A press of a key; the space key's press is <see cref="QueueSpaceDown"/>, which also knows it is held.</summary>
    public void QueueKeyPress(KeyCode key)
    {
        if (key == KeyCode.Space)
        {
            QueueSpaceDown();
            QueueSpaceUp();
            return;
        }
        _keyPresses[(int)key]++;
    }

    public bool KeyDownThisFrame(KeyCode key) => key == KeyCode.Space ? SpaceDownThisFrame : _keysDown[(int)key];

    public void QueueSubmit() => _submits++;

    /// <summary>Whether anything was pressed (the pointer, a key, a gamepad's button) since the last frame.</summary>
    public bool HasQueuedPress => _pointerPresses > 0 || _spacePresses > 0 || _submits > 0 || Array.Exists(_keyPresses, n => n > 0);

    /// <summary>
    /// Takes back what the host queued since the last frame, so that something else can speak for the player (a
    /// recorded run played back): the next frame sees only what is queued after this call, and the pointer stays
    /// where the last frame saw it.
    /// </summary>
    public QueuedPresses TakeQueued()
    {
        var taken = new QueuedPresses(_pointerPresses > 0, _pointerReleases > 0, _spacePresses > 0 || _submits > 0, PointerPosition);
        _pointerPresses = 0;
        _pointerReleases = 0;
        _spacePresses = 0;
        _submits = 0;
        Array.Clear(_keyPresses);
        _pointerHeldQueued = PointerHeld;
        _spaceHeldQueued = SpaceHeld;
        PointerPosition = _framePosition;
        return taken;
    }

    internal void BeginFrame()
    {
        _framePosition = PointerPosition;
        PointerDownThisFrame = _pointerPresses > 0;
        PointerUpThisFrame = _pointerReleases > 0;
        SpaceDownThisFrame = _spacePresses > 0;
        SubmitThisFrame = _submits > 0;
        PointerHeld = _pointerHeldQueued;
        SpaceHeld = _spaceHeldQueued;
        _pointerPresses = 0;
        _pointerReleases = 0;
        _spacePresses = 0;
        for (int k = 0; k < _keyPresses.Length; k++)
        {
            _keysDown[k] = _keyPresses[k] > 0;
            _keyPresses[k] = 0;
        }
        _submits = 0;
    }
}

/// <summary>What a host had queued for the next frame: whether the pointer went down or up, whether space (or a gamepad's submit) went down, and where the pointer was.</summary>
public readonly record struct QueuedPresses(bool PointerPressed, bool PointerReleased, bool SpacePressed, Vector2 Position);

public enum KeyCode
{
    Space,
    Return,
    Escape,
    UpArrow,
    DownArrow,
    LeftArrow,
    RightArrow,
}

internal static class KeyCodes
{
    public static readonly int Count = Enum.GetValues<KeyCode>().Length;
}

public static class Input
{
    private static InputState State => Runtime.Current.Input;

    /// <summary>The primary pointer button (0) went down in this frame; a touch counts.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && State.PointerDownThisFrame;

    public static bool GetMouseButtonUp(int button) => button == 0 && State.PointerUpThisFrame;

    public static bool GetMouseButton(int button) => button == 0 && State.PointerHeld;

    public static bool GetKeyDown(KeyCode key) => State.KeyDownThisFrame(key);

    public static bool GetKey(KeyCode key) => key == KeyCode.Space && State.SpaceHeld;

    public static Vector2 mousePosition => State.PointerPosition;
}
