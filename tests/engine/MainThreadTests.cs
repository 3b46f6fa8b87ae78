/*
 * Checks that code after an await resumes on the thread that steps the host, at a fixed point in a
 * frame, and that delays count the world's time rather than real time. Each test begins an async
 * method from a hook or routine, then steps frames and looks at what has resumed. Continuations
 * run only within a step, so nothing moves on between steps, even if the awaited task is already
 * complete.
 */
using Engine;
using Engine.Hosting;
using Tests;

namespace Tests.Engine;

[Collection(TestCollections.Engine)]
public class MainThreadTests
{
    private sealed class AsyncStarter : Component
    {
        public readonly List<string> Log = new();
        public readonly TaskCompletionSource Gate = new();
        public int MainThreadId;

        protected internal override void Start()
        {
            MainThreadId = Environment.CurrentManagedThreadId;
            // The task is dropped, so Start returns at the first await and the frame goes on
            // without it.
            _ = Run();
        }

        private async Task Run()
        {
            Log.Add($"start {World.Time.FrameCount}");
            await Gate.Task; // completed from another thread
            Log.Add($"after gate on main={Environment.CurrentManagedThreadId == MainThreadId} frame {World.Time.FrameCount}");
            await World.MainThread.Delay(TimeSpan.FromSeconds(0.5));
            Log.Add($"after delay frame {World.Time.FrameCount}");
        }
    }

    [Fact]
    public void Continuations_resume_on_the_main_thread_and_delays_follow_the_world_clock()
    {
        var host = new HeadlessHost(options: new HeadlessOptions { FrameRate = 10 });
        AsyncStarter? starter = null;
        host.World.Scenes.Register("S", w => starter = w.CreateObject("s").AddComponent<AsyncStarter>());
        host.Start("S");
        host.Step(2);
        Assert.Equal(new[] { "start 0" }, starter!.Log);

        // The thread is joined before the check, so the gate is surely open by then and the log
        // still has one entry.
        var other = new Thread(() => starter.Gate.SetResult());
        other.Start();
        other.Join();
        Assert.Single(starter.Log); // nothing runs off the main thread
        host.Step();
        Assert.Equal("after gate on main=True frame 3", starter.Log[1]);

        // At 10 frames per second a frame lasts 0.1 s, so the 0.5 s delay takes five frames: from
        // frame 3 to frame 8. Four steps are not enough, the fifth is.
        host.Step(4);
        Assert.Equal(2, starter.Log.Count);
        host.Step(1);
        Assert.Equal("after delay frame 8", starter.Log[2]);
    }

    [Fact]
    public void A_continuation_that_waits_for_the_next_frame_again_resumes_once_per_frame()
    {
        var host = TestHosts.StartedEmpty(frameRate: 10);
        var resumed = 0;
        async Task Pulse()
        {
            // The limit ends the loop should a renewed wait resume within the same frame. The
            // count would then run to 100 instead of 4.
            while (resumed < 100)
            {
                await host.World.MainThread.NextFrame();
                resumed++;
            }
        }
        host.World.Routines.Delay(null, 0f, () => _ = Pulse());

        host.Step(4);
        Assert.Equal(4, resumed);
    }

    [Fact]
    public void A_continuation_that_throws_is_reported_and_the_frame_still_ends()
    {
        var host = TestHosts.StartedEmpty(frameRate: 10);
        host.ThrowOnHookError = false;
        var doomed = host.World.CreateObject("doomed");
        // Has to be async void: its exception is posted to the synchronization context and so
        // reaches the host, whereas a Task would keep it to itself.
        async void Fail()
        {
            await host.World.MainThread.NextFrame();
            doomed.Destroy();
            throw new InvalidOperationException("late failure");
        }
        host.World.Routines.Delay(null, 0f, Fail);
        var frames = host.World.Time.FrameCount;

        host.Step();

        Assert.Equal(frames + 1, host.World.Time.FrameCount);
        Assert.DoesNotContain(doomed, host.World.Roots); // the deferred destroys after the pump still ran
        Assert.Equal("late failure", Assert.Single(host.World.TakeHookErrors()).Error.Message);
    }
}
