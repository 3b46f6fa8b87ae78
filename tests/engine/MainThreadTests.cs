using Engine;
using Engine.Hosting;

namespace Tests.Engine;

public class MainThreadTests
{
    private sealed class AsyncStarter : Component
    {
        public readonly List<string> Log = new();
        public int MainThreadId;

        protected internal override void Start()
        {
            MainThreadId = Environment.CurrentManagedThreadId;
            _ = Run();
        }

        private async Task Run()
        {
            Log.Add($"start {World.Time.FrameCount}");
            await Task.Run(() => Thread.Yield()); // a hop to the thread pool
            Log.Add($"after pool on main={Environment.CurrentManagedThreadId == MainThreadId}");
            await World.MainThread.Delay(TimeSpan.FromSeconds(0.5));
            Log.Add($"after delay frame {World.Time.FrameCount}");
        }
    }

    [Fact]
    public void Continuations_resume_on_the_main_thread_and_delays_follow_the_world_clock()
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameRate = 10 });
        AsyncStarter? starter = null;
        host.World.Scenes.Register("S", w => starter = w.CreateObject("s").AddComponent<AsyncStarter>());
        host.Start("S");

        Assert.True(host.RunUntil(() => starter!.Log.Count == 3, maxFrames: 100));
        Assert.Equal("start 0", starter!.Log[0]);
        Assert.Equal("after pool on main=True", starter.Log[1]);
        Assert.StartsWith("after delay frame ", starter.Log[2]);
        var frame = int.Parse(starter.Log[2]["after delay frame ".Length..]);
        Assert.InRange(frame, 5, 7);
    }
}
