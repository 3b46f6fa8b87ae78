using Engine.Input;

namespace Engine.Window;

/// <summary>Hands the window's key and button events on to the input state at the pace frames can show them. The
/// input state shows one change of a key or button a frame, or a press and its release inside one frame as a press
/// this frame and a release the next; so a further change of the same key or button waits for a later frame, in
/// order, and none is lost. Codes are GLFW's key codes, then the mouse buttons from
/// <see cref="WindowInputEvents.FirstButton"/>.</summary>
internal sealed class InputEventPacer(Key[] keyOfCode)
{
    // per code: changes handed on this frame, the state the last one left, whether events wait for a later frame, and
    // whether last frame's were a tap (whose release the input state shows this frame, so the next change waits)
    private readonly byte[] _changes = new byte[WindowInputEvents.CodeCount];
    private readonly bool[] _lastDown = new bool[WindowInputEvents.CodeCount];
    private readonly bool[] _waiting = new bool[WindowInputEvents.CodeCount];
    private readonly bool[] _tapped = new bool[WindowInputEvents.CodeCount];

    /// <summary>Whether events of <paramref name="code"/> wait for a later frame (its state is then not yet the
    /// window's).</summary>
    public bool IsWaiting(int code) => _waiting[code];

    /// <summary>Hands on what this frame can show of <paramref name="events"/> (oldest first) and moves the rest to
    /// the front, in order; returns how many wait. Button events are dropped while the pointer is not the device's.</summary>
    public int HandOn(Span<(int Code, bool Down)> events, InputState input)
    {
        Array.Clear(_changes);
        Array.Clear(_waiting);
        var kept = 0;
        foreach (var (code, down) in events)
        {
            var button = code - WindowInputEvents.FirstButton;
            if (button >= 0 && !input.PointerFromDevice) continue;
            var fits = _changes[code] == 0 || (_changes[code] == 1 && _lastDown[code] && !down);
            if (_waiting[code] || _tapped[code] || !fits)
            {
                _waiting[code] = true;
                events[kept++] = (code, down);
                continue;
            }
            _changes[code]++;
            _lastDown[code] = down;
            if (button >= 0) input.SetButton((MouseButton)button, down);
            else if (keyOfCode[code] != Key.None) input.SetKey(keyOfCode[code], down);
        }
        for (var c = 0; c < _tapped.Length; c++) _tapped[c] = _changes[c] == 2;
        return kept;
    }

    /// <summary>Forgets what waits and what the last frames handed on (the events were dropped).</summary>
    public void Forget()
    {
        Array.Clear(_changes);
        Array.Clear(_waiting);
        Array.Clear(_tapped);
    }
}
