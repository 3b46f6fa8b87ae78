using System.Numerics;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Replay;

/// <summary>Plays a recording back: each frame it hands the host the recorded frame length, makes the recorded pause
/// and resume calls, sets the recorded screen and feeds the recorded input through the world's input devices, so the
/// world latches what it latched when the run was recorded. It compares the recording's checkpoints with the world as
/// it goes and keeps the first frame at which the replay diverged.</summary>
public sealed class Replayer : IFrameTap
{
    private readonly World _world;
    private readonly Recording _recording;
    private readonly FrameCursor _frames;
    private readonly bool[] _keysDown = new bool[RecordedFrame.KeyCount];
    private readonly bool[] _buttonsDown = new bool[RecordedFrame.ButtonCount];
    private Vector2 _pointer;
    private bool _checkInput;

    /// <remarks>Make it after the world is configured and before its first frame; the host calls it from then on.</remarks>
    public Replayer(World world, Recording recording)
    {
        _world = world;
        _recording = recording;
        _frames = recording.Frames();
        // a clip's run began on a world that had already run a while
        if (recording.Header.Clocks is { } clocks) world.Time.Restore(clocks);
        world.AddInputSystem(CheckInput);
    }

    public bool SuppliesInput => true;

    public Recording Recording => _recording;

    /// <summary>Frames fed so far.</summary>
    public int FramesPlayed { get; private set; }

    /// <summary>Whether every recorded frame has been fed.</summary>
    public bool Ended => FramesPlayed >= _recording.FrameCount;

    /// <summary>The first frame (counted from 0) at which the world differed from the recording, or none.</summary>
    public int? DivergedAt { get; private set; }

    /// <summary>What differed at <see cref="DivergedAt"/>: "checkpoint", "input" or "final state".</summary>
    public string? DivergedIn { get; private set; }

    /// <summary>The recorded pointer of the frame fed last, in screen pixels, y up (a window draws it as a cursor).</summary>
    public Vector2 Pointer => _pointer;

    public float OnFrame(Host host, float deltaTime)
    {
        if (!_frames.Next())
        {
            _checkInput = false;
            return deltaTime;
        }
        var frame = _frames.Current;
        for (var i = 0; i < frame.PauseCount; i++) host.SetPaused(frame.PauseAt(i));
        _world.Screen.Width = frame.ScreenWidth;
        _world.Screen.Height = frame.ScreenHeight;
        _world.Screen.Dpi = frame.ScreenDpi;
        if (frame.Checkpoint is { } expected && StateDigest.Of(_world) != expected) Diverge("checkpoint", FramesPlayed);
        Feed(frame);
        _checkInput = true;
        FramesPlayed++;
        return frame.DeltaTime;
    }

    /// <summary>Pause calls are the recording's to make; the replayer's own calls come back here and are not news.</summary>
    public void OnHostPaused(bool paused) { }

    /// <summary>Compares the state after the last frame with the recording's; call once the run has stopped.</summary>
    public void Finish()
    {
        if (Ended && !_recording.Header.Clip && _recording.FinalDigest is { } expected && StateDigest.Of(_world) != expected)
            Diverge("final state", FramesPlayed - 1);
    }

    private void Feed(RecordedFrame frame)
    {
        var input = _world.Input;
        // a pointer set for the first time starts without a movement, so it is only set once it has one to show
        if (BitConverter.SingleToUInt32Bits(frame.Pointer.X) != BitConverter.SingleToUInt32Bits(_pointer.X) ||
            BitConverter.SingleToUInt32Bits(frame.Pointer.Y) != BitConverter.SingleToUInt32Bits(_pointer.Y))
        {
            _pointer = frame.Pointer;
            input.SetPointerPosition(_pointer);
        }
        for (var b = 0; b < RecordedFrame.ButtonCount; b++) Replay(frame.ButtonState(b), _buttonsDown, b, isKey: false);
        for (var k = 0; k < RecordedFrame.KeyCount; k++) Replay(frame.KeyState(k), _keysDown, k, isKey: true);
    }

    /// <summary>Makes the device calls that latch as <paramref name="state"/>: a press, a release, or both for a tap
    /// the world saw begin and end in one frame; none for a key or button that stays as it was.</summary>
    private void Replay(byte state, bool[] downs, int index, bool isKey)
    {
        if ((state & RecordedFrame.Pressed) != 0)
        {
            if (downs[index]) Set(index, isKey, downs, false);
            Set(index, isKey, downs, true);
        }
        if ((state & RecordedFrame.Released) != 0 && downs[index]) Set(index, isKey, downs, false);
        var wanted = (state & RecordedFrame.Down) != 0;
        if (wanted != downs[index]) Set(index, isKey, downs, wanted);
    }

    private void Set(int index, bool isKey, bool[] downs, bool down)
    {
        if (isKey) _world.Input.SetKey((Key)index, down);
        else _world.Input.SetButton((MouseButton)index, down);
        downs[index] = down;
    }

    private void CheckInput()
    {
        if (!_checkInput) return;
        _checkInput = false;
        if (!_frames.Current.InputMatches(_world.Input)) Diverge("input", FramesPlayed - 1);
    }

    private void Diverge(string what, int frame)
    {
        if (DivergedAt != null) return;
        DivergedAt = frame;
        DivergedIn = what;
    }
}
