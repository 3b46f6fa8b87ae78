using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Replay;
using Component = Engine.Component;
using World = Engine.World;
using ReplayRecorder = Engine.Replay.Recorder;

namespace Tests.Engine.Replay;

/// <summary>The recorder and the replayer on a plain world: what a component sees each frame (input edges, the screen,
/// the pause hooks, the frame's length) is the same when the recorded frames are played back.</summary>
[Collection(TestCollections.Engine)]
public class RecorderTests
{
    /// <summary>Writes down, each frame, everything of the host a component can see.</summary>
    private sealed class Witness : Component
    {
        public List<string> Seen = new();

        protected internal override void Update()
        {
            var input = World.Input;
            var keys = string.Join(",", Enum.GetValues<Key>().Where(k => input.WasKeyPressed(k) || input.WasKeyReleased(k) || input.IsKeyDown(k))
                .Select(k => $"{k}{(input.WasKeyPressed(k) ? "+" : "")}{(input.WasKeyReleased(k) ? "-" : "")}"));
            Seen.Add($"{World.Time.FrameCount} dt={World.Time.UnscaledDeltaTime} pointer={input.PointerPosition} delta={input.PointerDelta} " +
                     $"left={input.IsButtonDown(MouseButton.Left)}{(input.WasButtonPressed(MouseButton.Left) ? "+" : "")}{(input.WasButtonReleased(MouseButton.Left) ? "-" : "")} " +
                     $"keys={keys} screen={World.Screen.Width}x{World.Screen.Height}@{World.Screen.Dpi} paused={World.Application.IsPaused}");
        }

        protected internal override void OnApplicationPause(bool paused) => Seen.Add($"pause {paused} at {World.Time.FrameCount}");
    }

    /// <summary>A host whose scene holds a witness; what it saw lands in <paramref name="seen"/>.</summary>
    private static HeadlessHost NewWorld(List<string> seen, int frameRate = 60)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 3 }, options: new HeadlessOptions { FrameRate = frameRate });
        host.World.Scenes.Register("Watch", w => w.CreateObject("witness").AddComponent<Witness>().Seen = seen);
        host.World.Scenes.Load("Watch");
        return host;
    }

    /// <summary>A person's few seconds: a pointer that moves and drags, a key held, a key tapped between two frames,
    /// a click inside one, a resize, the focus lost and regained, and frames of uneven length.</summary>
    private static void Play(HeadlessHost host)
    {
        for (var f = 0; f < 150; f++)
        {
            host.FrameRate = f % 7 == 3 ? 24 : 60;
            if (f == 5) host.MovePointer(100, 200);
            if (f is > 10 and < 40) host.MovePointer(100 + f * 3.5f, 200 + f * 0.25f);
            if (f == 12) host.PressPointer();
            if (f == 30) host.ReleasePointer();
            if (f == 45) host.PressKey(Key.B);
            if (f == 60) host.ReleaseKey(Key.B);
            if (f == 70)
            {
                // a tap quicker than a frame
                host.PressKey(Key.C);
                host.ReleaseKey(Key.C);
                host.PressPointer();
                host.ReleasePointer();
            }
            if (f == 80) (host.World.Screen.Width, host.World.Screen.Height, host.World.Screen.Dpi) = (640, 960, 120f);
            if (f == 90) host.SetPaused(true);
            if (f == 100) host.SetPaused(false);
            host.Step();
        }
    }

    [Fact]
    public void A_recorded_run_replayed_shows_every_component_the_same_input_screen_pauses_and_frame_lengths()
    {
        var recordedSeen = new List<string>();
        var recording = new MemoryStream();
        var host = NewWorld(recordedSeen);
        var recorder = new ReplayRecorder(host.World, new RecordingWriter(RecordingSamples.Header, [("memory", recording)], line => throw new IOException(line)));
        host.FrameTap = recorder;
        Play(host);
        recorder.Finish();

        var replayedSeen = new List<string>();
        var replay = NewWorld(replayedSeen, frameRate: 30);
        var replayer = new Replayer(replay.World, Recording.Read(recording.ToArray()));
        replay.FrameTap = replayer;
        replay.Step(150);
        replayer.Finish();

        Assert.Contains(recordedSeen, s => s.StartsWith("pause True at 90", StringComparison.Ordinal));
        Assert.Contains(recordedSeen, s => s.Contains("keys=C+ ", StringComparison.Ordinal));
        Assert.Contains(recordedSeen, s => s.Contains("screen=640x960@120", StringComparison.Ordinal));
        Assert.Equal(recordedSeen, replayedSeen);
        Assert.Null(replayer.DivergedAt);
        Assert.True(replayer.Ended);
    }

    [Fact]
    public void A_replay_fed_other_input_than_recorded_is_caught_in_the_input_stage_of_that_frame()
    {
        var recording = new MemoryStream();
        var host = NewWorld([]);
        var recorder = new ReplayRecorder(host.World, new RecordingWriter(RecordingSamples.Header, [("memory", recording)], line => throw new IOException(line)));
        host.FrameTap = recorder;
        Play(host);
        recorder.Finish();

        var replay = NewWorld([]);
        var replayer = new Replayer(replay.World, Recording.Read(recording.ToArray()));
        replay.FrameTap = replayer;
        replay.Step(64);
        // a key pressed on the side, as a device the host forgot to leave out would
        replay.PressKey(Key.V);
        replay.Step(10);

        Assert.Equal(64, replayer.DivergedAt);
        Assert.Equal("input", replayer.DivergedIn);
    }

    [Fact]
    public void Recording_and_playing_back_frames_allocate_nothing_once_the_buffers_have_grown()
    {
        var frames = RecordingSamples.Frames(seed: 8, count: 4_000);
        var bytes = RecordingSamples.Write(frames);
        var writer = new RecordingWriter(RecordingSamples.Header, [("null", Stream.Null)], line => throw new IOException(line));
        var cursor = Recording.Read(bytes).Frames();
        for (var i = 0; i < 2_000; i++)
        {
            cursor.Next();
            writer.Append(cursor.Current);
        }

        // three stretches of the steady part: a cost per frame shows in every one, while the runtime's own one-off
        // work on this thread (a method compiled again at a higher tier under load) can land in one of them
        var allocated = new long[3];
        for (var stretch = 0; stretch < allocated.Length; stretch++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 600 && cursor.Next(); i++) writer.Append(cursor.Current);
            allocated[stretch] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated.Min());
    }
}
