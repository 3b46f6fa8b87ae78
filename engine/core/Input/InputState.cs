using System.Numerics;

namespace Engine.Input;

/// <summary>Keyboard keys the game may bind.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftCtrl, RightCtrl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum MouseButton
{
    Left,
    Right,
    Middle,
}

/// <summary>Raw pointer and keyboard devices. Hosts write the device state at any time; the world latches it once per
/// frame, so every reader in one frame sees the same values. Screen space: pixels, origin bottom-left, y up.</summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.F12 + 1;
    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _previousKeys = new bool[KeyCount];
    private readonly bool[] _keysPressedSinceLatch = new bool[KeyCount];
    private readonly bool[] _keysReleasedSinceLatch = new bool[KeyCount];
    private readonly bool[] _rawButtons = new bool[3];
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _previousButtons = new bool[3];
    private readonly bool[] _pressedSinceLatch = new bool[3];
    private readonly bool[] _releasedSinceLatch = new bool[3];
    private Vector2 _rawPointer;
    private Vector2 _previousPointer;
    private bool _hasPointer;

    // ---- written by hosts ------------------------------------------------------------------------

    /// <summary>Whether the host copies its pointer device (position and buttons) in. Something that drives the
    /// pointer itself, such as a built-in player, turns it off for as long as it plays; keys always come through.</summary>
    public bool PointerFromDevice { get; set; } = true;

    /// <summary>Sets the pointer position in screen pixels, y up.</summary>
    public void SetPointerPosition(Vector2 position)
    {
        _rawPointer = position;
        if (!_hasPointer)
        {
            _hasPointer = true;
            _previousPointer = position;
            PointerPosition = position;
        }
    }

    public void SetButton(MouseButton button, bool down) => Set(_rawButtons, _pressedSinceLatch, _releasedSinceLatch, (int)button, down);

    public void SetKey(Key key, bool down) => Set(_rawKeys, _keysPressedSinceLatch, _keysReleasedSinceLatch, (int)key, down);

    private static void Set(bool[] raw, bool[] pressedSinceLatch, bool[] releasedSinceLatch, int i, bool down)
    {
        if (down && !raw[i]) pressedSinceLatch[i] = true;
        if (!down && raw[i]) releasedSinceLatch[i] = true;
        raw[i] = down;
    }

    // ---- read by the game ------------------------------------------------------------------------

    /// <summary>Pointer position this frame, in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement since the last frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    public bool IsButtonDown(MouseButton button) => _buttons[(int)button];
    public bool WasButtonPressed(MouseButton button) => _buttons[(int)button] && !_previousButtons[(int)button];
    public bool WasButtonReleased(MouseButton button) => !_buttons[(int)button] && _previousButtons[(int)button];

    public bool IsKeyDown(Key key) => _keys[(int)key];
    public bool WasKeyPressed(Key key) => _keys[(int)key] && !_previousKeys[(int)key];
    public bool WasKeyReleased(Key key) => !_keys[(int)key] && _previousKeys[(int)key];

    /// <summary>Copies the raw device state into this frame's values. A press and release between two frames still
    /// shows as a press this frame and a release the next.</summary>
    internal void Latch()
    {
        Latch(_rawKeys, _keys, _previousKeys, _keysPressedSinceLatch, _keysReleasedSinceLatch);
        Latch(_rawButtons, _buttons, _previousButtons, _pressedSinceLatch, _releasedSinceLatch);
        _previousPointer = PointerPosition;
        PointerPosition = _rawPointer;
        PointerDelta = PointerPosition - _previousPointer;
    }

    private static void Latch(bool[] raw, bool[] current, bool[] previous, bool[] pressedSinceLatch, bool[] releasedSinceLatch)
    {
        for (var i = 0; i < raw.Length; i++)
        {
            previous[i] = current[i];
            var down = raw[i];
            if (pressedSinceLatch[i] && !previous[i]) down = true;
            else if (releasedSinceLatch[i] && previous[i] && !pressedSinceLatch[i]) down = false;
            current[i] = down;
            // a press-and-release inside one frame is replayed as a release on the next latch
            pressedSinceLatch[i] = false;
            releasedSinceLatch[i] = down && !raw[i];
        }
    }
}
