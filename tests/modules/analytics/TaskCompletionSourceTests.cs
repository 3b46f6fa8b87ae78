/*
 * Checks the module's own TaskCompletionSource, a signal without a result; the alias is needed
 * because System.Threading.Tasks has a type of the same name. Work is posted to the world's main
 * thread and runs when the host steps, so a test decides when a signal is set and when its waiter
 * resumes. The rules pinned here are that a signal is settled once, that refused arguments do not
 * settle it, and that a waiter returns to the main thread.
 */
using TaskCompletionSource = Corvane.Analytics.TaskCompletionSource;

namespace Tests.Modules.Analytics;

public class TaskCompletionSourceTests
{
    [Fact]
    public void A_signal_set_on_another_thread_resumes_its_waiter_on_the_main_thread()
    {
        using var world = new ModuleTestWorld();
        var signal = new TaskCompletionSource();
        SynchronizationContext? resumedOn = null;
        async Task<bool> Wait()
        {
            await signal.task;
            resumedOn = SynchronizationContext.Current;
            return true;
        }
        Task<bool>? waiting = null;
        // Started on the main thread so that the await captures that thread's context; begun on
        // the test's thread it would have nothing to return to.
        world.World.MainThread.Post(_ => waiting = Wait(), null);
        world.Host.Step();

        var other = new Thread(signal.SetCompleted);
        other.Start();
        // Joining makes sure the signal is set before the checks, so they do not race the other
        // thread.
        other.Join();
        Assert.True(signal.isCompleted);
        Assert.False(signal.TrySetCompleted());
        // The signal is set but the waiter has not moved: its continuation was posted to the main
        // thread and not run inside SetCompleted. It needs the steps below.
        Assert.False(waiting!.IsCompleted);
        world.Host.Step(2);

        Assert.True(waiting.IsCompletedSuccessfully);
        Assert.Same(world.World.MainThread, resumedOn);
    }

    [Fact]
    public void A_signal_is_set_once()
    {
        using var world = new ModuleTestWorld();
        var signal = new TaskCompletionSource();

        world.World.MainThread.Post(_ => signal.SetCompleted(), null);
        world.Host.Step();

        Assert.True(signal.task.IsCompletedSuccessfully);
        Assert.Same(signal.task, signal.Task);
        Assert.False(signal.TrySetCompleted());
        Assert.False(signal.TrySetCanceled());
        Assert.False(signal.TrySetException(new Exception("late")));
        // On a settled signal the Try forms return false, while the plain form throws.
        Assert.Throws<InvalidOperationException>(signal.SetCompleted);
    }

    [Fact]
    public void A_missing_exception_is_refused_and_leaves_the_signal_unset()
    {
        using var world = new ModuleTestWorld();
        var signal = new TaskCompletionSource();

        world.World.MainThread.Post(_ =>
        {
            // Three refusals: a null exception, a null within a list, and an empty list.
            // SetCompleted then succeeds, which it could not do if one of them had settled the
            // signal.
            Assert.Throws<ArgumentNullException>(() => signal.TrySetException((Exception)null!));
            Assert.Throws<ArgumentException>(() => signal.TrySetException([new FormatException(), null!]));
            Assert.Throws<ArgumentException>(() => signal.TrySetException(Array.Empty<Exception>()));
            signal.SetCompleted();
        }, null);
        world.Host.Step();

        Assert.True(signal.task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Failing_and_cancelling_reach_the_waiter()
    {
        using var world = new ModuleTestWorld();
        var failed = new TaskCompletionSource();
        var cancelled = new TaskCompletionSource();

        world.World.MainThread.Post(_ =>
        {
            // Both exceptions have to survive; the task's AggregateException holds two, not just
            // the first.
            failed.SetException([new InvalidOperationException("a"), new FormatException("b")]);
            cancelled.SetCanceled(new CancellationToken(canceled: true));
        }, null);
        world.Host.Step();

        Assert.Equal(2, failed.task.Exception!.InnerExceptions.Count);
        Assert.True(cancelled.task.IsCanceled);
    }
}
