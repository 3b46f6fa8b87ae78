using Corvane.Analytics;
using Corvane.UserConsent;
using Engine;
using Engine.Hosting;
using Engine.Logging;

namespace Tests.Modules;

/// <summary>A fresh headless world with the modules attached to it; disposing detaches them and restores the
/// process-wide device provider, so no test sees another's state.</summary>
public sealed class ModuleTestWorld : IDisposable
{
    public const string ProductName = "Corridor Blades";
    public const string Version = "1.4.2";

    public ModuleTestWorld(DateTime? start = null, string? dataDirectory = null, string? settingsDirectory = null)
    {
        Host = new HeadlessHost(new WorldOptions { Clock = new VirtualClock(start ?? new DateTime(2026, 3, 10, 9, 30, 0, DateTimeKind.Utc)), DataDirectory = dataDirectory, SettingsDirectory = settingsDirectory });
        World.Application.ProductName = ProductName;
        World.Application.Version = Version;
        ModuleRuntime.Attach(World);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public VirtualClock Clock => Host.Clock;

    public IEnumerable<string> Infos => Host.LogSink.Messages(LogLevel.Info);
    public IEnumerable<string> Errors => Host.LogSink.Messages(LogLevel.Error);

    /// <summary>Starts <paramref name="start"/> on the main thread, as module code runs, and steps frames until it is done.</summary>
    public Task<T> RunOnMainThread<T>(Func<Task<T>> start, int maxFrames = 10)
    {
        Task<T>? task = null;
        World.MainThread.Post(_ => task = start(), null);
        Host.RunUntil(() => task is { IsCompleted: true }, maxFrames);
        Assert.NotNull(task);
        return task!;
    }

    /// <summary>Runs <paramref name="start"/> as <see cref="RunOnMainThread{T}"/> does and gives its result, which must be ready.</summary>
    public T ResultOf<T>(Func<Task<T>> start)
    {
        var task = RunOnMainThread(start);
        Assert.True(task.IsCompleted, "the operation did not finish");
        return task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        ModuleRuntime.Detach();
    }
}
