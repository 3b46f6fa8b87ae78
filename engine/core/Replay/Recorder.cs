using Engine.Hosting;

namespace Engine.Replay;

/// <summary>Records a run as it is played: every frame's length, the host's pause and resume calls and screen, and the
/// input the world latched, taken in the world's input stage, so that what is written is what the game consumed
/// whichever device or player produced it. About every second of recorded time, a <see cref="StateDigest"/> of the
/// world goes with the frame as a checkpoint.</summary>
public sealed class Recorder : IFrameTap
{
    private readonly World _world;
    private readonly RecordingWriter _writer;
    private readonly RecordedFrame _frame = new();
    private double _recordedSeconds;
    private double _nextCheckpoint = 1;
    private bool _frameOpen;
    private bool _finished;
    private RecordingWriter? _clip;
    private MemoryStream? _clipStream;
    private ClipClocks _beforeFrame;

    /// <remarks>Make it after the world is configured and before its first frame; the host calls it from then on.</remarks>
    public Recorder(World world, RecordingWriter writer)
    {
        _world = world;
        _writer = writer;
        world.AddInputSystem(CaptureInput);
    }

    public bool SuppliesInput => false;

    /// <summary>Frames recorded so far.</summary>
    public int Frames => _writer.Frames;

    public float OnFrame(Host host, float deltaTime)
    {
        _beforeFrame = _world.Time.Clocks;
        if (_recordedSeconds >= _nextCheckpoint)
        {
            _frame.Checkpoint = StateDigest.Of(_world);
            _nextCheckpoint = Math.Floor(_recordedSeconds) + 1;
        }
        _frame.DeltaTime = deltaTime;
        _frame.ScreenWidth = _world.Screen.Width;
        _frame.ScreenHeight = _world.Screen.Height;
        _frame.ScreenDpi = _world.Screen.Dpi;
        _frameOpen = true;
        return deltaTime;
    }

    public void OnHostPaused(bool paused) => _frame.AddPause(paused);

    /// <summary>Whether a clip is being taken.</summary>
    public bool ClipOpen => _clip != null;

    /// <summary>Starts a clip, a recording of its own from the frame running now on (in memory, with
    /// <paramref name="header"/> marked as a clip), beside the whole session's: one run of a session, to be replayed
    /// from a fresh world. A clip still open is dropped.</summary>
    public void StartClip(RecordingHeader header)
    {
        _clip?.Abandon();
        _clipStream = new MemoryStream();
        _clip = new RecordingWriter(header with { Clip = true, Clocks = _beforeFrame }, [("clip", _clipStream)], _ => { });
    }

    /// <summary>Ends the clip after the frame just recorded and returns the recording's bytes; none without a clip.</summary>
    public byte[]? FinishClip()
    {
        if (_clip == null || _clipStream == null) return null;
        _clip.Finish(0);
        var bytes = _clipStream.ToArray();
        _clip = null;
        _clipStream = null;
        return bytes;
    }

    /// <summary>Ends the recording after the run's last frame, with the digest of the state it ended in.</summary>
    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        _writer.Finish(StateDigest.Of(_world));
    }

    /// <summary>Drops the recording of a run that never began; its files are removed.</summary>
    public void Abandon()
    {
        if (_finished) return;
        _finished = true;
        _writer.Abandon();
    }

    private void CaptureInput()
    {
        // a frame the host loop did not announce (none in a normal run) is not one a replay could feed
        if (!_frameOpen || _finished) return;
        _frameOpen = false;
        _frame.CaptureInput(_world.Input);
        _writer.Append(_frame);
        if (_clip != null)
        {
            // the session's checkpoints describe the session's world, not the fresh one a clip is replayed in
            var checkpoint = _frame.Checkpoint;
            _frame.Checkpoint = null;
            _clip.Append(_frame);
            _frame.Checkpoint = checkpoint;
        }
        _recordedSeconds += _frame.DeltaTime;
        _frame.BeginNext();
    }
}
