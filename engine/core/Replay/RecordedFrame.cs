using System.Numerics;
using Engine.Input;

namespace Engine.Replay;

/// <summary>One frame as the world consumed it: its length, the host's pause and resume calls and screen before it,
/// and the input the world latched (pointer, buttons, keys). Reused from frame to frame, so recording and playing
/// back allocate nothing.</summary>
public sealed class RecordedFrame
{
    internal const int KeyCount = (int)Key.F12 + 1;
    internal const int ButtonCount = 3;

    /// <summary>At most this many pause or resume calls are kept per frame; more in one frame cannot come from focus.</summary>
    public const int MaxPauses = 8;

    internal const byte Down = 1, Pressed = 2, Released = 4;

    private readonly byte[] _keys = new byte[KeyCount];
    private readonly byte[] _buttons = new byte[ButtonCount];
    private readonly bool[] _pauses = new bool[MaxPauses];

    /// <summary>Seconds of real time the host gave the frame (before the world caps it).</summary>
    public float DeltaTime { get; set; }

    public Vector2 Pointer { get; set; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public float ScreenDpi { get; set; }

    /// <summary>A digest of the world's state before this frame ran (<see cref="StateDigest"/>), when one was taken.</summary>
    public ulong? Checkpoint { get; set; }

    public int PauseCount { get; private set; }

    /// <summary>The host's pause (true) and resume (false) calls before this frame, in order.</summary>
    public bool PauseAt(int index) => _pauses[index];

    public void AddPause(bool paused)
    {
        if (PauseCount < MaxPauses) _pauses[PauseCount++] = paused;
    }

    /// <summary>Down, pressed and released bits of a key this frame.</summary>
    internal byte KeyState(int key) => _keys[key];
    internal void SetKeyState(int key, byte state) => _keys[key] = state;
    internal byte ButtonState(int button) => _buttons[button];
    internal void SetButtonState(int button, byte state) => _buttons[button] = state;

    /// <summary>Copies the world's latched input into this frame.</summary>
    public void CaptureInput(InputState input)
    {
        Pointer = input.PointerPosition;
        for (var b = 0; b < ButtonCount; b++)
        {
            var button = (MouseButton)b;
            _buttons[b] = State(input.IsButtonDown(button), input.WasButtonPressed(button), input.WasButtonReleased(button));
        }
        for (var k = 0; k < KeyCount; k++)
        {
            var key = (Key)k;
            _keys[k] = State(input.IsKeyDown(key), input.WasKeyPressed(key), input.WasKeyReleased(key));
        }
    }

    /// <summary>Whether the world latched exactly this frame's input.</summary>
    public bool InputMatches(InputState input)
    {
        if (input.PointerPosition != Pointer) return false;
        for (var b = 0; b < ButtonCount; b++)
        {
            var button = (MouseButton)b;
            if (_buttons[b] != State(input.IsButtonDown(button), input.WasButtonPressed(button), input.WasButtonReleased(button))) return false;
        }
        for (var k = 0; k < KeyCount; k++)
        {
            var key = (Key)k;
            if (_keys[k] != State(input.IsKeyDown(key), input.WasKeyPressed(key), input.WasKeyReleased(key))) return false;
        }
        return true;
    }

    /// <summary>Forgets what only this frame had (checkpoint, pauses); the rest carries on as the next frame's start.</summary>
    internal void BeginNext()
    {
        Checkpoint = null;
        PauseCount = 0;
    }

    private static byte State(bool down, bool pressed, bool released) =>
        (byte)((down ? Down : 0) | (pressed ? Pressed : 0) | (released ? Released : 0));
}
