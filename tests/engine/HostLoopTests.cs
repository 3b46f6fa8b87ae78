/*
 * Runs a HeadlessHost and checks when the application hooks fire, in which synchronization
 * context, and what ends a run. Loaded registers a scene holding one ContextRecorder, which notes
 * the hooks and can ask to quit at a chosen frame. The scene is built by the first frame, so a
 * test must step or run the host before it reads the recorder. Afterwards the tests compare the
 * recorded calls, the frame count and the saved preferences.
 */
using Engine;
using Engine.Hosting;
using Engine.Storage;
using Tests.Modules;
using Tests;

namespace Tests.Engine;

[Collection(TestCollections.Engine)]
public class HostLoopTests
{
    /// <summary>Notes, for each application hook, whether it ran with the world's main-thread context installed.</summary>
    private sealed class ContextRecorder : Component
    {
        public readonly List<string> Calls = new();
        public int QuitAtFrame = -1;

        /// <summary>
        /// Read while a hook is writing its entry, so it reports the context of that very call and
        /// not the one in place when the test looks at Calls.
        /// </summary>
        private string Where => SynchronizationContext.Current == World.MainThread ? "main thread" : "elsewhere";

        protected internal override void Update()
        {
            if (World.Time.FrameCount == QuitAtFrame) World.Application.Quit();
        }

        protected internal override void OnApplicationPause(bool paused) => Calls.Add($"{(paused ? "pause" : "resume")} on {Where}");

        protected internal override void OnApplicationQuit()
        {
            Calls.Add($"quit on {Where}");
            World.Preferences.SetInt("quit", 1);
        }
    }

    /// <summary>A host with a scene of one recorder loaded; the scene is built by the first frame.</summary>
    private static (HeadlessHost Host, Func<ContextRecorder> Recorder) Loaded(string? dataDirectory = null, int quitAtFrame = -1)
    {
        var host = new HeadlessHost(new WorldOptions { DataDirectory = dataDirectory });
        ContextRecorder? recorder = null;
        host.World.Scenes.Register("S", w =>
        {
            recorder = w.CreateObject("Recorder").AddComponent<ContextRecorder>();
            recorder.QuitAtFrame = quitAtFrame;
        });
        host.World.Scenes.Load("S");
        // The recorder is still null here, so a function is returned that reads the variable when
        // called, after the scene has been built.
        return (host, () => recorder!);
    }

    [Fact]
    public void Pause_resume_and_quit_hooks_run_inside_the_main_thread_context()
    {
        var outside = SynchronizationContext.Current;
        var (host, recorder) = Loaded();
        host.Step();
        host.SetPaused(true);
        host.SetPaused(false);
        // Nothing asks to quit here: reaching the limit of 2 frames is enough for the quit hook to
        // run.
        host.Run(new HostRunOptions { MaxFrames = 2 });
        Assert.Equal(["pause on main thread", "resume on main thread", "quit on main thread"], recorder().Calls);
        Assert.Same(outside, SynchronizationContext.Current);
    }

    [Theory]
    [InlineData("frame limit", 5)]
    [InlineData("quit request", 3)]
    [InlineData("stop condition", 4)]
    [InlineData("stop request from another thread", 2)]
    public void A_run_stops_at_a_frame_boundary_then_runs_the_quit_hooks_and_saves_the_preferences(string stop, int frames)
    {
        using var dir = new TempDirectory();
        // A quit asked for while FrameCount is 2 ends the run at 3 frames; -1 matches no frame and
        // keeps the other cases from quitting.
        var (host, recorder) = Loaded(dir.Path, quitAtFrame: stop == "quit request" ? frames - 1 : -1);
        var options = stop switch
        {
            "frame limit" => new HostRunOptions { MaxFrames = frames },
            "stop condition" => new HostRunOptions { StopWhen = w => w.Time.FrameCount == frames },
            "stop request from another thread" => new HostRunOptions
            {
                BeforeFrame = w =>
                {
                    // a signal handler asks from its own thread, in the middle of a frame
                    if (w.Time.FrameCount != frames - 1) return;
                    var other = new Thread(host.RequestStop);
                    other.Start();
                    // Waiting for the thread puts the request before the rest of this frame, so
                    // the number of frames does not depend on thread timing.
                    other.Join();
                },
            },
            _ => new HostRunOptions(),
        };

        var run = host.Run(options);

        Assert.Equal(new HostRun(Started: true, frames, ExitCode: 0), run);
        Assert.Equal(frames, host.World.Time.FrameCount);
        Assert.Equal(["quit on main thread"], recorder().Calls);
        // Opened afresh from the file, so the value set in the quit hook must have reached the
        // disk.
        Assert.Equal(1, Preferences.Open(Path.Combine(dir.Path, Preferences.FileName), host.Log, host.Clock).GetInt("quit"));
    }

    [Fact]
    public void A_headless_run_without_a_limit_stops_after_its_default_frames()
    {
        var (host, _) = Loaded();
        Assert.Equal(HeadlessHost.DefaultFrames, host.Run().Frames);
    }
}
